using Kaudi.Core.Game;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>Whether a piece or a group may go a number of steps.</summary>
public sealed partial class Player
{
    /// <summary>The checks in their fixed order; the first that refuses decides. Group is null for a single piece.</summary>
    public bool CanMovePieceOrGroup(Piece piece, PiecesGroup? group, int distance)
    {
        var rules = ReadRules();
        return CanMovePieceOrGroup(ref rules, piece, group, distance);
    }

    /// <summary>An opponent with more pieces than are moving stands on a shared field of the way.</summary>
    public bool IsWayBlockedByOpponent(Piece piece, int distance, bool group)
    {
        var rules = ReadRules();
        return IsWayBlockedByOpponent(ref rules, piece, distance, group);
    }

    /// <summary>On boards with safe fields: an own piece travelling the other way holds the destination.</summary>
    public bool IsOnPositionPieceMovingOppositeWay(Piece movingPiece, int distance)
    {
        var route = Route;
        return IsOnPositionPieceMovingOppositeWay(route, route.At(movingPiece.moved + distance), movingPiece, distance);
    }

    /// <summary>The rules the checks of this seat's moves read, as they stand now, for a run of checks in which nothing changes.</summary>
    internal MoveRules ReadRules()
    {
        // Whether all pieces are home only counts when the first may enter with any throw.
        var controller = mApp.GameController;
        var allHome = controller.pieceEnterOnlyWithGrace && controller.firstPieceEnterWithAnyThrow && allPiecesInStartHouse;
        return new MoveRules(mApp, Route, LastStandardMoved, allHome, pieces);
    }

    /// <summary>As <see cref="CanMovePieceOrGroup(Piece, PiecesGroup?, int)"/> with the rules read once.</summary>
    internal bool CanMovePieceOrGroup(ref MoveRules rules, Piece piece, PiecesGroup? group, int distance)
    {
        var route = rules.Route;
        if (rules.EnterOnlyWithGrace && piece.inStartHouse)
        {
            var grace = rules.Grace;
            if (!rules.FirstEnterWithAnyThrow && grace)
            {
                distance = 1;
            }

            if (!grace && !(rules.FirstEnterWithAnyThrow && rules.AllPiecesInStartHouse))
            {
                return false;
            }
        }

        var destination = piece.moved + distance;
        var step = route.At(destination);
        var maxPieces = rules.MaxPiecesOnField;
        if (maxPieces <= 3 && !step.IsFinish)
        {
            if (group is null)
            {
                if (rules.PiecesCountByMoved(destination) >= maxPieces)
                {
                    return false;
                }
            }
            else if (group.piecesCount == 0)
            {
                Error.Report("Player", "CanMovePieceOrGroup", "maxPiecesOnField-is-group-but-no-pieces-in-group");
                return false;
            }
            else if (rules.PiecesCountByMoved(destination) + group.piecesCount > maxPieces)
            {
                return false;
            }
        }

        if (piece.inFinishHouse && rules.CommonFinish && !rules.CanGoMultipleTimes)
        {
            return false;
        }

        if (rules.SafeFields && IsOnPositionPieceMovingOppositeWay(route, step, piece, distance))
        {
            return false;
        }

        if (rules.GroupBlocksWay)
        {
            if (group is { piecesCount: 0 })
            {
                Error.Report("Player", "CanMovePieceOrGroup", "pieceGroupBlocksWay-is-group-but-no-pieces-in-group");
                return false;
            }

            if (IsWayBlockedByOpponent(ref rules, piece, distance, group is not null))
            {
                return false;
            }
        }

        if (step.IsPassedStandard)
        {
            if (step.IsSafe)
            {
                return !(rules.NeedsCaptureToGoHome && !piece.capturedOpponentPiece);
            }

            if (destination > rules.MaxMoves)
            {
                return false;
            }

            return !(!rules.CommonFinish && step.IsFinish && rules.PiecesCountByMoved(destination) > 0);
        }

        if (rules.CastleFields)
        {
            var position = (int)step.Position;
            if (Board.IsCastleField(position))
            {
                return mApp.GameController.OpponentPiecesOnPosition(id, position) == 0;
            }
        }

        return true;
    }

    private bool IsWayBlockedByOpponent(ref MoveRules rules, Piece piece, int distance, bool group)
    {
        var route = rules.Route;
        var destination = piece.moved + distance;
        var last = rules.LastStandardMoved;
        if (route.IsPassedStandard(piece.moved) || route.IsBeforeStandard(destination) || piece.moved == last)
        {
            return false;
        }

        var threshold = group ? piece.group?.piecesCount ?? 1 : 1;
        var controller = mApp.GameController;
        if (!rules.OpponentsKept)
        {
            controller.KeepOpponentTable(id);
            rules.OpponentsKept = true;
        }

        return controller.IsOpponentOverOnWay(threshold, route, piece.moved, Math.Min(destination, last));
    }

    private bool IsOnPositionPieceMovingOppositeWay(RouteTable route, RouteTable.Step arrival, Piece movingPiece, int distance)
    {
        var destination = movingPiece.moved + distance;
        var safe = arrival.IsSafe;

        // A safe field is off the shared track, so only a shared-track destination can be the first field.
        if (!safe && arrival.Position != firstFieldNumber)
        {
            return false;
        }

        var safeIndex = safe ? arrival.SafeIndex : -1;
        foreach (var other in pieces)
        {
            if (other is null || other.id == movingPiece.id || other.inStartHouse || other.inFinishHouse || other.moved == destination)
            {
                continue;
            }

            if (safe ? route.IsSafe(other.moved) && route.SafeIndex(other.moved) == safeIndex : other.position == firstFieldNumber)
            {
                return true;
            }
        }

        return false;
    }
}
