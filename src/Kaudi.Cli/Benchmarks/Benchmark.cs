using System.Diagnostics;
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Benchmarks;

/// <summary>
/// Runs <c>bench</c>: per variant, computer-only games on every seat of the board through the full
/// turn cycle, each on its thread's app cleared for the game, after warm-up games of every variant
/// that are not counted; the games are spread over <see cref="BenchOptions.Jobs"/> threads, each
/// measuring its own decisions.
/// </summary>
public sealed class Benchmark(BenchOptions options, TextWriter output, ProgressLine? progress = null)
{
    public int Run()
    {
        var machine = BenchMachine.Now();
        var perJob = options.Jobs > 1;
        output.WriteLine("variant  seats  games/s  play games/s  moves/game  decision p50 µs  decision p99 µs  bytes/decision" + (perJob ? "  games/s per job" : ""));
        var failed = false;
        var total = SimulateOptions.AllVariants.Count * ((long)options.WarmUpGames + options.Games);
        var done = 0L;
        var figures = new List<BenchFigures>();

        // Every variant is warmed up before the first is measured, so no variant's figures carry the compiler's first passes.
        var warmUp = options.WarmUpGames;
        foreach (var variant in SimulateOptions.AllVariants)
        {
            foreach (var _ in PlayAll(variant, options.Seed - warmUp, warmUp, new JitSettling().IsSettled))
            {
                progress?.Report(++done, total);
            }
        }

        foreach (var variant in SimulateOptions.AllVariants)
        {
            var threads = new List<Totals>();
            var stopwatch = Stopwatch.StartNew();
            foreach (var totals in PlayAll(variant, options.Seed, options.Games))
            {
                threads.Add(totals);
                progress?.Report(++done, total);
            }

            var seconds = stopwatch.Elapsed.TotalSeconds;
            var merged = Totals.Merge(threads.Distinct());
            failed |= merged.Failed;
            var playSeconds = (double)merged.PlayTicks / Stopwatch.Frequency / options.Jobs;
            var row = new BenchFigures(
                variant,
                merged.Seats,
                options.Games / seconds,
                options.Games / seconds / options.Jobs,
                options.Games / playSeconds,
                (double)merged.Moves / options.Games,
                merged.Probe.MicrosecondsAt(0.5),
                merged.Probe.MicrosecondsAt(0.99),
                merged.Probe.MeanBytes);
            figures.Add(row);
            progress?.Finish();
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{variant,7}  {row.Seats,5}  {row.GamesPerSecond,7:F0}  {row.PlayGamesPerSecond,12:F0}  {row.MovesPerGame,10:F1}  {row.DecisionP50,15:F2}  {row.DecisionP99,15:F2}  {row.BytesPerDecision,14:F0}")
                + (perJob ? string.Create(CultureInfo.InvariantCulture, $"  {row.GamesPerSecondPerJob,16:F0}") : ""));
        }

        if (options.JsonPath is { } path)
        {
            BenchJson.Write(path, machine, options, figures);
        }

        return failed ? 1 : 0;
    }

    /// <summary>
    /// Plays <paramref name="count"/> games from the seed on; yields, per game, the totals of the thread
    /// that played it. With <paramref name="widen"/> one thread plays alone until it returns true.
    /// </summary>
    private IEnumerable<Totals> PlayAll(int variant, int firstSeed, int count, Func<bool>? widen = null)
    {
        var local = new ThreadLocal<Totals>(() => new Totals(), trackAllValues: false);
        try
        {
            foreach (var totals in OrderedParallel.Run(Enumerable.Range(firstSeed, count).ToList(), options.Jobs, seed =>
            {
                var totals = local.Value!;
                PlayOne(variant, seed, totals);
                return totals;
            }, widen))
            {
                yield return totals;
            }
        }
        finally
        {
            local.Dispose();
        }
    }

    /// <summary>The set-up on the thread's app and the game; the play from the start of the game to its end is timed apart.</summary>
    private static void PlayOne(int variant, int seed, Totals totals)
    {
        var app = totals.Table.Prepare(variant, seed, null, null);
        totals.Probe.Attach(app.AIController);
        var run = new GameRun(app, 0, variant, seed);
        var start = Stopwatch.GetTimestamp();
        var result = run.Play();
        totals.PlayTicks += Stopwatch.GetTimestamp() - start;
        totals.Probe.Detach(app.AIController);
        totals.Moves += result.Moves;
        totals.Seats = app.GameController.PlayersCount;
        totals.Failed |= !result.Ended || result.Errors.Count > 0;
    }

    /// <summary>What the games of one thread added up to; read once the threads have ended.</summary>
    private sealed class Totals
    {
        public DecisionProbe Probe { get; } = new();

        public GameTable Table { get; } = new();

        public long PlayTicks { get; set; }

        public long Moves { get; set; }

        public int Seats { get; set; }

        public bool Failed { get; set; }

        public static Totals Merge(IEnumerable<Totals> threads)
        {
            var merged = new Totals();
            foreach (var totals in threads)
            {
                merged.Probe.Add(totals.Probe);
                merged.PlayTicks += totals.PlayTicks;
                merged.Moves += totals.Moves;
                merged.Seats = totals.Seats;
                merged.Failed |= totals.Failed;
            }

            return merged;
        }
    }
}
