/*
 * Covers the sequencer that runs iterators of Wait values: when they resume, how they are stopped,
 * and which wake-up time it reports. Starting runs an iterator at once to its first yield; Tick or
 * Advance later resumes it when its wait is over. Start gives a handle that Stop takes, while Run
 * is stopped here through its owner. Several tests stop or start sequences from inside an iterator
 * or its finally block, where the sequencer's own lists change during its work. The helpers
 * Guarded and After write to a list that the tests compare.
 */
using Kaudi.Engine.Sequencing;

namespace Kaudi.Engine.Tests.Sequencing;

public class SequencerTests
{
    [Fact]
    public void StartedSequenceRunsAtOnceUpToItsFirstWaitThenResumesWhenTheTimeHasCome()
    {
        var app = new TestApp();
        var log = new List<string>();
        app.Sequencer.Start(Steps(log));
        Assert.Equal(["start"], log);
        // 29 frames of 1/60 s make about 0.483 s, just short of the wait; the 30th frame reaches
        // 0.5 s and resumes the sequence.
        for (var i = 0; i < 29; i++)
        {
            app.Tick(1f / 60);
        }

        Assert.Equal(["start"], log);
        app.Tick(1f / 60);
        Assert.Equal(["start", "after half a second"], log);
        app.Tick(1f / 60);
        Assert.Equal(["start", "after half a second", "next frame"], log);

        static IEnumerator<Wait> Steps(List<string> log)
        {
            log.Add("start");
            yield return Wait.Seconds(0.5);
            log.Add("after half a second");
            yield return Wait.Frame;
            log.Add("next frame");
        }
    }

    [Fact]
    public void StoppedSequencesNeverResumeAndStopAllStopsOnlyTheOwnersSequences()
    {
        var app = new TestApp();
        var ran = new List<int>();
        var owner = new object();
        var first = app.Sequencer.Start(After(0.1, 1, ran), owner);
        app.Sequencer.Start(After(0.1, 2, ran), owner);
        app.Sequencer.Start(After(0.1, 3, ran), new object());
        app.Sequencer.Stop(first);
        // The first sequence is already stopped by its handle, so this also covers an owner with a
        // sequence that has gone. The third has another owner and must still run.
        app.Sequencer.StopAll(owner);
        app.Advance(1);
        Assert.Equal([3], ran);
        Assert.False(first.IsRunning);
    }

    [Fact]
    public void TweenReportsProgressEveryFrameAndEndsAtOne()
    {
        var app = new TestApp();
        var progress = new List<float>();
        app.Sequencer.Start(Animate(progress));
        // Ten ticks make one second, well past the end at 0.6 s, so steps that came after the end
        // would show in the counts below.
        for (var i = 0; i < 10; i++)
        {
            app.Tick(0.1f);
        }

        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Steps of 0.1 s in 0.6 s give 1/6, 2/6, 3/6, 4/6 and 5/6 between the two ends.
        Assert.Equal(5, progress.Count(p => p is > 0 and < 1));
        Assert.Equal(progress.Order(), progress);

        static IEnumerator<Wait> Animate(List<float> progress)
        {
            yield return Wait.Tween(0.6, progress.Add);
        }
    }

    [Fact]
    public void AdvanceJumpsToTheNextWakeUpWhenNothingNeedsEveryFrame()
    {
        var app = new TestApp();
        var ran = new List<int>();
        app.Sequencer.Start(After(30, 1, ran));
        app.Advance(31);
        Assert.Equal([1], ran);
        // At 60 frames a second, 31 seconds would take 1860 frames; fewer than 10 is possible only
        // by jumping to the wake-up at 30.
        Assert.True(app.Clock.frameCount < 10);
    }

    [Fact]
    public void AdvanceStepsEveryFrameWhileAConditionIsPolled()
    {
        var app = new TestApp();
        var polls = 0;
        app.Sequencer.Start(Poll());
        app.Advance(1, 0.1f);
        // One second in frames of 0.1 s gives about ten polls, with one either way left for
        // rounding and for a poll at the start. A jump over the second would give far fewer.
        Assert.InRange(polls, 9, 11);

        IEnumerator<Wait> Poll()
        {
            // The condition needs more than 100 polls, so it stays false for the whole test and
            // keeps asking for frames.
            yield return Wait.Until(() => ++polls > 100);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SequenceWithoutHandleThatStopsItselfAndStartsAnotherLeavesOnlyTheNewOneRunning(bool endsAfterRestart)
    {
        var app = new TestApp();
        var ran = new List<int>();
        var owner = new object();
        app.Sequencer.Run(Restart(), owner);
        app.Advance(1);
        Assert.Equal([2], ran);
        Assert.Equal(0, app.Sequencer.Count);

        IEnumerator<Wait> Restart()
        {
            yield return Wait.Seconds(0.1);
            app.Sequencer.StopAll(owner);
            app.Sequencer.Run(After(0.1, 2, ran), owner);
            // The sequence has stopped itself by now. If it ends here, its end must not remove the
            // new one; if it yields again, that wait must be ignored, or 1 would appear in the
            // list.
            if (!endsAfterRestart)
            {
                yield return Wait.Seconds(0.1);
                ran.Add(1);
            }
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AStoppedSequenceRunsItsFinallyBlockOnceAndNeverResumes(bool byHandle, bool pooled)
    {
        var app = new TestApp();
        var log = new List<string>();
        var owner = new object();
        Sequence? handle = null;
        if (pooled)
        {
            app.Sequencer.Run(Guarded(log), owner);
        }
        else
        {
            handle = app.Sequencer.Start(Guarded(log), owner);
        }

        // Half of the one-second wait has passed, so the iterator stands inside its try block and
        // stopping it has to run the finally block.
        app.Advance(0.5f);
        if (byHandle && handle is not null)
        {
            app.Sequencer.Stop(handle);
        }
        else
        {
            app.Sequencer.StopAll(owner);
        }

        Assert.Equal(["start", "finally"], log);
        app.Advance(5);
        // Stopping the owner again, after the wait would have ended, must find nothing left and
        // not run the finally block a second time.
        app.Sequencer.StopAll(owner);
        Assert.Equal(["start", "finally"], log);
        Assert.Equal(0, app.Sequencer.Count);
    }

    [Fact]
    public void AFinallyBlockThatStopsTheOwnersOtherSequencesLeavesNoneRunning()
    {
        var app = new TestApp();
        var log = new List<string>();
        var owner = new object();
        var other = new object();
        app.Sequencer.Run(Guarded(log), owner);
        app.Sequencer.Run(Guarded(log), owner);
        app.Sequencer.Run(StopsOnExit(), owner);
        app.Sequencer.Run(Guarded(log), other);
        // StopsOnExit calls StopAll for the same owner from its finally block, while this call is
        // still stopping that owner's sequences. The inner call may take sequences the outer one
        // has yet to reach, so neither may stop one twice or miss one.
        app.Sequencer.StopAll(owner);
        Assert.Equal(1, app.Sequencer.Count);
        // Three starts are the owner's two guarded sequences and the other owner's one; only the
        // owner's two have finished. StopsOnExit writes nothing to the log.
        Assert.Equal(["start", "start", "start", "finally", "finally"], log);

        IEnumerator<Wait> StopsOnExit()
        {
            try
            {
                yield return Wait.Seconds(10);
            }
            finally
            {
                app.Sequencer.StopAll(owner);
            }
        }
    }

    /// <summary>After a restart the app times a sequence exactly as a new app does: nothing of before is left.</summary>
    [Fact]
    public void RestartingTimeStopsEverySequenceAndPostedWorkAndTimesTheNextAsANewApp()
    {
        var app = new TestApp();
        var log = new List<string>();
        app.Sequencer.Run(Guarded(log), new object());
        app.Sequencer.Start(Guarded(log));
        app.Sequencer.Run(StartsAnotherOnExit());
        app.Advance(0.25f);
        // Posted and not yet run when time restarts, so it has to be thrown away.
        app.Post(() => log.Add("posted"));

        app.RestartTime();
        // The third start comes from the finally block of the sequence run last. It stands before
        // the first "finally", so that sequence is stopped first, and the guarded one it starts
        // during the restart is stopped as well.
        Assert.Equal(["start", "start", "start", "finally", "finally", "finally"], log);
        Assert.Equal((0, 0.0, 0L, 0.0), (app.Sequencer.Count, app.Clock.time, app.Clock.frameCount, app.Clock.realtimeSinceStartup));
        Assert.False(app.HasPostedWork);

        var fresh = new TestApp();
        // Both apps time the same half second in equal ticks. The times are compared without
        // tolerance, so even a small remainder of the old clock would show.
        Assert.Equal(Timed(fresh), Timed(app));
        // Checked only after Timed has run frames, in which posted work that had survived would
        // have had its turn.
        Assert.DoesNotContain("posted", log);

        IEnumerator<Wait> StartsAnotherOnExit()
        {
            try
            {
                yield return Wait.Seconds(10);
            }
            finally
            {
                app.Sequencer.Run(Guarded(log));
            }
        }

        static (double Time, long Frames) Timed(TestApp app)
        {
            var done = false;
            app.Sequencer.Run(Done());
            while (!done)
            {
                app.Tick(1f / 60);
            }

            return (app.Clock.time, app.Clock.frameCount);

            IEnumerator<Wait> Done()
            {
                yield return Wait.Seconds(0.5);
                done = true;
            }
        }
    }

    /// <summary>The kept earliest wake-up follows the sequence that goes, however it goes.</summary>
    [Theory]
    [InlineData("handle", 1, 0.5)]
    [InlineData("handle", 0, 0.2)]
    [InlineData("owner", 1, 0.5)]
    [InlineData("owner", 2, 0.2)]
    [InlineData("ran", 1, 0.5)]
    [InlineData("finally", 1, 0.3)]
    public void TheNextWakeUpIsTheEarliestOfTheSequencesStillWaiting(string how, int gone, double next)
    {
        var app = new TestApp();
        var owners = new[] { new object(), new object(), new object() };
        // The waits end at 0.5, 0.2 and 0.9 s for indexes 0, 1 and 2. In the "finally" case only
        // the sequence about to be stopped starts another on its way out.
        var handles = new[] { 0.5, 0.2, 0.9 }.Select((seconds, i) => app.Sequencer.Start(Waits(seconds, i == gone && how == "finally"), owners[i])).ToArray();
        Assert.Equal(0.2, app.Sequencer.NextWakeTime, 9);

        switch (how)
        {
            case "handle" or "finally":
                app.Sequencer.Stop(handles[gone]);
                break;
            case "owner":
                app.Sequencer.StopAll(owners[gone]);
                break;
            default:
                // The sequence due at 0.2 runs to its end here, so it goes without being stopped.
                app.Advance(0.25f);
                break;
        }

        // Removing index 1 moves the earliest from 0.2 to 0.5, and removing index 0 or 2 leaves
        // 0.2. In the "finally" case the call started while stopping is due at 0.3, ahead of 0.5,
        // so the new earliest must count it too.
        Assert.Equal(next, app.Sequencer.NextWakeTime, 9);
        app.Sequencer.StopAll();
        // With nothing waiting, the wake-up time is infinity, which no clock time reaches.
        Assert.Equal(double.PositiveInfinity, app.Sequencer.NextWakeTime);

        IEnumerator<Wait> Waits(double seconds, bool startsAnother)
        {
            try
            {
                yield return Wait.Seconds(seconds);
            }
            finally
            {
                if (startsAnother)
                {
                    app.Sequencer.RunAfter(0.3, (_, _) => { });
                }
            }
        }
    }

    [Fact]
    public void TheEveryFrameNeedAndTheWakeUpFollowEachWaitOfASequence()
    {
        var app = new TestApp();
        var open = false;
        var seen = new List<(bool EveryFrame, double Wake)>();
        app.Sequencer.Run(Steps());
        for (var i = 0; i < 6; i++)
        {
            // Taken before the tick, so each pair describes the wait that the tick before it led
            // to, with the wake-up counted from now.
            seen.Add((app.Sequencer.NeedsEveryFrame, Math.Round(app.Sequencer.NextWakeTime - app.Clock.time, 6)));
            // The condition is false in the tick of i = 2 and true in that of i = 3, so the
            // polling wait is seen twice in the list.
            open = i >= 3;
            // The long ticks are for i = 1, which passes the wait of one second, and i = 4, which
            // passes the tween of half a second.
            app.Tick(i is 1 or 4 ? 1 : 0.1f);
        }

        // A frame wait and a condition need every frame and have no wake-up time. Seconds and a
        // tween are the reverse: the tween reports only its end, 0.5 s ahead. The last pair is the
        // state after the sequence has ended.
        Assert.Equal(
            [(true, double.PositiveInfinity), (false, 1), (true, double.PositiveInfinity), (true, double.PositiveInfinity), (false, 0.5), (false, double.PositiveInfinity)],
            seen);
        Assert.Equal(0, app.Sequencer.Count);

        IEnumerator<Wait> Steps()
        {
            yield return Wait.Frame;
            yield return Wait.Seconds(1);
            yield return Wait.Until(() => open);
            yield return Wait.Tween(0.5, _ => { });
        }
    }

    /// <summary>
    /// Logs "finally" when the wait ends and also when the iterator is disposed during the wait;
    /// "resumed" appears only in the first case. That tells a stopped sequence from a finished one.
    /// </summary>
    private static IEnumerator<Wait> Guarded(List<string> log)
    {
        log.Add("start");
        try
        {
            yield return Wait.Seconds(1);
            log.Add("resumed");
        }
        finally
        {
            log.Add("finally");
        }
    }

    private static IEnumerator<Wait> After(double seconds, int id, List<int> ran)
    {
        yield return Wait.Seconds(seconds);
        ran.Add(id);
    }
}
