using System.Diagnostics;
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Benchmarks;

/// <summary>
/// Runs <c>bench</c>: per variant, computer-only games on every seat of the board on this thread, each
/// with a fresh app through the full turn cycle, after warm-up games that are not counted.
/// </summary>
public sealed class Benchmark(BenchOptions options, TextWriter output, ProgressLine? progress = null)
{
    public int Run()
    {
        output.WriteLine("variant  seats  games/s  play games/s  moves/game  decision p50 µs  decision p99 µs  bytes/decision");
        var failed = false;
        var total = SimulateOptions.AllVariants.Count * ((long)options.WarmUpGames + options.Games);
        var done = 0L;
        foreach (var variant in SimulateOptions.AllVariants)
        {
            var probe = new DecisionProbe();
            var warmUp = options.WarmUpGames;
            var totals = new Totals();
            for (var i = 0; i < warmUp; i++)
            {
                PlayOne(variant, options.Seed - warmUp + i, probe, totals);
                progress?.Report(++done, total);
            }

            probe.Clear();
            totals = new Totals();
            var stopwatch = Stopwatch.StartNew();
            for (var i = 0; i < options.Games; i++)
            {
                PlayOne(variant, options.Seed + i, probe, totals);
                progress?.Report(++done, total);
            }

            var seconds = stopwatch.Elapsed.TotalSeconds;
            var playSeconds = (double)totals.PlayTicks / Stopwatch.Frequency;
            failed |= totals.Failed;
            progress?.Finish();
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{variant,7}  {totals.Seats,5}  {options.Games / seconds,7:F0}  {options.Games / playSeconds,12:F0}  {(double)totals.Moves / options.Games,10:F1}  {probe.MicrosecondsAt(0.5),15:F2}  {probe.MicrosecondsAt(0.99),15:F2}  {probe.MeanBytes,14:F0}"));
        }

        return failed ? 1 : 0;
    }

    /// <summary>A fresh app, the set-up and the game; the play from the start of the game to its end is timed apart.</summary>
    private static void PlayOne(int variant, int seed, DecisionProbe probe, Totals totals)
    {
        var app = GamePreparation.Prepare(variant, seed, null, null);
        probe.Attach(app.AIController);
        var run = new GameRun(app, 0, variant, seed);
        var start = Stopwatch.GetTimestamp();
        var result = run.Play();
        totals.PlayTicks += Stopwatch.GetTimestamp() - start;
        totals.Moves += result.Moves;
        totals.Seats = app.GameController.PlayersCount;
        totals.Failed |= !result.Ended || result.Errors.Count > 0;
    }

    private sealed class Totals
    {
        public long PlayTicks { get; set; }

        public long Moves { get; set; }

        public int Seats { get; set; }

        public bool Failed { get; set; }
    }
}
