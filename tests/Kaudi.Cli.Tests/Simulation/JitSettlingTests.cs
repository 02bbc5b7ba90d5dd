/*
 * Drives JitSettling with a hand-moved clock and a made-up count of compiled methods, and checks
 * at which 10 ms step it first reports that compiling has settled.
 */
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Tests.Simulation;

public class JitSettlingTests
{
    private const int STEP_MS = 10;

    /// <summary>
    /// The expected steps fit back-to-back windows of 5 steps (50 ms): 8 methods a step make 40 and
    /// settle, 9 make 45 and do not, so that case waits for the limit at step 300 (3000 ms). With
    /// 30 a step up to step 12, steps 11 to 15 still hold 60, and 16 to 20 is the first quiet
    /// window.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(30, 12, 20)]
    [InlineData(8, int.MaxValue, 5)]
    [InlineData(9, int.MaxValue, 300)]
    public void SettlesWhenFewMethodsWereCompiledInAWindowOrAtTheLimit(int methodsPerStep, int compilingSteps, int settledStep)
    {
        var time = new ManualTime();
        var compiled = 100L;
        var settling = new JitSettling(JitSettling.THREADS_JOIN, () => compiled, time);
        var settledAt = 0;
        // 400 steps reach past the limit; if it never settles, settledAt stays 0 and the
        // comparison fails.
        for (var step = 1; step <= 400 && settledAt == 0; step++)
        {
            time.Milliseconds += STEP_MS;
            if (step <= compilingSteps)
            {
                compiled += methodsPerStep;
            }

            settledAt = settling.IsSettled() ? step : 0;
        }

        Assert.Equal(settledStep, settledAt);
    }

    private sealed class ManualTime : TimeProvider
    {
        public long Milliseconds { get; set; }

        /// <summary>
        /// At 1000 ticks a second one tick is one millisecond, so Milliseconds serves as the
        /// timestamp unchanged.
        /// </summary>
        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Milliseconds;
    }
}
