using System.Runtime;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Tells when the JIT has settled: no method compiled for <see cref="QUIET_SECONDS"/>, or
/// <see cref="LIMIT_SECONDS"/> gone by since it was made. Until then the hot code runs in its early,
/// instrumented versions, whose counters all threads write; several threads running them at once cost
/// more CPU time than one and finish fewer games.
/// </summary>
public sealed class JitSettling
{
    public const double QUIET_SECONDS = 0.05;
    public const double LIMIT_SECONDS = 3;

    private readonly Func<long> mCompiledMethods;
    private readonly TimeProvider mTime;
    private readonly long mStart;
    private long mCount;
    private long mChanged;

    public JitSettling()
        : this(() => JitInfo.GetCompiledMethodCount(), TimeProvider.System)
    {
    }

    public JitSettling(Func<long> compiledMethods, TimeProvider time)
    {
        mCompiledMethods = compiledMethods;
        mTime = time;
        mStart = time.GetTimestamp();
        mChanged = mStart;
        mCount = compiledMethods();
    }

    public bool IsSettled()
    {
        var now = mTime.GetTimestamp();
        var count = mCompiledMethods();
        if (count != mCount)
        {
            mCount = count;
            mChanged = now;
        }

        return mTime.GetElapsedTime(mChanged, now).TotalSeconds >= QUIET_SECONDS
            || mTime.GetElapsedTime(mStart, now).TotalSeconds >= LIMIT_SECONDS;
    }
}
