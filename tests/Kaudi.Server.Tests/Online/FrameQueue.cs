using System.Collections.Concurrent;

namespace Kaudi.Server.Tests.Online;

/// <summary>Stands in for the frame loop: work posted from any thread runs on the test's thread when it pumps.</summary>
public sealed class FrameQueue
{
    private readonly ConcurrentQueue<Action> mPosted = new();

    public int? LoopThread { get; private set; }

    /// <summary>Threads other than the pumping one that ran a callback; must stay empty.</summary>
    public ConcurrentBag<int> ForeignThreads { get; } = [];

    public void Post(Action action) => mPosted.Enqueue(action);

    /// <summary>Runs posted work until the condition holds; fails after the time-out.</summary>
    public async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        LoopThread = Environment.CurrentManagedThreadId;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("waited in vain for " + what);
            }

            if (mPosted.TryDequeue(out var action))
            {
                LoopThread = Environment.CurrentManagedThreadId;
                action();
            }
            else
            {
                await Task.Delay(10);
            }
        }
    }

    /// <summary>Records the thread of a callback, to show that callbacks come only from the pump.</summary>
    public void Check()
    {
        if (Environment.CurrentManagedThreadId != LoopThread)
        {
            ForeignThreads.Add(Environment.CurrentManagedThreadId);
        }
    }
}
