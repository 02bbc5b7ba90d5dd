using System.Numerics;

namespace Kaudi.Core.Game;

/// <summary>
/// What a board is, for whoever draws it: its kind, the size of a field, the wooden base, every
/// seat's places and the castle fields. It hangs on the template's root node as its owner, so a
/// renderer reads it from the scene instead of guessing the board from its fields.
/// </summary>
public sealed class BoardDescription
{
    /// <summary>One of the board types (<see cref="Board.BOARD_TYPE_CHAUPAR"/> to <see cref="Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS"/>).</summary>
    public required int kind { get; init; }

    /// <summary>Side of a square field or diameter of a round one, in world units.</summary>
    public required float fieldSize { get; init; }

    /// <summary>Extent of the wooden base in x and y, centred on the board.</summary>
    public required Vector2 woodSize { get; init; }

    /// <summary>Every seat in seat order.</summary>
    public required IReadOnlyList<BoardSeatPlaces> seats { get; init; }

    /// <summary>Indexes of the track fields that are castles.</summary>
    public required IReadOnlyList<int> castleFields { get; init; }

    /// <summary>The description on a template's root node, or on the parent of its "Board" node.</summary>
    public static BoardDescription? Of(Engine.Scene.SceneNode node) =>
        node.Owner as BoardDescription ?? node.Parent?.Owner as BoardDescription;
}
