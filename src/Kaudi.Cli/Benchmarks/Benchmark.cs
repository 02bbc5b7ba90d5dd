using System.Diagnostics;
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Benchmarks;

/// <summary>
/// Runs <c>bench</c>: per variant, computer-only games on every seat of the board through the full
/// turn cycle, each on its worker's app for that variant, cleared for the game. Warm-up games that
/// are not counted come first, round by round over every variant, until the JIT has settled. The
/// measured games are played round by round as well, a slice of each variant in turn, so every
/// variant is measured over the whole run rather than over a spell of its own: a machine whose speed
/// changes from one second to the next slows all variants alike. The games are spread over
/// <see cref="BenchOptions.Jobs"/> threads, each measuring its own decisions.
/// </summary>
public sealed class Benchmark(BenchOptions options, TextWriter output, ProgressLine? progress = null)
{
    /// <summary>
    /// Measured games of one variant in a round: enough that the first games after a change of
    /// variant (caches filled with another variant's app) count little, and a share of at least
    /// <see cref="SLICE_GAMES_PER_JOB"/> per job, so the threads' uneven ends of a slice count little.
    /// </summary>
    public const int SLICE_GAMES = 200;

    public const int SLICE_GAMES_PER_JOB = 50;

    /// <summary>Warm-up games of one variant in a round, per job.</summary>
    public const int WARM_UP_SLICE_GAMES_PER_JOB = 25;

    /// <summary>
    /// The warm-up ends once the JIT compiled next to nothing for a while (and every variant has had
    /// its warm-up games), or at the limit.
    /// </summary>
    public static readonly JitSettling.Rule WARM_UP_RULE = new(0.5, 10, 10);

    /// <summary>Measured games of one variant in a round.</summary>
    public int SliceGames { get; init; } = Math.Max(SLICE_GAMES, SLICE_GAMES_PER_JOB * options.Jobs);

    /// <summary>Asked after each warm-up round once every variant has had its warm-up games; true ends the warm-up.</summary>
    public Func<bool> WarmedUpWhen { get; init; } = new JitSettling(WARM_UP_RULE).IsSettled;

    public int Run()
    {
        var machine = BenchMachine.Now();
        var perJob = options.Jobs > 1;
        output.WriteLine("variant  seats  games/s  play games/s  moves/game  decision p50 µs  decision p99 µs  bytes/decision" + (perJob ? "  games/s per job" : ""));
        var variants = SimulateOptions.AllVariants;
        var workers = variants.Select(_ => Enumerable.Range(0, options.Jobs).Select(_ => new Totals()).ToArray()).ToArray();
        var planned = variants.Count * ((long)options.WarmUpGames + options.Games);
        var done = 0L;

        void Played()
        {
            done++;
            progress?.Report(done, Math.Max(planned, done + 1));
        }

        var extraWarmUp = WarmUp(variants, workers, Played);
        planned += extraWarmUp;
        foreach (var totals in workers.SelectMany(w => w))
        {
            totals.ForgetWarmUp();
        }

        var seconds = new double[variants.Count];
        var slice = SliceGames;
        for (var first = 0; first < options.Games; first += slice)
        {
            var count = Math.Min(slice, options.Games - first);
            for (var v = 0; v < variants.Count; v++)
            {
                var seeds = Enumerable.Range(options.Seed + first, count).ToList();
                var stopwatch = Stopwatch.StartNew();
                foreach (var _ in PlaySlice(variants[v], workers[v], seeds, null))
                {
                    Played();
                }

                seconds[v] += stopwatch.Elapsed.TotalSeconds;
            }
        }

        progress?.Finish();
        var failed = false;
        var figures = new List<BenchFigures>();
        for (var v = 0; v < variants.Count; v++)
        {
            var merged = Totals.Merge(workers[v]);
            failed |= merged.Failed;
            var row = Figures(variants[v], merged, seconds[v]);
            figures.Add(row);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{row.Variant,7}  {row.Seats,5}  {row.GamesPerSecond,7:F0}  {row.PlayGamesPerSecond,12:F0}  {row.MovesPerGame,10:F1}  {row.DecisionP50,15:F2}  {row.DecisionP99,15:F2}  {row.BytesPerDecision,14:F0}")
                + (perJob ? string.Create(CultureInfo.InvariantCulture, $"  {row.GamesPerSecondPerJob,16:F0}") : ""));
        }

        if (options.JsonPath is { } path)
        {
            BenchJson.Write(path, machine, options, figures);
        }

        return failed ? 1 : 0;
    }

    /// <summary>
    /// Plays warm-up rounds over every variant until each has had its warm-up games and the JIT has
    /// settled; one thread plays alone until the first compiles are done. Returns the warm-up games
    /// played beyond the planned ones.
    /// </summary>
    private long WarmUp(IReadOnlyList<int> variants, Totals[][] workers, Action played)
    {
        var threadsJoin = new JitSettling();
        var joined = false;
        bool Join() => joined |= threadsJoin.IsSettled();

        var slice = WARM_UP_SLICE_GAMES_PER_JOB * options.Jobs;
        var games = 0;
        while (games < options.WarmUpGames || !WarmedUpWhen())
        {
            for (var v = 0; v < variants.Count; v++)
            {
                // Warm-up games repeat the seeds just before the measured ones.
                var seeds = Enumerable.Range(0, slice).Select(i => options.Seed - options.WarmUpGames + ((games + i) % options.WarmUpGames)).ToList();
                foreach (var _ in PlaySlice(variants[v], workers[v], seeds, Join))
                {
                    played();
                }
            }

            games += slice;
        }

        return (long)variants.Count * Math.Max(0, games - options.WarmUpGames);
    }

    /// <summary>Plays one slice of games of a variant, each on the app its worker keeps for the variant.</summary>
    private IEnumerable<Totals> PlaySlice(int variant, Totals[] workers, IReadOnlyList<int> seeds, Func<bool>? widen) =>
        OrderedParallel.Run(seeds, options.Jobs, (worker, seed) =>
        {
            var totals = workers[worker];
            PlayOne(variant, seed, totals);
            return totals;
        }, widen);

    private BenchFigures Figures(int variant, Totals merged, double seconds)
    {
        var playSeconds = merged.PlaySecondsPerWorker;
        return new BenchFigures(
            variant,
            merged.Seats,
            options.Games / seconds,
            options.Games / seconds / options.Jobs,
            options.Games / playSeconds,
            (double)merged.Moves / options.Games,
            merged.Probe.MicrosecondsAt(0.5),
            merged.Probe.MicrosecondsAt(0.99),
            merged.Probe.MeanBytes);
    }

    /// <summary>The set-up on the worker's app and the game; the play from the start of the game to its end is timed apart.</summary>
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

    /// <summary>What the games of one worker on one variant added up to; read once the threads have ended.</summary>
    internal sealed class Totals
    {
        public DecisionProbe Probe { get; private set; } = new();

        public GameTable Table { get; } = new();

        public long PlayTicks { get; set; }

        public long Moves { get; set; }

        public int Seats { get; set; }

        public bool Failed { get; set; }

        /// <summary>Merged: the workers that played any of the games (fewer than the jobs when there are fewer games).</summary>
        public int Workers { get; private set; }

        /// <summary>Merged: the play time of a worker that played, on average.</summary>
        public double PlaySecondsPerWorker => (double)PlayTicks / Stopwatch.Frequency / Math.Max(1, Workers);

        /// <summary>Drops what the warm-up games added up to, keeping the app.</summary>
        public void ForgetWarmUp()
        {
            Probe = new DecisionProbe();
            PlayTicks = 0;
            Moves = 0;
            Failed = false;
        }

        public static Totals Merge(IEnumerable<Totals> workers)
        {
            var merged = new Totals();
            foreach (var totals in workers)
            {
                merged.Probe.Add(totals.Probe);
                merged.PlayTicks += totals.PlayTicks;
                merged.Moves += totals.Moves;
                merged.Seats = Math.Max(merged.Seats, totals.Seats);
                merged.Failed |= totals.Failed;
                merged.Workers += totals.PlayTicks > 0 ? 1 : 0;
            }

            return merged;
        }
    }
}
