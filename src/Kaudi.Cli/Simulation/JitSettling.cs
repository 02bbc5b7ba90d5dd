using System.Runtime;
using System.Runtime.CompilerServices;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Tells when the JIT has settled: at most <see cref="Rule.QuietMethods"/> methods compiled in a window
/// of <see cref="Rule.WindowSeconds"/>, or <see cref="Rule.LimitSeconds"/> gone by since it was made.
/// Until then the hot code runs in its early, instrumented versions, whose counters all threads write;
/// several threads running them at once cost more CPU time than one and finish fewer games. The last
/// few methods compiled are mostly code that runs seldom, so a trickle counts as settled. A build
/// without a JIT (the native one) is settled from the start.
/// </summary>
public sealed class JitSettling
{
    /// <summary>When the threads of a run may join the first one: a trickle of compiles is good enough.</summary>
    public static readonly Rule THREADS_JOIN = new(0.05, 40, 3);

    private readonly Rule mRule;
    private readonly Func<long> mCompiledMethods;
    private readonly TimeProvider mTime;
    private readonly long mStart;
    private long mWindowStart;
    private long mWindowCount;

    public JitSettling()
        : this(THREADS_JOIN)
    {
    }

    public JitSettling(Rule rule)
        : this(RuntimeFeature.IsDynamicCodeCompiled ? rule : rule with { LimitSeconds = 0 }, () => JitInfo.GetCompiledMethodCount(), TimeProvider.System)
    {
    }

    public JitSettling(Rule rule, Func<long> compiledMethods, TimeProvider time)
    {
        mRule = rule;
        mCompiledMethods = compiledMethods;
        mTime = time;
        mStart = time.GetTimestamp();
        mWindowStart = mStart;
        mWindowCount = compiledMethods();
    }

    public bool IsSettled()
    {
        var now = mTime.GetTimestamp();
        if (mTime.GetElapsedTime(mStart, now).TotalSeconds >= mRule.LimitSeconds)
        {
            return true;
        }

        if (mTime.GetElapsedTime(mWindowStart, now).TotalSeconds < mRule.WindowSeconds)
        {
            return false;
        }

        var count = mCompiledMethods();
        var settled = count - mWindowCount <= mRule.QuietMethods;
        mWindowStart = now;
        mWindowCount = count;
        return settled;
    }

    /// <summary>Settled once at most <paramref name="QuietMethods"/> were compiled in a window, or at the limit.</summary>
    public readonly record struct Rule(double WindowSeconds, int QuietMethods, double LimitSeconds);
}
