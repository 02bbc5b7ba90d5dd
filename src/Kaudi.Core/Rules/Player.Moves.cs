/*
 * Checks a move of a piece or group, carries it out and regroups pieces that have gone equally
 * far. CheckMove changes no position, and MovePiece and MoveGroup do not repeat its test, so it
 * has to pass first. Both send pieces through Go, then update the groups, and last hand one piece
 * to the game controller for captures and the end of the move, with a delay that grows with the
 * steps.
 */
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

        // An empty group is refused like a missing one, so pieces[0] exists for the check below.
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
        // Worked out while the piece still stands at its old place, before Go changes it.
        var destination = GetPieceNewPosition(piece, distance);
        piece.group?.Remove(piece, false);
        Go(piece, distance, destination, true);
        // Groups are matched by moved, so this has to follow Go.
        CheckPiecesGroup(piece);
        var delay = MoveDelay(Math.Max(distance, 0));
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
            steps = Math.Max(distance, 0);
            // The first piece alone plays the sound, so a group is heard once.
            Go(piece, distance, GetPieceNewPosition(piece, distance), i == 0);
        }

        CheckGroupJoin(group);
        // One piece stands for the group here, so captures and the end of the move are handled
        // once, not per piece.
        var first = group.pieces[0];
        var delay = MoveDelay(steps);
        mApp.GameController.ReturnOpponentPieceIfValid(first, delay);
        mApp.GameController.HandlePieceMoveDone(first, delay);
    }

    /// <summary>
    /// The piece goes the distance along its path, step by step where frames are drawn; where nobody
    /// sees the steps only the end of the path is worked out.
    /// </summary>
    private void Go(Piece piece, int distance, int destination, bool sound)
    {
        // A distance of zero or less takes the step path below even where frames are skipped.
        if (distance > 0 && mApp.SkipsFrames)
        {
            piece.MoveUnseen(CalculatePiecePosition(piece, piece.moved + distance), distance, destination, sound);
            return;
        }

        piece.Move(GetMovePositions(piece, distance, piece.MovePath), distance, destination, sound);
    }

    public void CheckPiecesGroup(Piece piece)
    {
        // The count includes the piece itself, so 1 means it stands alone and needs no group.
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

        // No group exists at this value yet, so every piece there joins, the one that just moved
        // included.
        foreach (var member in Pieces)
        {
            if (member.moved == piece.moved)
            {
                free.Add(member);
            }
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

            // Leaves its old group first, so that no piece is listed in two.
            piece.group?.Remove(piece, true);
            group.Add(piece);
        }
    }

    public void ReturnPiece(Piece piece, float delay, bool sound) => piece.ReturnToStartHouse(delay, sound);

    /// <summary>
    /// One step duration more than the steps taken: 3 steps wait 4 durations, and 0 steps still
    /// wait one.
    /// </summary>
    private float MoveDelay(int steps) => mApp.GameController.PieceStepDuration * (steps + 1);
}
