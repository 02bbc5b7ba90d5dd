namespace Kaudi.Cli.Benchmarks;

/// <summary>The measured figures of one variant: one row of the table.</summary>
public sealed record BenchFigures(
    int Variant,
    int Seats,
    double GamesPerSecond,
    double GamesPerSecondPerJob,
    double PlayGamesPerSecond,
    double MovesPerGame,
    double DecisionP50,
    double DecisionP99,
    double BytesPerDecision);
