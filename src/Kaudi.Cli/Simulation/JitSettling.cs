using System.Runtime;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Tells when the JIT has settled: at most <see cref="QUIET_METHODS"/> methods compiled in
/// <see cref="WINDOW_SECONDS"/>, or <see cref="LIMIT_SECONDS"/> gone by since it was made. Until then
/// the hot code runs in its early, instrumented versions, whose counters all threads write; several
/// threads running them at once cost more CPU time than one and finish fewer games. The last few
/// methods compiled are mostly code that runs seldom, so a trickle counts as settled.
/// </summary>
public sealed class JitSettling
{
    public const double WINDOW_SECONDS = 0.05;
    public const int QUIET_METHODS = 40;
    public const double LIMIT_SECONDS = 3;

    private readonly Func<long> mCompiledMethods;
    private readonly TimeProvider mTime;
    private readonly long mStart;
    private long mWindowStart;
    private long mWindowCount;

    public JitSettling()
        : this(() => JitInfo.GetCompiledMethodCount(), TimeProvider.System)
    {
    }

    public JitSettling(Func<long> compiledMethods, TimeProvider time)
    {
        mCompiledMethods = compiledMethods;
        mTime = time;
        mStart = time.GetTimestamp();
        mWindowStart = mStart;
        mWindowCount = compiledMethods();
    }

    public bool IsSettled()
    {
        var now = mTime.GetTimestamp();
        if (mTime.GetElapsedTime(mStart, now).TotalSeconds >= LIMIT_SECONDS)
        {
            return true;
        }

        if (mTime.GetElapsedTime(mWindowStart, now).TotalSeconds < WINDOW_SECONDS)
        {
            return false;
        }

        var count = mCompiledMethods();
        var settled = count - mWindowCount <= QUIET_METHODS;
        mWindowStart = now;
        mWindowCount = count;
        return settled;
    }
}
