using System.Diagnostics;
using Kaudi.Core.Rules;

namespace Kaudi.Cli.Benchmarks;

/// <summary>Times the computer's decisions (picking and making a move) and the bytes each allocates.</summary>
public sealed class DecisionProbe
{
    private readonly List<long> mTicks = [];
    private readonly List<long> mBytes = [];
    private long mStart;
    private long mStartBytes;

    public int Count => mTicks.Count;

    public void Attach(AIController ai)
    {
        ai.Deciding += OnDeciding;
        ai.Decided += OnDecided;
    }

    public void Detach(AIController ai)
    {
        ai.Deciding -= OnDeciding;
        ai.Decided -= OnDecided;
    }

    /// <summary>Takes in the decisions another probe measured (on another thread).</summary>
    public void Add(DecisionProbe other)
    {
        mTicks.AddRange(other.mTicks);
        mBytes.AddRange(other.mBytes);
    }

    /// <summary>The decision time at quantile <paramref name="q"/> (0 to 1), in microseconds.</summary>
    public double MicrosecondsAt(double q)
    {
        if (mTicks.Count == 0)
        {
            return 0;
        }

        var sorted = mTicks.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Min(sorted.Length - 1, Math.Ceiling(q * sorted.Length) - 1);
        return sorted[Math.Max(index, 0)] * 1e6 / Stopwatch.Frequency;
    }

    public double MeanBytes => mBytes.Count == 0 ? 0 : mBytes.Average();

    private void OnDeciding()
    {
        mStartBytes = GC.GetAllocatedBytesForCurrentThread();
        mStart = Stopwatch.GetTimestamp();
    }

    private void OnDecided(string strategy)
    {
        var end = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - mStartBytes;
        mTicks.Add(end - mStart);
        mBytes.Add(bytes);
    }
}
