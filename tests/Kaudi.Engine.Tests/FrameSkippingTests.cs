/*
 * Checks which frames Advance may leave out when AllowTimeJumps is set, and which updates run in
 * those that remain. The tests add CountingUpdate objects and timed Sequencer calls to a TestApp,
 * advance it, and compare the clock's frame count with the times each update recorded. Timed calls
 * and wake times are points where a jump must stop, while an active update that needs every frame
 * prevents jumps. Tick, by contrast, runs a drawn frame.
 */
namespace Kaudi.Engine.Tests;

public class FrameSkippingTests
{
    [Fact]
    public void AJumpingRunLeavesOutTheUpdatesForDrawnFramesAndRunsTheOthersInEveryFrame()
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        // It asks for every frame, yet must not stop the jumps, because it has no part in skipped
        // frames.
        var drawn = new CountingUpdate(drawnFramesOnly: true) { EveryFrame = true };
        var game = new CountingUpdate(drawnFramesOnly: false) { WakeAt = 3.25 };
        app.AddUpdate(drawn);
        app.AddUpdate(game);
        var ranAt = -1.0;
        app.Sequencer.RunAfter(5, (_, _) => ranAt = app.Clock.time);

        app.Advance(10);

        Assert.Equal(5, ranAt, 6);
        Assert.Contains(3.25, game.SeenAt);
        Assert.Equal(app.Clock.frameCount, game.SeenAt.Count);
        // Stops at 3.25, 5 and 10 make three frames, and the range leaves room for two more.
        Assert.InRange(app.Clock.frameCount, 3, 5);
        Assert.Empty(drawn.SeenAt);

        app.Tick(0.016f);

        Assert.Single(drawn.SeenAt);
        Assert.Equal(app.Clock.frameCount, game.SeenAt.Count);
    }

    [Theory]
    [InlineData(true, 60)]
    [InlineData(false, 2)]
    public void AnUpdateThatRunsInSkippedFramesAndNeedsEveryFrameStopsTheJumps(bool everyFrame, int frames)
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        var drawn = new CountingUpdate(drawnFramesOnly: true);
        var game = new CountingUpdate(drawnFramesOnly: false) { EveryFrame = everyFrame };
        app.AddUpdate(drawn);
        app.AddUpdate(game);
        app.Sequencer.RunAfter(0.5, (_, _) => { });

        app.Advance(1);

        // The double 1.0 is a tolerance, not a number of decimals, so 59 to 61 frames pass for 60.
        // With jumps, the stops at 0.5 and 1 make the 2.
        Assert.Equal(frames, app.Clock.frameCount, 1.0);
        // Once jumps are ruled out the frames count as drawn, so the update for drawn frames runs
        // in them too.
        Assert.Equal(everyFrame ? frames : 0, drawn.SeenAt.Count, 1.0);
    }

    [Fact]
    public void AnIdleUpdateIsLeftOutOfSkippedFramesUntilItHasWorkAgainAndDrawnFramesStillRunIt()
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        var idle = new CountingUpdate(drawnFramesOnly: false) { EveryFrame = true, WakeAt = 0.25 };
        app.AddUpdate(idle);
        // While idle, neither its need for every frame nor its wake-up at 0.25 may hold up a jump.
        idle.SetIdle(true);
        app.Sequencer.RunAfter(0.5, (_, _) => { });

        app.Advance(1);

        Assert.Empty(idle.SeenAt);
        Assert.InRange(app.Clock.frameCount, 1, 3);

        app.Tick(0.016f);
        Assert.Single(idle.SeenAt);

        idle.SetIdle(false);
        var frames = app.Clock.frameCount;
        app.Advance(1);
        Assert.Equal(60, app.Clock.frameCount - frames, 1.0);
        // The extra 1 is the entry from the Tick above, made while the update was still idle.
        Assert.Equal(app.Clock.frameCount - frames + 1, idle.SeenAt.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUpdateTurnedOnByATimedCallInAJumpingRunIsRunAndWokenFromThen(bool idleBeforeAdded)
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        var update = new CountingUpdate(drawnFramesOnly: false) { WakeAt = 0.75 };
        if (idleBeforeAdded)
        {
            update.SetIdle(true);
        }

        app.AddUpdate(update);
        // Setting the same value again must change nothing: the single SetIdle(false) at 0.5 has
        // to be enough to turn the update on.
        update.SetIdle(true);
        update.SetIdle(true);
        app.Sequencer.RunAfter(0.5, (_, _) => update.SetIdle(false));

        app.Advance(1);

        // Turned on in the frame at 0.5 after the updates ran: seen first at its wake-up, then in each frame.
        Assert.Equal(0.75, update.SeenAt[0], 6);
        // The frame at 0.5 is the one frame that passes without the update.
        Assert.Equal(app.Clock.frameCount - 1, update.SeenAt.Count);
    }

    [Fact]
    public void StoppingAnAdvanceEndsItAfterTheFrameThatAskedAndTheNextAdvanceGoesOn()
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        var ran = new List<double>();
        app.Sequencer.RunAfter(2, (_, _) => app.StopAdvance());
        app.Sequencer.RunAfter(3, (_, _) => ran.Add(app.Clock.time));

        app.Advance(10);
        Assert.Equal(2, app.Clock.time, 6);
        Assert.Empty(ran);

        // Counts 10 seconds from the stop at 2, so it ends at 12; the 8 seconds left of the first
        // run are dropped, but the call due at 3 is kept.
        app.Advance(10);
        Assert.Equal(12, app.Clock.time, 6);
        Assert.Equal([3.0], ran.Select(t => Math.Round(t, 6)));
    }

    /// <summary>
    /// Records the time of each run and lets a test set what it asks of the frame loop.
    /// </summary>
    private sealed class CountingUpdate(bool drawnFramesOnly) : FrameUpdate(drawnFramesOnly)
    {
        public void SetIdle(bool idle) => RunsInSkippedFrames = !idle;

        public bool EveryFrame { get; init; }

        public double WakeAt { get; init; } = double.PositiveInfinity;

        public List<double> SeenAt { get; } = [];

        public override bool NeedsEveryFrame => EveryFrame;

        /// <summary>
        /// A wake time that has been reached turns to infinity, so it asks for no further stop.
        /// Before the first run -1 stands in for the last time, which lets even a wake time of 0
        /// count.
        /// </summary>
        public override double NextWakeTime => WakeAt > (SeenAt.Count == 0 ? -1 : SeenAt[^1]) ? WakeAt : double.PositiveInfinity;

        /// <summary>
        /// Rounding lets a stop at 3.25 compare equal despite small clock errors, here and in
        /// NextWakeTime. CurrentEngine is set because updates run inside a frame.
        /// </summary>
        public override void Update() => SeenAt.Add(Math.Round(EngineApp.CurrentEngine!.Clock.time, 6));
    }
}
