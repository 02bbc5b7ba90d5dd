/*
 * Pins down how quiet calls behave when the app may jump over time in which nothing is due. A
 * quiet call does not cause a frame by itself; it waits for one that something else causes, unless
 * WakeQuiet is called for its owner. The tests log what ran together with the clock time, then
 * compare the order and the frames. WakingUpdate calls WakeQuiet from within a frame update at one
 * chosen time.
 */
namespace Kaudi.Engine.Tests.Sequencing;

public class QuietCallTests
{
    [Fact]
    public void AQuietCallWakesNoJumpingRunAndRunsFirstInTheNextFrameAtOrAfterItsEnd()
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        var log = new List<(string What, double At)>();
        var owner = new object();
        app.Sequencer.RunAfter(1, (_, _) => log.Add(("loud 1", app.Clock.time)));
        app.Sequencer.RunAfter(3, (_, _) => log.Add(("loud 3", app.Clock.time)));
        app.Sequencer.RunQuietly(2, null, (_, _) => log.Add(("quiet 2", app.Clock.time)), owner);

        app.Advance(5);

        // The loud calls cause frames at 1 and 3. The quiet one is over at 2 but waits for the
        // frame at 3, where it runs ahead of the loud call due then.
        Assert.Equal([("loud 1", 1.0), ("quiet 2", 3.0), ("loud 3", 3.0)], log.Select(e => (e.What, Math.Round(e.At, 6))));
        // Frames fall at 1, 3 and at the end of the advance, 5; a fourth would mean that the quiet
        // call had caused one.
        Assert.Equal(3, app.Clock.frameCount);
        Assert.Equal(0, app.Sequencer.Count);
    }

    [Fact]
    public void WakingTheOwnersQuietCallsRunsTheOnesOverNowAndLetsTheOthersWakeTheRunAgain()
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        var log = new List<(string What, double At)>();
        var owner = new object();
        var other = new object();
        app.AddUpdate(new WakingUpdate(app, owner, log, at: 1.5));
        // This empty call only makes a frame happen at 1.5, the time WakingUpdate looks for.
        app.Sequencer.RunAfter(1.5, (_, _) => { });
        app.Sequencer.RunQuietly(1, null, (_, _) => log.Add(("over", app.Clock.time)), owner);
        app.Sequencer.RunQuietly(4, null, (_, _) => log.Add(("later", app.Clock.time)), owner);
        app.Sequencer.RunQuietly(2, null, (_, _) => log.Add(("another owner's", app.Clock.time)), other);

        app.Advance(10);

        // At 1.5 the call of 1 s is over, so it runs inside WakeQuiet, between the two update
        // entries. The call of 4 s can now cause a frame itself, and the other owner's call, over
        // at 2, still has to wait for that frame.
        Assert.Equal(
            [("update", 1.5), ("over", 1.5), ("update done", 1.5), ("another owner's", 4.0), ("later", 4.0)],
            log.Select(e => (e.What, Math.Round(e.At, 6))));
    }

    [Fact]
    public void AQuietCallWokenBeforeItsEndRunsAmongTheOthersInTheOrderTheyWereStarted()
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        var log = new List<string>();
        var owner = new object();
        app.Sequencer.RunAfter(2, (_, _) => log.Add("first"));
        app.Sequencer.RunQuietly(2, null, (_, _) => log.Add("quiet"), owner);
        app.Sequencer.RunAfter(2, (_, _) => log.Add("third"));
        // The wake comes at 1, before the quiet call ends at 2, so it loses its place at the front
        // and keeps its starting order.
        app.Sequencer.RunAfter(1, (_, _) => app.Sequencer.WakeQuiet(owner));

        app.Advance(3);

        Assert.Equal(["first", "quiet", "third"], log);
    }

    [Fact]
    public void AQuietAnimationGetsItsStepsInDrawnFramesAndEndsAtOne()
    {
        var app = new TestApp();
        var progress = new List<float>();
        // No progress value is negative, so -1 marks the end call in the same list and shows that
        // it follows the step at 1.
        app.Sequencer.RunQuietly(0.5, progress.Add, (_, _) => progress.Add(-1), new object());
        for (var i = 0; i < 6; i++)
        {
            app.Tick(0.1f);
        }

        Assert.Equal([0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, -1f], progress.Select(p => MathF.Round(p, 4)));
    }

    private sealed class WakingUpdate(TestApp app, object owner, List<(string, double)> log, double at) : FrameUpdate
    {
        public override void Update()
        {
            // The clock is a sum of floating-point steps, so the time is compared with a
            // tolerance.
            if (Math.Abs(app.Clock.time - at) < 1e-6)
            {
                log.Add(("update", app.Clock.time));
                app.Sequencer.WakeQuiet(owner);
                log.Add(("update done", app.Clock.time));
            }
        }
    }
}
