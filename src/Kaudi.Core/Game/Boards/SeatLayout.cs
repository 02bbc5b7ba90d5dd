using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game.Boards;

/// <summary>Everything one seat has on a board: its places, its labels and where its dice rest.</summary>
internal sealed class SeatLayout
{
    public required int id { get; init; }

    public required int firstFieldNumber { get; init; }

    public required Color defaultColor { get; init; }

    /// <summary>Start places of pieces 1 to 4.</summary>
    public required IReadOnlyList<Vector3> startPlaces { get; init; }

    /// <summary>Safe fields in the order the board numbers them; empty on boards without.</summary>
    public required IReadOnlyList<Vector3> safeFields { get; init; }

    /// <summary>Finish places of pieces 1 to 4, which are the finish fields on boards without a common finish.</summary>
    public required IReadOnlyList<Vector3> finishPlaces { get; init; }

    public required Vector3 name { get; init; }

    public required Vector3 info { get; init; }

    public required Vector3 medal { get; init; }

    public required Vector3 longDice { get; init; }

    public required Vector3 cubicalDice { get; init; }

    public required Vector3 cowries { get; init; }

    public required Vector3 firework { get; init; }
}
