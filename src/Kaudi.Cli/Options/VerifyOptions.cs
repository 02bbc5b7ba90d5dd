/*
 * Declares the command line of verify and turns its arguments into an options object. Program
 * finds the command through COMMAND and hands the remaining arguments to Parse, which alone fills
 * the properties: their init setters are private, so a parsed object stays as it was made.
 */
namespace Kaudi.Cli.Options;

/// <summary>The options of <c>verify</c>.</summary>
public sealed class VerifyOptions
{
    /// <summary>The largest log read.</summary>
    public const int MAX_LOG_BYTES = 64 << 20;

    public static readonly CommandSpec COMMAND = new(
        "verify",
        "Checks the throws of a game's log against the seed of its dice, and the seed and salt against the commitment.",
        [
            new("--log", "FILE", "the log (a simulate --trace file or a kept game log)"),
            new("--game", "N", "the game of the log to check (default the first)"),
            new("--seed", "S", "the revealed seed (default the one in the game's start line)"),
            new("--salt", "T", "the revealed salt, given with --seed"),
        ]);

    public string LogText { get; private init; } = "";

    public string LogPath { get; private init; } = "";

    /// <summary>
    /// Null when --game was not given, because Parse reads the number only if the option is
    /// present.
    /// </summary>
    public int? Game { get; private init; }

    public string? Seed { get; private init; }

    public string? Salt { get; private init; }

    public static VerifyOptions Parse(IReadOnlyList<string> args)
    {
        var parsed = COMMAND.Parse(args);
        if (!parsed.Has("--log"))
        {
            throw new OptionsException("--log is needed");
        }

        // Unequal means exactly one of the two was given; both or neither pass, so a seed never
        // arrives here without its salt.
        if (parsed.Has("--seed") != parsed.Has("--salt"))
        {
            throw new OptionsException("--seed and --salt go together");
        }

        return new VerifyOptions
        {
            LogPath = parsed.Text("--log")!,
            LogText = parsed.InputFile("--log", MAX_LOG_BYTES)!,
            Game = parsed.Has("--game") ? parsed.Int("--game", 1, int.MaxValue, 1) : null,
            Seed = parsed.Text("--seed"),
            Salt = parsed.Text("--salt"),
        };
    }
}
