using System.Runtime.ExceptionServices;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Works through items on several threads and hands the results back in the order of the items, so
/// what is written from them does not depend on the number of threads. Threads run at most a window
/// of items ahead of the one the caller waits for; an error of an item is thrown when its turn comes.
/// With <c>widen</c>, one thread starts alone and the others join once it returns true (asked while
/// the results are handed back, at least every <see cref="WIDEN_POLL_MS"/>). A worker can be told its
/// number (0 to threads − 1), so a caller can keep state per worker from one run to the next.
/// </summary>
public static class OrderedParallel
{
    private const int WINDOW_PER_THREAD = 4;
    private const int WIDEN_POLL_MS = 10;

    public static IEnumerable<TOut> Run<TIn, TOut>(IReadOnlyList<TIn> items, int threads, Func<TIn, TOut> work, Func<bool>? widen = null) =>
        Run(items, threads, (_, item) => work(item), widen);

    /// <summary>As the other overload; <paramref name="work"/> is also given the number of the worker that runs it.</summary>
    public static IEnumerable<TOut> Run<TIn, TOut>(IReadOnlyList<TIn> items, int threads, Func<int, TIn, TOut> work, Func<bool>? widen = null)
    {
        if (threads <= 1)
        {
            foreach (var item in items)
            {
                yield return work(0, item);
            }

            yield break;
        }

        var window = threads * WINDOW_PER_THREAD;
        var slots = new Slot<TOut>[window];
        var gate = new object();
        var next = 0;
        var handedOut = 0;
        var stop = false;

        void Work(int worker)
        {
            while (true)
            {
                int index;
                lock (gate)
                {
                    while (!stop && next < items.Count && next - handedOut >= window)
                    {
                        Monitor.Wait(gate);
                    }

                    if (stop || next >= items.Count)
                    {
                        return;
                    }

                    index = next++;
                }

                Slot<TOut> slot;
                try
                {
                    slot = new Slot<TOut>(true, work(worker, items[index]), null);
                }
                catch (Exception e)
                {
                    slot = new Slot<TOut>(true, default, ExceptionDispatchInfo.Capture(e));
                }

                lock (gate)
                {
                    slots[index % window] = slot;
                    Monitor.PulseAll(gate);
                }
            }
        }

        var held = Enumerable.Range(0, Math.Min(threads, items.Count)).Select(worker => new Thread(() => Work(worker)) { IsBackground = true }).ToList();
        var started = new List<Thread>();

        void Start(int count)
        {
            foreach (var worker in held.Take(count))
            {
                worker.Start();
                started.Add(worker);
            }

            held.RemoveRange(0, count);
        }

        Start(widen is null ? held.Count : Math.Min(1, held.Count));
        try
        {
            for (var i = 0; i < items.Count; i++)
            {
                Slot<TOut> slot;
                lock (gate)
                {
                    while (!slots[i % window].Done)
                    {
                        if (held.Count > 0 && widen!())
                        {
                            Start(held.Count);
                        }

                        Monitor.Wait(gate, held.Count > 0 ? WIDEN_POLL_MS : Timeout.Infinite);
                    }

                    slot = slots[i % window];
                    slots[i % window] = default;
                    handedOut++;
                    Monitor.PulseAll(gate);
                }

                slot.Error?.Throw();
                yield return slot.Value!;
            }
        }
        finally
        {
            lock (gate)
            {
                stop = true;
                Monitor.PulseAll(gate);
            }

            started.ForEach(worker => worker.Join());
        }
    }

    private readonly record struct Slot<T>(bool Done, T? Value, ExceptionDispatchInfo? Error);
}
