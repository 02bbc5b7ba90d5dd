using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game.Boards;

/// <summary>Everything one seat has on a board: its places, its labels and where its dice rest.</summary>
internal sealed class SeatLayout
{
    public required int Id { get; init; }

    public required int FirstFieldNumber { get; init; }

    public required Color DefaultColor { get; init; }

    /// <summary>Start places of pieces 1 to 4.</summary>
    public required IReadOnlyList<Vector3> StartPlaces { get; init; }

    /// <summary>Safe fields in the order the board numbers them; empty on boards without.</summary>
    public required IReadOnlyList<Vector3> SafeFields { get; init; }

    /// <summary>Finish places of pieces 1 to 4, which are the finish fields on boards without a common finish.</summary>
    public required IReadOnlyList<Vector3> FinishPlaces { get; init; }

    public required Vector3 Name { get; init; }

    public required Vector3 Info { get; init; }

    public required Vector3 Medal { get; init; }

    public required Vector3 LongDice { get; init; }

    public required Vector3 CubicalDice { get; init; }

    public required Vector3 Cowries { get; init; }

    public required Vector3 Firework { get; init; }
}
