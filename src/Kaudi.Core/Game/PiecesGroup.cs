using System.Numerics;
using Kaudi.Core.Services;

namespace Kaudi.Core.Game;

/// <summary>A stack of one player's pieces on one field that move together.</summary>
public sealed class PiecesGroup(int id)
{
    private const float OFFSET = 1.17f;

    private static readonly Vector3[][] OFFSETS =
    [
        [new(0, OFFSET, 0), new(0, -OFFSET, 0)],
        [new(OFFSET, OFFSET, 0), new(OFFSET, -OFFSET, 0), new(-OFFSET, 0, 0)],
        [new(OFFSET, OFFSET, 0), new(OFFSET, -OFFSET, 0), new(-OFFSET, OFFSET, 0), new(-OFFSET, -OFFSET, 0)],
    ];

    public int id { get; } = id;

    public List<Piece> pieces { get; } = [];

    public int piecesCount => pieces.Count;

    public int position => pieces.Count > 0 ? pieces[0].position : -1;

    public int moved => pieces.Count > 0 ? pieces[0].moved : -1;

    public void Init() => pieces.Clear();

    public void Add(Piece piece)
    {
        piece.group = this;
        pieces.Add(piece);
    }

    /// <summary>
    /// Takes a piece out. With <paramref name="joiningGroup"/> the caller places it itself. A group
    /// left with one member dissolves, and that member is put back on its field at normal size.
    /// </summary>
    public void Remove(Piece piece, bool joiningGroup)
    {
        pieces.Remove(piece);
        piece.group = null;
        if (!joiningGroup)
        {
            piece.ResetGroupLook();
        }

        if (pieces.Count == 1)
        {
            var last = pieces[0];
            pieces.Clear();
            last.group = null;
            last.ResetGroupLook();
            last.PlaceAtWorldPosition();
        }
        else if (pieces.Count >= 2 && !joiningGroup)
        {
            AlignPieces();
        }
    }

    public void AlignPieces()
    {
        if (pieces.Count < 2)
        {
            Error.Report("PiecesGroup", "AlignPieces", "no-piece");
            return;
        }

        var offsets = OFFSETS[Math.Min(pieces.Count, 4) - 2];
        for (var i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            piece.groupOffsetPosition = offsets[i];
            piece.node.LocalScale = piece.smallSize;
            piece.node.Position = piece.worldPosition + offsets[i];
        }
    }
}
