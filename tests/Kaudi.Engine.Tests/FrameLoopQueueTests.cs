/*
 * Checks how work handed to EngineApp.Post is run by the frame loop: inside a later Tick or
 * Advance, with that app as EngineApp.CurrentEngine. Each test posts callbacks that record what
 * they see, steps a TestApp, then compares the record, covering order per thread, work posted by
 * work, exceptions and time jumps.
 */
using Kaudi.Engine.Platform;

namespace Kaudi.Engine.Tests;

public class FrameLoopQueueTests
{
    [Fact]
    public void WorkPostedFromOtherThreadsRunsDuringTheNextTickOnItsOwnAppInPostedOrderPerThread()
    {
        var first = new TestApp();
        var second = new TestApp();
        // A plain list without a lock is enough, because the posting threads only queue the
        // callbacks and the test's thread runs them in Tick.
        var ranOn = new List<(EngineApp? App, int Thread, int Index)>();
        const int THREADS = 4;
        const int PER_THREAD = 250;
        // Threads 0 and 2 post to first, 1 and 3 to second, so each app gets 2 * 250 = 500
        // entries. ToList makes the threads once for both the start and the join.
        var threads = Enumerable.Range(0, THREADS).Select(t => new Thread(() =>
        {
            for (var i = 0; i < PER_THREAD; i++)
            {
                // The callbacks run after the loop has ended and would all see the final i without
                // this copy.
                var index = i;
                var app = t % 2 == 0 ? first : second;
                app.Post(() => ranOn.Add((EngineApp.CurrentEngine, t, index)));
            }
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => Assert.True(thread.Join(TimeSpan.FromSeconds(60))));

        Assert.Empty(ranOn);
        first.Tick(0.016f);
        Assert.Equal(2 * PER_THREAD, ranOn.Count);
        Assert.All(ranOn, entry => Assert.Same(first, entry.App));
        second.Tick(0.016f);

        Assert.Equal(THREADS * PER_THREAD, ranOn.Count);
        Assert.All(ranOn, entry => Assert.Same(entry.Thread % 2 == 0 ? first : second, entry.App));
        foreach (var group in ranOn.GroupBy(entry => entry.Thread))
        {
            // GroupBy keeps the order of the list, so this compares the run order within one
            // thread; the order between threads is left open.
            Assert.Equal(Enumerable.Range(0, PER_THREAD), group.Select(entry => entry.Index));
        }

        Assert.Null(EngineApp.CurrentEngine);
    }

    [Fact]
    public void WorkPostedByPostedWorkWaitsForTheFrameAfter()
    {
        var app = new TestApp();
        var log = new List<string>();
        app.Post(() =>
        {
            log.Add("outer");
            // Were this run in the same tick, work that keeps posting itself could hold up the
            // frame for ever.
            app.Post(() => log.Add("inner"));
        });

        app.Tick(0.016f);
        Assert.Equal(["outer"], log);
        Assert.True(app.HasPostedWork);
        app.Tick(0.016f);
        Assert.Equal(["outer", "inner"], log);
        Assert.False(app.HasPostedWork);
    }

    [Fact]
    public void PostedWorkThatThrowsIsLoggedAndTheRestStillRuns()
    {
        var app = new TestApp();
        var logged = new List<LogType>();
        app.Log.MessageLogged += (_, _, type) => logged.Add(type);
        var ran = false;
        // The failing callback is posted first, so the second one shows that the queue goes on
        // after it.
        app.Post(() => throw new InvalidOperationException("broken callback"));
        app.Post(() => ran = true);

        app.Tick(0.016f);

        Assert.True(ran);
        Assert.Equal([LogType.Exception], logged);
    }

    [Fact]
    public void AdvanceDoesNotJumpOverPostedWork()
    {
        var app = new TestApp(new EngineServices { AllowTimeJumps = true });
        // Starts outside the accepted range, so a callback that does not run fails the test. The
        // upper limit of 0.02 admits one frame of 1/60 s but no jump.
        var ranAt = -1.0;
        app.Post(() => ranAt = app.Clock.time);

        app.Advance(10f);

        Assert.InRange(ranAt, 0.0, 0.02);
    }
}
