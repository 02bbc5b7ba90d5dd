using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Tests.Simulation;

public class JitSettlingTests
{
    private const int STEP_MS = 10;

    [Theory]
    [InlineData(0, 5)]
    [InlineData(12, 17)]
    [InlineData(int.MaxValue, 300)]
    public void SettlesWhenNoMethodWasCompiledForTheQuietTimeOrAtTheLimit(int compilingSteps, int settledStep)
    {
        var time = new ManualTime();
        var compiled = 100L;
        var settling = new JitSettling(() => compiled, time);
        for (var step = 1; step <= 400; step++)
        {
            time.Milliseconds += STEP_MS;
            if (step <= compilingSteps)
            {
                compiled++;
            }

            Assert.True(settling.IsSettled() == (step >= settledStep), $"step {step}");
        }
    }

    private sealed class ManualTime : TimeProvider
    {
        public long Milliseconds { get; set; }

        public override long TimestampFrequency => 1000;

        public override long GetTimestamp() => Milliseconds;
    }
}
