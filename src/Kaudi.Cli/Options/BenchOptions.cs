/*
 * Turns the arguments of the benchmark command into a checked set of options. Parse splits the
 * text through COMMAND, converts each value within its range, and then checks that the warm-up and
 * measured games together fit the range of seeds.
 */
namespace Kaudi.Cli.Options;

/// <summary>The options of <c>bench</c>.</summary>
public sealed class BenchOptions
{
    /// <summary>Uncounted games played before the measured ones: a tenth of them, at least this many.</summary>
    public const int MIN_WARM_UP_GAMES = 50;

    public static readonly CommandSpec COMMAND = new(
        "bench",
        "Measures, per variant, computer-only games on every seat of the board after uncounted warm-up games.",
        [
            new("--games", "N", "measured games per variant (default 2000)"),
            new("--seed", "S", "the first measured game's seed (default 1)"),
            new("--jobs", "N", "threads playing at once, each on an app of its own (default 1)"),
            new("--json", "FILE", "also writes every figure, the core count and the load average as JSON"),
        ]);

    /// <summary>Games measured per variant, after the warm-up games.</summary>
    public int Games { get; private init; } = 2000;

    public int Seed { get; private init; } = 1;

    /// <summary>Threads playing at once.</summary>
    public int Jobs { get; private init; } = 1;

    public string? JsonPath { get; private init; }

    /// <summary>
    /// A tenth in whole numbers with a floor of 50: 2000 games give 200, while 300 give 50 rather
    /// than 30.
    /// </summary>
    public int WarmUpGames => Math.Max(MIN_WARM_UP_GAMES, Games / 10);

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var parsed = COMMAND.Parse(args);
        var options = new BenchOptions
        {
            Games = parsed.Int("--games", 1, SimulateOptions.MAX_GAMES, 2000),
            Seed = parsed.Int("--seed", int.MinValue, int.MaxValue, 1),
            Jobs = parsed.Int("--jobs", 1, SimulateOptions.MAX_JOBS, 1),
            JsonPath = parsed.OutputFile("--json"),
        };
        // Warm-up seeds lie just below the given seed: seed 1 with 2000 games checks -199 to 2000.
        // The casts to long keep a seed near int.MinValue from wrapping round before the check.
        SimulateOptions.CheckSeeds(options.Seed, (long)options.Seed - options.WarmUpGames, options.WarmUpGames + (long)options.Games);
        return options;
    }
}
