/*
 * Turns the arguments of a simulation run into checked options and refuses options that do not go
 * together. Parse takes variants and games first, because the seed check needs both, then the
 * custom file's text and the device count, since the link conditions and the crash option depend
 * on whether a game runs on several devices. The helpers throw an OptionsException on a bad value,
 * so no partly checked object is returned. CheckSeeds and the limits on games and jobs also serve
 * the bench command.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Cli.Options;

/// <summary>The options of <c>simulate</c>.</summary>
public sealed class SimulateOptions
{
    public const int MAX_GAMES = 10_000_000;

    public static readonly CommandSpec COMMAND = new(
        "simulate",
        "Plays computer-only games through the real turn cycle, one output line per game.",
        [
            new("--variant", "0..5|all", "the variant to play, or all of them in turn (default all)"),
            new("--games", "N", "games per variant (default 10)"),
            new("--seed", "S", "game n is played with seed S + n - 1 (default 1)"),
            new("--players", "K", "seats 1 to K take part (default every seat of the board)"),
            new("--custom", "FILE", "the custom game's options, a JSON object (variant 0)"),
            new("--trace", "FILE", "writes every throw, move, capture and finish as JSON lines"),
            new("--hash", null, "ends each game line with the state hash of the last position"),
            new("--jobs", "N", "games played at once on N threads, written in game order (default one per core)"),
            new("--devices", "K", "plays each game on K devices (2 to 6, one seat each, computers) over an in-memory link and checks their state hashes"),
            new("--loss", "P", "with --devices: share of messages lost in each direction, 0 to 1 (default 0)"),
            new("--dup", "P", "with --devices: share of messages delivered twice (default 0)"),
            new("--reorder", "P", "with --devices: share of messages held back so later ones overtake them (default 0)"),
            new("--delay", "MS", "with --devices: messages take MS/2 to 3MS/2 milliseconds (default 10)"),
            new("--crash-after", "M", "with --devices 3 or more: one client (the next one in each game) crashes once the host has made M moves"),
        ]);

    /// <summary>The variants to play, each for <see cref="Games"/> games, in this order.</summary>
    public IReadOnlyList<int> Variants { get; private init; } = AllVariants;

    public int Games { get; private init; } = 10;

    public int Seed { get; private init; } = 1;

    /// <summary>Seats 1 to this number take part; null for every seat of the board.</summary>
    public int? Players { get; private init; }

    public CustomGameFile? Custom { get; private init; }

    public string? TracePath { get; private init; }

    /// <summary>Each game line ends with the state hash of the game's last position.</summary>
    public bool Hash { get; private init; }

    /// <summary>Threads that play games at once, each on an app of its own, cleared between its games.</summary>
    public int Jobs { get; private init; } = Environment.ProcessorCount;

    /// <summary>Devices of a multiplayer game, one seat each; null for a game on one device.</summary>
    public int? Devices { get; private init; }

    /// <summary>How the in-memory link between the devices treats messages.</summary>
    public LinkConditions Conditions { get; private init; } = LinkConditions.Perfect;

    /// <summary>The host's move count at which one client of each game crashes; null for none.</summary>
    public int? CrashAfter { get; private init; }

    /// <summary>The most threads a run may ask for.</summary>
    public const int MAX_JOBS = 256;

    /// <summary>
    /// Used both for a missing --variant and for "all"; it contains 0, so --custom is accepted with
    /// either.
    /// </summary>
    public static IReadOnlyList<int> AllVariants { get; } = [0, 1, 2, 3, 4, 5];

    public static SimulateOptions Parse(IReadOnlyList<string> args)
    {
        var parsed = COMMAND.Parse(args);
        var variants = ParseVariant(parsed.Text("--variant"));
        var games = parsed.Int("--games", 1, MAX_GAMES, 10);
        var seed = parsed.Int("--seed", int.MinValue, int.MaxValue, 1);
        // The games of all chosen variants are counted as one run of seeds: six variants of 10
        // games from seed 1 need seeds 1 to 60.
        CheckSeeds(seed, seed, (long)variants.Count * games);
        // Null keeps "not given" apart from any number; the 0 is never returned, since the option
        // is known to be present.
        int? players = parsed.Has("--players") ? parsed.Int("--players", 2, 6, 0) : null;
        if (parsed.Has("--custom") && !variants.Contains(0))
        {
            throw new OptionsException("--custom is for the custom game: use it with --variant 0 or all");
        }

        // Reads only the file's text; its JSON is parsed in the initializer below, after the link
        // conditions have had the chance to refuse --custom together with --devices.
        var custom = parsed.InputFile("--custom", CustomGameFile.MAX_BYTES);
        int? devices = parsed.Has("--devices") ? parsed.Int("--devices", 2, 6, 0) : null;
        var conditions = ParseConditions(parsed, devices);
        return new SimulateOptions
        {
            Devices = devices,
            Conditions = conditions,
            CrashAfter = ParseCrashAfter(parsed, devices),
            Variants = variants,
            Games = games,
            Seed = seed,
            Players = players,
            Custom = custom is null ? null : CustomGameFile.Parse(custom, parsed.Text("--custom")!),
            TracePath = parsed.OutputFile("--trace"),
            Hash = parsed.Has("--hash"),
            Jobs = parsed.Int("--jobs", 1, MAX_JOBS, Environment.ProcessorCount),
        };
    }

    /// <summary>Games are played with seeds <paramref name="first"/> to first + count - 1: each must be a seed.</summary>
    public static void CheckSeeds(int given, long first, long count)
    {
        // Both ends are inclusive. The sum is done in long, so seed 2147483647 with two games
        // gives 2147483648 and is refused instead of wrapping to a negative seed.
        var last = first + count - 1;
        if (last > int.MaxValue || first < int.MinValue)
        {
            throw new OptionsException($"--seed {given}: the games would need seeds from {first} to {last}, beyond {int.MinValue} to {int.MaxValue}");
        }
    }

    /// <summary>
    /// The outcome depends on the device count: without it a link option is an error and the result
    /// is Perfect; with it the single-device options are errors and each omitted link option falls
    /// back to its default.
    /// </summary>
    private static LinkConditions ParseConditions(ParsedArguments parsed, int? devices)
    {
        string[] linkOptions = ["--loss", "--dup", "--reorder", "--delay"];
        if (devices is null)
        {
            // The error names the first match in the order of the array, not of the command line:
            // --delay 5 --loss 0.1 reports --loss.
            return linkOptions.FirstOrDefault(parsed.Has) is { } option
                ? throw new OptionsException($"{option} is for games on several devices: use it with --devices")
                : LinkConditions.Perfect;
        }

        foreach (var option in new[] { "--players", "--trace", "--custom" })
        {
            if (parsed.Has(option))
            {
                throw new OptionsException($"{option} cannot be used with --devices: every device plays one seat with the stored options");
            }
        }

        // Milliseconds become seconds; dividing by 1000.0 keeps the fraction that whole-number
        // division would drop. The default 10 gives 0.01, so messages take 0.005 to 0.015.
        var delay = parsed.Int("--delay", 0, 60_000, 10) / 1000.0;
        return new LinkConditions
        {
            Loss = parsed.Double("--loss", 0, 0.9, 0),
            Duplication = parsed.Double("--dup", 0, 1, 0),
            Reorder = parsed.Double("--reorder", 0, 1, 0),
            MinDelay = delay / 2,
            MaxDelay = delay * 1.5,
        };
    }

    private static int? ParseCrashAfter(ParsedArguments parsed, int? devices)
    {
        if (!parsed.Has("--crash-after"))
        {
            return null;
        }

        // The pattern covers both a missing --devices and two devices. 0 is a valid move count,
        // distinct from the null that means no crash.
        return devices is null or < 3
            ? throw new OptionsException("--crash-after needs --devices 3 or more: with two devices the match ends when one drops")
            : parsed.Int("--crash-after", 0, 100_000, 0);
    }

    private static IReadOnlyList<int> ParseVariant(string? text)
    {
        if (text is null or "all")
        {
            return AllVariants;
        }

        // The length test lets just one character through, so "03" and "+3" are refused; '3' minus
        // '0' gives the number 3, returned as a list of one.
        return text.Length == 1 && text[0] is >= '0' and <= '5'
            ? [text[0] - '0']
            : throw new OptionsException($"--variant must be 0 to 5 or all, not '{text}'");
    }
}
