using System.Diagnostics;
using System.Globalization;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// The progress of a long run on the error stream of a terminal: games done, games per second and
/// the time left, redrawn in place at most twice a second once the run has lasted a few seconds.
/// Off, it writes nothing, so redirected output stays as it is.
/// </summary>
public sealed class ProgressLine(TextWriter error, bool enabled)
{
    private const double QUIET_SECONDS = 3;
    private const double REDRAW_SECONDS = 0.5;

    private readonly Stopwatch mClock = Stopwatch.StartNew();
    private double mLastDrawn = double.NegativeInfinity;
    private int mWidth;

    public void Report(long done, long total)
    {
        if (!enabled)
        {
            return;
        }

        var seconds = mClock.Elapsed.TotalSeconds;
        if (seconds < QUIET_SECONDS || seconds - mLastDrawn < REDRAW_SECONDS)
        {
            return;
        }

        mLastDrawn = seconds;
        var rate = done / seconds;
        var left = rate > 0 ? TimeSpan.FromSeconds((total - done) / rate) : TimeSpan.Zero;
        var line = string.Create(CultureInfo.InvariantCulture, $"{done}/{total} games, {rate:F0} games/s, {left:hh\\:mm\\:ss} left");
        error.Write("\r" + line.PadRight(mWidth));
        mWidth = line.Length;
        error.Flush();
    }

    /// <summary>Clears the line before the closing output.</summary>
    public void Finish()
    {
        if (mWidth > 0)
        {
            error.Write("\r" + new string(' ', mWidth) + "\r");
            mWidth = 0;
        }
    }
}
