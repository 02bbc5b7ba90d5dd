using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>Carrying out moves of pieces and groups, and keeping the groups right.</summary>
public sealed partial class Player
{
    public bool MovePieceIfPossible(Piece piece, int distance)
    {
        if (!CanMovePieceOrGroup(piece, null, distance))
        {
            Error.Report("Player", "MovePieceIfPossible", string.Create(
                CultureInfo.InvariantCulture,
                $"piece-cant-move;\r\npiece-playerId-{piece.playerId};piece-id-{piece.id};distance-{distance}"));
            return false;
        }

        MovePiece(piece, distance);
        return true;
    }

    public bool MoveGroupIfPossible(PiecesGroup? group, int distance)
    {
        if (group is null || group.piecesCount == 0)
        {
            Error.Report("Player", "MoveGroupIfPossible", "no-group");
            return false;
        }

        if (!CanMovePieceOrGroup(group.pieces[0], group, distance))
        {
            Error.Report("Player", "MoveGroupIfPossible", string.Create(
                CultureInfo.InvariantCulture,
                $"group-cant-move;\r\ngroup-id-{group.id};group-moved-{group.moved};group-position-{group.position};distance-{distance}"));
            return false;
        }

        MoveGroup(group, distance);
        return true;
    }

    public void MovePiece(Piece piece, int distance)
    {
        var path = GetMovePositions(piece, distance, piece.MovePath);
        var destination = GetPieceNewPosition(piece, distance);
        piece.group?.Remove(piece, false);
        piece.Move(path, distance, destination, true);
        CheckPiecesGroup(piece);
        var delay = MoveDelay(path.Count);
        mApp.GameController.ReturnOpponentPieceIfValid(piece, delay);
        mApp.GameController.HandlePieceMoveDone(piece, delay);
    }

    public void MoveGroup(PiecesGroup group, int distance)
    {
        var steps = 0;
        for (var i = 0; i < group.pieces.Count; i++)
        {
            var piece = group.pieces[i];
            var path = GetMovePositions(piece, distance, piece.MovePath);
            steps = path.Count;
            var destination = GetPieceNewPosition(piece, distance);
            piece.Move(path, distance, destination, i == 0);
        }

        CheckGroupJoin(group);
        var first = group.pieces[0];
        var delay = MoveDelay(steps);
        mApp.GameController.ReturnOpponentPieceIfValid(first, delay);
        mApp.GameController.HandlePieceMoveDone(first, delay);
    }

    public void CheckPiecesGroup(Piece piece)
    {
        if (PiecesCountByMoved(piece.moved) < 2)
        {
            return;
        }

        if (GetPiecesGroupByMoved(piece.moved) is { } existing)
        {
            existing.Add(piece);
            return;
        }

        var free = freePiecesGroup;
        if (free is null)
        {
            Error.Report("Player", "CheckPiecesGroup", "group-is-null");
            return;
        }

        var members = GetPiecesByMoved(piece.moved);
        if (members.Count == 0)
        {
            Error.Report("Player", "CheckPiecesGroup", "no-pieces-in-group");
            return;
        }

        foreach (var member in members)
        {
            free.Add(member);
        }
    }

    public void CheckGroupJoin(PiecesGroup group)
    {
        var moved = group.moved;
        foreach (var piece in pieces)
        {
            if (piece is null || piece.moved != moved || piece.group == group)
            {
                continue;
            }

            piece.group?.Remove(piece, true);
            group.Add(piece);
        }
    }

    public void ReturnPiece(Piece piece, float delay, bool sound) => piece.ReturnToStartHouse(delay, sound);

    private float MoveDelay(int steps) => mApp.GameController.PieceStepDuration * (steps + 1);
}
