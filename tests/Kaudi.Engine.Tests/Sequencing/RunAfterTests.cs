/*
 * Covers the sequencer's delayed calls and callback tweens: when they come, with which arguments,
 * and what stopping by owner does to them. The harder cases stop or start calls from inside a
 * running call, while the sequencer is still working through the frame. The callbacks record into
 * lists, and the tests compare those lists after Advance has moved the clock.
 */
namespace Kaudi.Engine.Tests.Sequencing;

public class RunAfterTests
{
    [Fact]
    public void EachCallComesOnceAfterItsWaitWithItsStateAndAStoppedOneNeverComes()
    {
        var app = new TestApp();
        var calls = new List<(object? State, int Number, double Time)>();
        Action<object?, int> record = (state, number) => calls.Add((state, number, app.Clock.time));
        var owner = new object();
        app.Sequencer.RunAfter(0.5, record, "a", 7, owner);
        // Started second but due first, so it has to come first in the list; order follows the due
        // time here.
        app.Sequencer.RunAfter(0.2, record, "other", 1, new object());
        app.Advance(0.1f);
        Assert.Empty(calls);
        app.Advance(2);
        Assert.Equal(2, calls.Count);
        Assert.Equal(("other", 1), (calls[0].State, calls[0].Number));
        Assert.Equal(("a", 7), (calls[1].State, calls[1].Number));
        // A call runs in the first frame at or after its due time, so it may be late by part of a
        // frame but not early.
        Assert.InRange(calls[1].Time, 0.5 - 1e-6, 0.6);

        app.Sequencer.RunAfter(0.5, record, "never", 0, owner);
        // The call is stopped before its 0.5 s are over; the two seconds that follow would show it
        // if it still came.
        app.Sequencer.StopAll(owner);
        app.Advance(2);
        Assert.Equal(2, calls.Count);
        Assert.Equal(0, app.Sequencer.Count);
    }

    [Fact]
    public void ACallThatStopsItsOwnerAndStartsAnotherLeavesTheNewOneRunning()
    {
        var app = new TestApp();
        var owner = new object();
        var ran = new List<string>();
        Action<object?, int>? second = null;
        second = (_, _) => ran.Add("second");
        Action<object?, int> first = (_, _) =>
        {
            ran.Add("first");
            // The running call belongs to this owner too. Stopping it and then starting another
            // under the same owner must not let the end of the first call remove the second.
            app.Sequencer.StopAll(owner);
            app.Sequencer.RunAfter(0.1, second, owner: owner);
        };
        app.Sequencer.RunAfter(0.1, first, owner: owner);
        app.Advance(1);
        Assert.Equal(["first", "second"], ran);
        Assert.Equal(0, app.Sequencer.Count);
    }

    [Fact]
    public void ACallThatStopsTheNextDueCallOfTheFrameLeavesTheOnesAfterItToCome()
    {
        var app = new TestApp();
        var ran = new List<(string What, long Frame)>();
        var victim = new object();
        // The three calls fall due together, and the first removes the second while the frame's
        // due calls are being run. The equal frame numbers below show that the last one is not
        // skipped or put off to a later frame.
        app.Sequencer.RunAfter(0.1, (_, _) => { ran.Add(("first", app.Clock.frameCount)); app.Sequencer.StopAll(victim); });
        app.Sequencer.RunAfter(0.1, (_, _) => ran.Add(("stopped", app.Clock.frameCount)), owner: victim);
        app.Sequencer.RunAfter(0.1, (_, _) => ran.Add(("last", app.Clock.frameCount)));
        app.Advance(1);
        Assert.Equal(["first", "last"], ran.Select(r => r.What));
        Assert.Equal(ran[0].Frame, ran[1].Frame);
    }

    [Fact]
    public void ATweenGetsItsStartAndEndThenTheCallFollows()
    {
        var app = new TestApp();
        var log = new List<string>();
        app.Sequencer.RunTween(0.25, t => log.Add(t.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)), (_, _) => log.Add("done"));
        app.Advance(1);
        Assert.Equal("0.0", log[0]);
        // The final step gets exactly the end value, and the end call comes after it; the number
        // of steps between depends on the frame length and is not checked.
        Assert.Equal(["1.0", "done"], log[^2..]);
    }
}
