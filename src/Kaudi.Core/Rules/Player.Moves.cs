using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>Carrying out moves of pieces and groups, and keeping the groups right.</summary>
public sealed partial class Player
{
    /// <summary>Whether the piece, or with <paramref name="group"/> its group, may go the distance; a refusal is reported.</summary>
    public bool CheckMove(Piece piece, bool group, int distance)
    {
        if (!group)
        {
            if (CanMovePieceOrGroup(piece, null, distance))
            {
                return true;
            }

            Error.Report("Player", "MovePieceIfPossible", string.Create(
                CultureInfo.InvariantCulture,
                $"piece-cant-move;\r\npiece-playerId-{piece.playerId};piece-id-{piece.id};distance-{distance}"));
            return false;
        }

        if (piece.group is not { piecesCount: > 0 } pieces)
        {
            Error.Report("Player", "MoveGroupIfPossible", "no-group");
            return false;
        }

        if (CanMovePieceOrGroup(pieces.pieces[0], pieces, distance))
        {
            return true;
        }

        Error.Report("Player", "MoveGroupIfPossible", string.Create(
            CultureInfo.InvariantCulture,
            $"group-cant-move;\r\ngroup-id-{pieces.id};group-moved-{pieces.moved};group-position-{pieces.position};distance-{distance}"));
        return false;
    }

    /// <summary>Moves a checked piece; only <see cref="GameController.MakeMove"/> calls it.</summary>
    internal void MovePiece(Piece piece, int distance)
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

    /// <summary>Moves a checked group; only <see cref="GameController.MakeMove"/> calls it.</summary>
    internal void MoveGroup(PiecesGroup group, int distance)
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

        var members = 0;
        foreach (var member in pieces)
        {
            if (member is not null && member.moved == piece.moved)
            {
                free.Add(member);
                members++;
            }
        }

        if (members == 0)
        {
            Error.Report("Player", "CheckPiecesGroup", "no-pieces-in-group");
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
