namespace Kaudi.Core.Rules;

/// <summary>
/// The legal moves of one seat for the current throw, filled by
/// <see cref="Game.GameController.ListMoves"/> without changing anything, and reused from throw to
/// throw. Besides the moves it keeps, per piece alone and with its group, which entries of the dice
/// combinations move it (each die, then sums of two, then all three).
/// </summary>
public sealed class MoveList
{
    public const int MAX_ENTRIES = 7;

    private const int PIECES = 4;

    private readonly bool[] mPossible = new bool[PIECES * 2 * MAX_ENTRIES];
    private readonly int[] mCount = new int[PIECES * 2];
    private readonly List<Move> mMoves = new(PIECES * 2 * MAX_ENTRIES);
    private readonly int[] mDistances = new int[MAX_ENTRIES];
    private int mDistanceCount;

    /// <summary>The seat the moves are for; 0 before the first listing.</summary>
    public int Seat { get; private set; }

    public IReadOnlyList<Move> Moves => mMoves;

    public int Count => mMoves.Count;

    /// <summary>Whether a group's move is listed.</summary>
    public bool HasGroupMoves { get; private set; }

    public bool Contains(Move move) => mMoves.Contains(move);

    /// <summary>The fields each entry of the dice combinations goes, as the listing read them.</summary>
    public ReadOnlySpan<int> Distances => mDistances.AsSpan(0, mDistanceCount);

    /// <summary>For each entry of the dice combinations, whether it moves the piece (or its group).</summary>
    public ReadOnlySpan<bool> Possibilities(int pieceId, bool group)
    {
        var slot = Slot(pieceId, group);
        return mPossible.AsSpan(slot * MAX_ENTRIES, mCount[slot]);
    }

    internal void Clear(int seat, ReadOnlySpan<int> distances)
    {
        Seat = seat;
        mDistanceCount = Math.Min(distances.Length, MAX_ENTRIES);
        distances[..mDistanceCount].CopyTo(mDistances);
        mMoves.Clear();
        HasGroupMoves = false;
        Array.Clear(mCount);
    }

    /// <summary>Room for the entries of a piece alone or with its group; <see cref="SetCount"/> says how many were written.</summary>
    internal Span<bool> Entries(int pieceId, bool group) => mPossible.AsSpan(Slot(pieceId, group) * MAX_ENTRIES, MAX_ENTRIES);

    internal void SetCount(int pieceId, bool group, int count) => mCount[Slot(pieceId, group)] = count;

    internal void Add(Move move)
    {
        mMoves.Add(move);
        HasGroupMoves |= move.Group;
    }

    private static int Slot(int pieceId, bool group) => ((pieceId - 1) * 2) + (group ? 1 : 0);
}
