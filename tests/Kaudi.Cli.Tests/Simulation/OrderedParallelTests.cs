/*
 * Runs OrderedParallel with four threads and a gate, Widen, and checks that at most one thread
 * works until the gate opens and that results come in item order.
 */
using System.Collections.Concurrent;
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Tests.Simulation;

public class OrderedParallelTests
{
    [Theory]
    [InlineData(60, -1)]
    [InlineData(60, 0)]
    [InlineData(60, 10)]
    [InlineData(0, -1)]
    public void HeldThreadsStayOutUntilTheGateOpensAndTheResultsKeepTheItemOrder(int count, int openAfter)
    {
        var items = Enumerable.Range(0, count).ToList();
        var done = 0;
        var open = 0;
        var threadsWhileClosed = new ConcurrentDictionary<int, bool>();

        // A negative openAfter never opens the gate, 0 opens it when first asked, and 10 once ten
        // items are done.
        bool Widen()
        {
            if (openAfter < 0 || Volatile.Read(ref done) < openAfter)
            {
                return false;
            }

            // Set before returning true, so a thread let in by that answer already sees the gate
            // open and is not recorded as early.
            Volatile.Write(ref open, 1);
            return true;
        }

        int Work(int item)
        {
            if (Volatile.Read(ref open) == 0)
            {
                threadsWhileClosed[Environment.CurrentManagedThreadId] = true;
            }

            // Makes an item last long enough for wrongly admitted threads to take others and be
            // recorded.
            Thread.Sleep(1);
            Interlocked.Increment(ref done);
            return item * 2;
        }

        var results = OrderedParallel.Run(items, 4, Work, Widen).ToList();

        Assert.Equal(items.Select(item => item * 2), results);
        // At most one, not exactly one, because an empty list needs no thread.
        Assert.True(threadsWhileClosed.Count <= 1, $"{threadsWhileClosed.Count} threads worked before the gate opened");
    }
}
