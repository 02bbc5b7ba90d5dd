using System.Diagnostics;
using System.Globalization;

namespace Kaudi.Desktop.Automation;

/// <summary>
/// Frame times of a run, reported as median and 99th percentile: first as many empty frames (clear
/// and present only) in the same window, then the scene's frames, and the ratio of the two, so the
/// figure says what the scene costs whatever else the machine is doing.
/// </summary>
internal sealed class FrameBench(int frames)
{
    private const int WARM_UP_FRAMES = 30;

    private readonly List<double> mTimes = new(frames);
    private readonly List<double> mEmpty = new(frames);
    private readonly Stopwatch mWatch = new();
    private int mSeen;
    private long mFrameStartBytes;
    private long mBytes;

    public bool Done => mTimes.Count >= frames;

    /// <summary>Set once the empty frames were measured.</summary>
    public bool EmptyMeasured { get; private set; }

    /// <summary>Times <paramref name="emptyFrame"/> (which must clear and present the window) for the warm-up and the counted frames.</summary>
    public void MeasureEmpty(Action emptyFrame)
    {
        for (var i = 0; i < WARM_UP_FRAMES + frames; i++)
        {
            mWatch.Restart();
            emptyFrame();
            if (i >= WARM_UP_FRAMES)
            {
                mEmpty.Add(mWatch.Elapsed.TotalMilliseconds);
            }
        }

        EmptyMeasured = true;
    }

    public void BeginFrame()
    {
        mFrameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        mWatch.Restart();
    }

    public void EndFrame()
    {
        mSeen++;
        if (mSeen > WARM_UP_FRAMES && !Done)
        {
            mTimes.Add(mWatch.Elapsed.TotalMilliseconds);
            mBytes += GC.GetAllocatedBytesForCurrentThread() - mFrameStartBytes;
        }
    }

    public string Report(int width, int height)
    {
        if (mTimes.Count == 0)
        {
            return "bench: no frames measured";
        }

        var (median, p99, max) = Figures(mTimes);
        var lines = string.Create(CultureInfo.InvariantCulture, $"bench: {mTimes.Count} frames at {width}x{height}: median {median:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms, {mBytes / mTimes.Count} bytes allocated a frame");
        if (mEmpty.Count == 0)
        {
            return lines;
        }

        var (emptyMedian, emptyP99, emptyMax) = Figures(mEmpty);
        return lines + Environment.NewLine
            + string.Create(CultureInfo.InvariantCulture, $"bench: {mEmpty.Count} empty frames: median {emptyMedian:0.00} ms, p99 {emptyP99:0.00} ms, max {emptyMax:0.00} ms") + Environment.NewLine
            + string.Create(CultureInfo.InvariantCulture, $"bench: scene against empty: median {median / emptyMedian:0.00}x, p99 {p99 / emptyP99:0.00}x");
    }

    private static (double Median, double P99, double Max) Figures(List<double> times)
    {
        var sorted = times.Order().ToList();
        return (sorted[sorted.Count / 2], sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)], sorted[^1]);
    }
}
