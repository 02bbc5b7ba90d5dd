/*
 * Turns a piece's progress count, moved, into the kind of field it stands for, a board field
 * number and a point in the scene. The kind and number questions go to a RouteTable reached
 * through Route, which keeps one table and replaces it when the movement direction changes.
 * CalculatePiecePosition joins those answers with the board's positions, and GetMovePositions
 * calls it once per step of a move. The counting methods scan the seat's own pieces instead and
 * skip null slots.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kaudi.Core.Game;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>The seat's route over the board, written in <c>moved</c> values.</summary>
public sealed partial class Player
{
    /// <summary>
    /// Null until the first read of Route. Only the direction is compared on a read, so the table
    /// relies on the board's counts staying as they were when it was built.
    /// </summary>
    private RouteTable? mRoute;

    private Board Board => mApp.Board;

    private int F => Board.fieldsCount;

    private int S => Board.safeFieldsCount;

    private int FF => Board.finishFieldsCount;

    private int MS => Board.movesToSafeField;

    private int MF => Board.movesToFinishField;

    /// <summary>
    /// Here the safe fields are crossed twice, before the shared track and again after it; with
    /// IsHomeColumn they come only after it.
    /// </summary>
    private bool IsOutAndBack => Board.areSafeFields && !Board.beginAtStartField;

    private bool IsHomeColumn => Board.areSafeFields && Board.beginAtStartField;

    /// <summary>The route table of the board this seat belongs to, for the movement direction now set.</summary>
    private RouteTable Route
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var direction = mApp.GameController.movementDirection;
            return mRoute is { } route && route.Direction == direction ? route : NewRoute(direction);
        }
    }

    /// <summary>Works the route table out for a direction, apart from <see cref="Route"/> so that its read stays small enough to inline.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private RouteTable NewRoute(GameController.MovementDirection direction) => mRoute = new RouteTable(Board, firstFieldNumber, direction);

    /// <summary>The route the seat's position arithmetic reads now, for a run of questions in which the movement direction does not change.</summary>
    internal RouteTable CurrentRoute => Route;

    /// <summary>The <c>moved</c> value of the seat's last shared-track field.</summary>
    private int LastStandardMoved => Board.areSafeFields ? MS - 1 : MF - 1;

    public static bool IsStartField(int moved) => moved == 0;

    /// <summary>The seat's last field of the shared track, from which its pieces turn into their own fields.</summary>
    public int entryFieldNumber => GetPieceNewPosition(LastStandardMoved);

    public bool IsSafeField(int moved) => Route.IsSafe(moved);

    public bool IsFinishField(int moved) => Route.IsFinish(moved);

    public bool IsStandardField(int moved) => Route.IsStandard(moved);

    public bool IsBeforeStandardFields(int moved) => Route.IsBeforeStandard(moved);

    public bool IsPassedStandardFields(int moved) => Route.IsPassedStandard(moved);

    /// <summary>
    /// Gives -1 off the shared track. On it the number wraps: without safe fields, with F 40, first
    /// field 38 and clockwise movement, moved 5 gives 38 + 4 = 42, which becomes 2.
    /// </summary>
    public int GetPieceNewPosition(int moved) => Route.Position(moved);

    public int GetPieceNewPosition(Piece piece, int distance) => GetPieceNewPosition(piece.moved + distance);

    public static int GetPieceNewMoved(Piece piece, int distance) => piece.moved + distance;

    public int GetSafeFieldIndex(int moved)
    {
        if (!Board.areSafeFields)
        {
            Error.Report("Player", "GetSafeFieldIndex", "no-safe-fields");
            return -1;
        }

        // A moved of 0 counts as before the track on both kinds of safe-field board, so it yields
        // 0 - 1 = -1 without a report.
        if (IsBeforeStandardFields(moved) || IsPassedStandardFields(moved))
        {
            return Route.SafeIndex(moved);
        }

        Error.Report("Player", "GetSafeFieldIndex", "unknown-position");
        return -1;
    }

    public Vector3 CalculatePiecePosition(Piece piece, int moved)
    {
        // Must come first: on an out-and-back route 0 also counts as before the shared track and
        // would ask the board for safe field -1.
        if (moved == 0)
        {
            return piece.startWorldPosition;
        }

        if (IsOutAndBack && IsBeforeStandardFields(moved))
        {
            return Board.GetSafeFieldPosition(id, moved - 1);
        }

        if ((IsOutAndBack && moved == S + 1) || (moved == 1 && Board.beginAtStartField))
        {
            return Board.GetFieldPosition(firstFieldNumber);
        }

        if (IsStandardField(moved))
        {
            return Board.GetFieldPosition(GetPieceNewPosition(moved));
        }

        if (Board.areSafeFields && IsPassedStandardFields(moved) && IsSafeField(moved))
        {
            // The index falls as the piece advances. With S 4 and F 40, a home column maps moved
            // 40 to 3 and 43 to 0; an out-and-back route maps 46 to 3 and 49 to 0, the reverse of
            // the way out, where moved 1 is index 0.
            var index = IsHomeColumn ? S + F - moved - 1 : (2 * S) + F + 1 - moved;
            return Board.GetSafeFieldPosition(id, index);
        }

        if (IsFinishField(moved))
        {
            return GetFinishFieldPosition(piece, moved);
        }

        // Reached by a moved value beyond the last finish field, for example.
        Error.Report("Player", "CalculatePiecePosition", "unknown-position");
        return Vector3.Zero;
    }

    public List<Vector3> GetMovePositions(Piece piece, int distance) => GetMovePositions(piece, distance, new List<Vector3>(Math.Max(distance, 0)));

    /// <summary>The path of a move written into <paramref name="positions"/>, which is cleared first.</summary>
    public List<Vector3> GetMovePositions(Piece piece, int distance, List<Vector3> positions)
    {
        positions.Clear();
        // Starts at 1, so the path leaves out the piece's present field and ends with its
        // destination; a distance of 0 or less gives an empty list.
        for (var i = 1; i <= distance; i++)
        {
            positions.Add(CalculatePiecePosition(piece, piece.moved + i));
        }

        return positions;
    }

    public Vector3 GetFinishFieldPosition(Piece piece, int moved) =>
        Board.isCommonFinish ? piece.finishWorldPosition : Board.GetFinishFieldPosition(id, moved - MF);

    public int GetPieceRemainingDistance(Piece piece) => GetPieceRemainingDistance(piece.moved);

    public int GetPieceRemainingDistance(int moved)
    {
        if (Board.areSafeFields)
        {
            return MF - moved;
        }

        // Without safe fields the target is the first finish field that holds no own piece. With
        // MF 40, FF 4, own pieces on 40 and 41 and moved 35, the result is 42 - 35 = 7. If all are
        // taken, the distance to MF is returned.
        for (var i = 0; i < FF; i++)
        {
            if (PiecesCountByMoved(MF + i) == 0)
            {
                return MF + i - moved;
            }
        }

        return MF - moved;
    }

    public int PiecesCountOnPosition(int position)
    {
        var count = 0;
        foreach (var piece in pieces)
        {
            if (piece is not null && piece.position == position)
            {
                count++;
            }
        }

        return count;
    }

    public int PiecesCountByMoved(int moved)
    {
        var count = 0;
        foreach (var piece in pieces)
        {
            if (piece is not null && piece.moved == moved)
            {
                count++;
            }
        }

        return count;
    }

    public PiecesGroup? GetPiecesGroupByMoved(int moved)
    {
        foreach (var group in piecesGroups)
        {
            if (group.moved == moved)
            {
                return group;
            }
        }

        return null;
    }

    public bool IsFieldOccupied(int moved) => PiecesCountByMoved(moved) > 0;
}
