using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>The three piece models: capsule, pawn and knob, each with its mark and star.</summary>
public static class PieceModels
{
    public const string PIECE_TAG = "Piece";

    public const string SEAT_MARK = "SeatMark";

    /// <summary>Height of the seat mark over the piece's foot, in the piece's units (up is negative z).</summary>
    private const float SEAT_MARK_HEIGHT = -1.3f;

    /// <summary>Size of the seat mark's figure against a seat's name label.</summary>
    private const float SEAT_MARK_SCALE = 0.3f;

    /// <summary>Scale of a piece inside a group, relative to a unit model.</summary>
    private const float SMALL_SCALE = 2.2f;

    /// <summary>The model's look for a piece type.</summary>
    public static VisualKind KindOf(GameController.PieceType type) => type switch
    {
        GameController.PieceType.Pawn => VisualKind.Pawn,
        GameController.PieceType.Knob => VisualKind.Knob,
        _ => VisualKind.Capsule,
    };

    public static PieceModel Create(GameController.PieceType type, Material material)
    {
        var kind = KindOf(type);
        var node = new SceneNode("Piece")
        {
            Tag = PIECE_TAG,
            Visual = new Visual(kind) { Material = material },
            Collider = new SphereCollider(new Vector3(0, 0, -0.5f), 0.6f),
        };
        var mark = new SceneNode("Mark") { Visual = new Visual(VisualKind.Mark), LocalPosition = new Vector3(0, 0, -1.6f) };
        mark.SetActive(false);
        node.AddChild(mark);
        var star = new SceneNode("Star") { Visual = new Visual(VisualKind.Star), LocalPosition = new Vector3(0, 0, -1.2f) };
        star.SetActive(false);
        node.AddChild(star);
        return new PieceModel(node, new Vector3(SMALL_SCALE));
    }

    /// <summary>The seat's number on top of a piece, drawn over it in 2D and 3D alike.</summary>
    public static void AddSeatMark(SceneNode piece, int seat) =>
        piece.AddChild(new SceneNode(SEAT_MARK)
        {
            Visual = new Visual(VisualKind.Label) { Text = seat.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            LocalPosition = new Vector3(0, 0, SEAT_MARK_HEIGHT),
            LocalScale = new Vector3(SEAT_MARK_SCALE),
        });
}
