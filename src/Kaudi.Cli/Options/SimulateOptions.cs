namespace Kaudi.Cli.Options;

/// <summary>The options of <c>simulate</c>.</summary>
public sealed class SimulateOptions
{
    public const int MAX_GAMES = 10_000_000;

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

    public static IReadOnlyList<int> AllVariants { get; } = [0, 1, 2, 3, 4, 5];

    public static SimulateOptions Parse(IReadOnlyList<string> args)
    {
        var reader = new ArgumentReader(args);
        IReadOnlyList<int> variants = AllVariants;
        var games = 10;
        var seed = 1;
        int? players = null;
        string? custom = null;
        string? trace = null;
        var hash = false;
        while (reader.NextOption() is { } option)
        {
            switch (option)
            {
                case "--variant":
                    variants = ParseVariant(reader);
                    break;
                case "--games":
                    games = reader.IntValue(option, 1, MAX_GAMES);
                    break;
                case "--seed":
                    seed = reader.IntValue(option, int.MinValue, int.MaxValue);
                    break;
                case "--players":
                    players = reader.IntValue(option, 2, 6);
                    break;
                case "--custom":
                    custom = reader.Value(option);
                    break;
                case "--trace":
                    trace = reader.Value(option);
                    break;
                case "--hash":
                    hash = true;
                    break;
                default:
                    throw new OptionsException($"unknown option '{option}'");
            }
        }

        if (custom is not null && !variants.Contains(0))
        {
            throw new OptionsException("--custom is for the custom game: use it with --variant 0 or all");
        }

        return new SimulateOptions
        {
            Variants = variants,
            Games = games,
            Seed = seed,
            Players = players,
            Custom = custom is null ? null : CustomGameFile.Load(custom),
            TracePath = trace,
            Hash = hash,
        };
    }

    private static IReadOnlyList<int> ParseVariant(ArgumentReader reader)
    {
        var text = reader.Value("--variant");
        if (text == "all")
        {
            return AllVariants;
        }

        return text.Length == 1 && text[0] is >= '0' and <= '5'
            ? [text[0] - '0']
            : throw new OptionsException($"--variant must be 0 to 5 or all, not '{text}'");
    }
}
