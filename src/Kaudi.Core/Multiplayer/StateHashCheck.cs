using System.Globalization;
using Kaudi.Core.Services;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// This device's state hash after each move of the current game, and the host's hashes of moves this
/// device has not made yet (a bounded window). As soon as both are known for a move they are compared;
/// the first difference of a game is reported with both hashes, later ones only counted.
/// </summary>
public sealed class StateHashCheck
{
    /// <summary>How many host hashes of moves not yet made here are kept; the oldest goes first.</summary>
    public const int WINDOW = 64;

    private readonly List<ulong> mOwn = [];
    private readonly SortedDictionary<int, ulong> mHostAhead = [];
    private bool mReported;

    /// <summary>The hash right after each move of the current game, local and replayed alike.</summary>
    public IReadOnlyList<ulong> Own => mOwn;

    /// <summary>The last move (from 0) whose hash was compared with the host's; -1 before the first.</summary>
    public int LastComparedMove { get; private set; } = -1;

    /// <summary>The host's hash of <see cref="LastComparedMove"/>.</summary>
    public ulong LastComparedHash { get; private set; }

    /// <summary>Moves of the current game whose hash differed from the host's.</summary>
    public int Mismatches { get; private set; }

    /// <summary>A new game: no hashes, nothing compared, nothing reported.</summary>
    public void Clear()
    {
        mOwn.Clear();
        mHostAhead.Clear();
        mReported = false;
        LastComparedMove = -1;
        LastComparedHash = 0;
        Mismatches = 0;
    }

    /// <summary>This device made or replayed its next move; the host's hash of it is compared when known.</summary>
    public void AddOwn(ulong hash)
    {
        mOwn.Add(hash);
        var move = mOwn.Count - 1;
        if (mHostAhead.Remove(move, out var hostHash))
        {
            Compare(move, hostHash);
        }
    }

    /// <summary>The host's hash after <paramref name="move"/>; compared at once when this device has made that move.</summary>
    public void AddHost(int move, ulong hostHash)
    {
        if (move < 0)
        {
            return;
        }

        if (move < mOwn.Count)
        {
            Compare(move, hostHash);
            return;
        }

        if (!mHostAhead.ContainsKey(move) && mHostAhead.Count >= WINDOW)
        {
            mHostAhead.Remove(mHostAhead.Keys.First());
        }

        mHostAhead[move] = hostHash;
    }

    /// <summary>False when this device's hash after <paramref name="move"/> differs from the host's; true when equal or unknown.</summary>
    public bool Compare(int move, ulong hostHash)
    {
        if (move < 0 || move >= mOwn.Count)
        {
            return true;
        }

        LastComparedMove = move;
        LastComparedHash = hostHash;
        if (mOwn[move] == hostHash)
        {
            return true;
        }

        Mismatches++;
        if (!mReported)
        {
            mReported = true;
            Error.Report("Multiplayer", "CheckStateHash", "state-hash-differs-from-host;\r\nmove-" + move.ToString(CultureInfo.InvariantCulture)
                + ";own-" + Hex(mOwn[move]) + ";host-" + Hex(hostHash), false);
        }

        return false;
    }

    public static string Hex(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);
}
