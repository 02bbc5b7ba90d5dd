using System.Collections.Concurrent;

namespace Kaudi.Links.Tests;

/// <summary>Collects what socket threads report and lets a test wait for it, within a time-out.</summary>
public sealed class Signal<T>
{
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(60);

    private readonly BlockingCollection<T> mItems = [];

    public void Add(T item) => mItems.Add(item);

    public T Next()
    {
        if (!mItems.TryTake(out var item, TIMEOUT))
        {
            throw new TimeoutException($"nothing arrived within {TIMEOUT.TotalSeconds} s");
        }

        return item;
    }

    /// <summary>True when nothing arrives within the given time.</summary>
    public bool StaysQuiet(TimeSpan time) => !mItems.TryTake(out _, time);
}
