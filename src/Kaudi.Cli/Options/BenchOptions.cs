namespace Kaudi.Cli.Options;

/// <summary>The options of <c>bench</c>.</summary>
public sealed class BenchOptions
{
    /// <summary>Games measured per variant, after the warm-up games.</summary>
    public int Games { get; private init; } = 2000;

    public int Seed { get; private init; } = 1;

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var reader = new ArgumentReader(args);
        var games = 2000;
        var seed = 1;
        while (reader.NextOption() is { } option)
        {
            switch (option)
            {
                case "--games":
                    games = reader.IntValue(option, 1, SimulateOptions.MAX_GAMES);
                    break;
                case "--seed":
                    seed = reader.IntValue(option, int.MinValue, int.MaxValue);
                    break;
                default:
                    throw new OptionsException($"unknown option '{option}'");
            }
        }

        return new BenchOptions { Games = games, Seed = seed };
    }
}
