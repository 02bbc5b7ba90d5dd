using System.Diagnostics;
using System.Globalization;

namespace Kaudi.Desktop.Automation;

/// <summary>Frame times of a run, reported as median and 99th percentile.</summary>
internal sealed class FrameBench(int frames)
{
    private const int WARM_UP_FRAMES = 30;

    private readonly List<double> mTimes = new(frames);
    private readonly Stopwatch mWatch = new();
    private int mSeen;

    public bool Done => mTimes.Count >= frames;

    public void BeginFrame() => mWatch.Restart();

    public void EndFrame()
    {
        mSeen++;
        if (mSeen > WARM_UP_FRAMES && !Done)
        {
            mTimes.Add(mWatch.Elapsed.TotalMilliseconds);
        }
    }

    public string Report(int width, int height)
    {
        var sorted = mTimes.Order().ToList();
        if (sorted.Count == 0)
        {
            return "bench: no frames measured";
        }

        var median = sorted[sorted.Count / 2];
        var p99 = sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"bench: {sorted.Count} frames at {width}x{height}: median {median:0.00} ms, p99 {p99:0.00} ms, max {sorted[^1]:0.00} ms");
    }
}
