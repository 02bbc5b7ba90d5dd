using System.Globalization;
using Kaudi.Core.Services;

namespace Kaudi.Cli.Simulation;

/// <summary>How one simulated game went.</summary>
public sealed record GameResult(int Number, int Variant, int Seed, int Throws, int Moves, IReadOnlyList<int> Ranking, bool Ended, IReadOnlyList<ErrorReport> Errors, ulong Hash)
{
    /// <summary>The game's line of the simulation output.</summary>
    public string Line => string.Create(
        CultureInfo.InvariantCulture,
        $"game {Number} variant {Variant} seed {Seed} throws {Throws} moves {Moves} ranking {string.Join(' ', Ranking)}");

    /// <summary>The line with the state hash of the last position appended.</summary>
    public string LineWithHash => string.Create(CultureInfo.InvariantCulture, $"{Line} hash {Hash:x16}");
}
