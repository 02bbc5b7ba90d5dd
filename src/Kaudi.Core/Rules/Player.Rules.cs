using Kaudi.Core.Game;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>Whether a piece or a group may go a number of steps.</summary>
public sealed partial class Player
{
    /// <summary>The checks in their fixed order; the first that refuses decides. Group is null for a single piece.</summary>
    public bool CanMovePieceOrGroup(Piece piece, PiecesGroup? group, int distance)
    {
        var controller = mApp.GameController;
        var dice = mApp.DiceController;
        if (controller.pieceEnterOnlyWithGrace && piece.inStartHouse)
        {
            var grace = dice.grace;
            if (!controller.firstPieceEnterWithAnyThrow && grace)
            {
                distance = 1;
            }

            if (!grace && !(controller.firstPieceEnterWithAnyThrow && allPiecesInStartHouse))
            {
                return false;
            }
        }

        var destination = piece.moved + distance;
        var maxPieces = controller.maxPiecesOnField;
        if (maxPieces <= 3 && !IsFinishField(destination))
        {
            if (group is null)
            {
                if (PiecesCountByMoved(destination) >= maxPieces)
                {
                    return false;
                }
            }
            else if (group.piecesCount == 0)
            {
                Error.Report("Player", "CanMovePieceOrGroup", "maxPiecesOnField-is-group-but-no-pieces-in-group");
                return false;
            }
            else if (PiecesCountByMoved(destination) + group.piecesCount > maxPieces)
            {
                return false;
            }
        }

        if (piece.inFinishHouse && Board.isCommonFinish && !controller.pieceCanGoMultipleTimes)
        {
            return false;
        }

        if (Board.areSafeFields && IsOnPositionPieceMovingOppositeWay(piece, distance))
        {
            return false;
        }

        if (controller.pieceGroupBlocksWay)
        {
            if (group is { piecesCount: 0 })
            {
                Error.Report("Player", "CanMovePieceOrGroup", "pieceGroupBlocksWay-is-group-but-no-pieces-in-group");
                return false;
            }

            if (IsWayBlockedByOpponent(piece, distance, group is not null))
            {
                return false;
            }
        }

        if (IsPassedStandardFields(destination))
        {
            if (IsSafeField(destination))
            {
                return !(controller.pieceNeedsCaptureToGoHome && !piece.capturedOpponentPiece);
            }

            if (destination > Board.maxMoves)
            {
                return false;
            }

            return !(!Board.isCommonFinish && IsFinishField(destination) && IsFieldOccupied(destination));
        }

        if (controller.castleFieldsEnabled)
        {
            var position = GetPieceNewPosition(piece, distance);
            if (Board.IsCastleField(position))
            {
                return controller.OpponentPiecesOnPosition(id, position) == 0;
            }
        }

        return true;
    }

    /// <summary>An opponent with more pieces than are moving stands on a shared field of the way.</summary>
    public bool IsWayBlockedByOpponent(Piece piece, int distance, bool group)
    {
        var destination = piece.moved + distance;
        var last = LastStandardMoved;
        if (IsPassedStandardFields(piece.moved) || IsBeforeStandardFields(destination) || piece.moved == last)
        {
            return false;
        }

        // The opponents' fields are few: each is looked up on the route rather than each field of the way read.
        var threshold = group ? piece.group?.piecesCount ?? 1 : 1;
        var end = Math.Min(destination, last);
        var controller = mApp.GameController;
        var route = Route;
        foreach (var position in controller.OpponentFieldsOver(id, threshold))
        {
            if (route.PassesField(position, piece.moved, end) && controller.OpponentPiecesOnPosition(id, position) > threshold)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>On boards with safe fields: an own piece travelling the other way holds the destination.</summary>
    public bool IsOnPositionPieceMovingOppositeWay(Piece movingPiece, int distance)
    {
        var destination = movingPiece.moved + distance;
        var position = GetPieceNewPosition(movingPiece, distance);
        var safe = IsSafeField(destination);
        if (!safe && position != firstFieldNumber)
        {
            return false;
        }

        int? safeIndex = null;
        foreach (var other in pieces)
        {
            if (other is null || other.id == movingPiece.id || other.inStartHouse || other.inFinishHouse || other.moved == destination)
            {
                continue;
            }

            if (safe && IsSafeField(other.moved) && (safeIndex ??= GetSafeFieldIndex(destination)) == GetSafeFieldIndex(other.moved))
            {
                return true;
            }

            if (position == firstFieldNumber && other.position == firstFieldNumber)
            {
                return true;
            }
        }

        return false;
    }
}
