using System.Diagnostics;
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Benchmarks;

/// <summary>
/// Runs <c>bench</c>: per variant, computer-only games on every seat of the board on this thread, each
/// with a fresh app through the full turn cycle, after warm-up games that are not counted.
/// </summary>
public sealed class Benchmark(BenchOptions options, TextWriter output)
{
    private const int MIN_WARM_UP_GAMES = 50;

    public int Run()
    {
        output.WriteLine("variant  seats  games/s  moves/game  decision p50 µs  decision p99 µs  bytes/decision");
        var failed = false;
        foreach (var variant in SimulateOptions.AllVariants)
        {
            var probe = new DecisionProbe();
            Play(variant, options.Seed - Math.Max(MIN_WARM_UP_GAMES, options.Games / 10), Math.Max(MIN_WARM_UP_GAMES, options.Games / 10), probe, ref failed);
            probe.Clear();
            var moves = 0L;
            var seats = 0;
            var stopwatch = Stopwatch.StartNew();
            for (var i = 0; i < options.Games; i++)
            {
                var result = PlayOne(variant, unchecked(options.Seed + i), probe, ref failed, out seats);
                moves += result.Moves;
            }

            var seconds = stopwatch.Elapsed.TotalSeconds;
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{variant,7}  {seats,5}  {options.Games / seconds,7:F0}  {(double)moves / options.Games,10:F1}  {probe.MicrosecondsAt(0.5),15:F2}  {probe.MicrosecondsAt(0.99),15:F2}  {probe.MeanBytes,14:F0}"));
        }

        return failed ? 1 : 0;
    }

    private static void Play(int variant, int firstSeed, int games, DecisionProbe probe, ref bool failed)
    {
        for (var i = 0; i < games; i++)
        {
            PlayOne(variant, unchecked(firstSeed + i), probe, ref failed, out _);
        }
    }

    private static GameResult PlayOne(int variant, int seed, DecisionProbe probe, ref bool failed, out int seats)
    {
        var app = GamePreparation.Prepare(variant, seed, null, null);
        probe.Attach(app.AIController);
        seats = app.GameController.PlayersCount;
        var result = new GameRun(app, 0, variant, seed).Play();
        failed |= !result.Ended || result.Errors.Count > 0;
        return result;
    }
}
