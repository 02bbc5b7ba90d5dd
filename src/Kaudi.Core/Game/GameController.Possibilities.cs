using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Game;

/// <summary>The move possibilities of a piece for the current throw, with used dice taken out.</summary>
public sealed partial class GameController
{
    /// <summary>The computer's moves listed where its throw was checked, what they were listed from, and whether it has a move.</summary>
    private readonly MoveList mKeptMoves = new();
    private ListingStamp mKeptStamp;
    private bool mKeptAnyMove;

    public bool[]? GetDicePointsMovePossibilities(Piece piece, bool group)
    {
        if (group && maxPiecesOnField < 2)
        {
            return null;
        }

        var possibilities = new bool[Dice.diceCombinations.Count];
        FillDicePointsMovePossibilities(piece, group, possibilities);
        return possibilities;
    }

    /// <summary>
    /// The same as <see cref="GetDicePointsMovePossibilities"/> written into <paramref name="into"/>
    /// (room for seven entries); the number of entries, 0 where it gives none.
    /// </summary>
    public int FillDicePointsMovePossibilities(Piece piece, bool group, Span<bool> into)
    {
        var combinations = CollectionsMarshal.AsSpan(Dice.diceCombinations);
        var player = GetPlayer(piece.playerId);
        var rules = player.ReadRules();
        return FillDicePointsMovePossibilities(player, ref rules, piece, group, into, combinations, UsedEntries(combinations.Length));
    }

    /// <summary>The possibilities written into <paramref name="into"/>, less the entries of <paramref name="usedEntries"/> (a bit per entry).</summary>
    private int FillDicePointsMovePossibilities(
        Player player, ref MoveRules rules, Piece piece, bool group, Span<bool> into, ReadOnlySpan<int> combinations, int usedEntries)
    {
        if (group && maxPiecesOnField < 2)
        {
            return 0;
        }

        var possibilities = into[..combinations.Length];
        player.FillDicePointsMovePossibilities(ref rules, piece, combinations, group, possibilities);
        for (var entry = 0; usedEntries != 0 && entry < possibilities.Length; entry++)
        {
            if (((usedEntries >> entry) & 1) != 0)
            {
                possibilities[entry] = false;
            }
        }

        return possibilities.Length;
    }

    /// <summary>A bit per entry of the dice combinations whose move takes a die already used by this throw; none with one die.</summary>
    private int UsedEntries(int entries) => Dice.numberOfDice < 2 ? 0 : UsedEntries(entries, Dice.numberOfDice);

    private int UsedEntries(int entries, int dice)
    {
        var mask = 0;
        for (var entry = 0; entry < entries; entry++)
        {
            if (MoveTypeInfo.Of(MoveTypeInfo.OfEntry(entry, dice), dice) is { } info && UsesUsedDice(info))
            {
                mask |= 1 << entry;
            }
        }

        return mask;
    }

    /// <summary>A move of dice already used by an earlier move of this throw; the one-step and whole-throw moves never are.</summary>
    private bool UsesUsedDice(in MoveTypeInfo info)
    {
        if (info.Type <= MoveType.WholeThrow)
        {
            return false;
        }

        var used = Turn.DiceUsed;
        for (var die = 0; die < used.Length; die++)
        {
            if (used[die] && info.Uses(die))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the current seat has a move with the throw, or with <paramref name="remainingDice"/>
    /// with the dice of the throw not used yet. For the computer the moves are listed as well, and
    /// its choice reads them (<see cref="KeptMoves"/>) while nothing changes.
    /// </summary>
    internal bool IsAnyMovePossible(bool remainingDice) => IsAnyMovePossible(remainingDice, IsComputerTurn);

    /// <summary>As <see cref="IsAnyMovePossible(bool)"/>, where the caller knows whether the computer plays the seat.</summary>
    private bool IsAnyMovePossible(bool remainingDice, bool computer)
    {
        var player = CurrentPlayer;
        if (!computer)
        {
            return player.IsAnyMovePossible(remainingDice ? Dice.diceRemainingCombinations : Dice.diceCombinations);
        }

        var stamp = StampOf(player.id);
        if (mKeptStamp != stamp)
        {
            ListMoves(player.id, mKeptMoves);
            mKeptAnyMove = mKeptMoves.Count > 0 || player.HasMoveTheListingLeavesOut(remainingDice);
            mKeptStamp = stamp;
        }

        return mKeptAnyMove;
    }

    /// <summary>The moves listed for <paramref name="seat"/> when the throw was checked, while the position, the throw and its used dice are as they were then; else null.</summary>
    internal MoveList? KeptMoves(int seat) => mKeptStamp.Seat != 0 && mKeptStamp == StampOf(seat) ? mKeptMoves : null;

    /// <summary>What a listing of <paramref name="seat"/>'s moves is made from, besides the rule options a game keeps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ListingStamp StampOf(int seat)
    {
        var used = Turn.DiceUsed;
        var mask = 0;
        for (var die = 0; die < used.Length; die++)
        {
            mask |= used[die] ? 1 << die : 0;
        }

        return new ListingStamp(seat, mApp.Board.PositionVersion, Dice.ThrowCount, mask);
    }

    /// <summary>
    /// Lists the legal moves of <paramref name="seat"/> for the current throw, changing nothing: per
    /// piece, alone and then with its group, each dice entry that moves it, and the last step with
    /// cowries.
    /// </summary>
    public void ListMoves(int seat, MoveList into)
    {
        var combinations = CollectionsMarshal.AsSpan(Dice.diceCombinations);
        into.Clear(seat, combinations);
        FillMoves(seat, GetPlayer(seat), into, combinations);
    }

    private void FillMoves(int seat, Player player, MoveList into, ReadOnlySpan<int> combinations)
    {
        var usedEntries = UsedEntries(combinations.Length);
        var rules = player.ReadRules();
        var cowries = Dice.diceType == DiceController.DiceType.Cowries;
        var dice = Dice.numberOfDice;

        foreach (var piece in player.Pieces)
        {
            var grace = piece.inStartHouse && rules.EnterOnlyWithGrace && !rules.FirstEnterWithAnyThrow && rules.Grace;
            for (var g = 0; g < 2; g++)
            {
                var group = g == 1;
                if (group && piece.group is null)
                {
                    continue;
                }

                var entries = into.Entries(piece.id, group);
                int count;
                if (group && EarlierMember(player, piece) is { } earlier)
                {
                    // A group moves as one: its entries are the same for each of its pieces.
                    var listed = into.Possibilities(earlier.id, true);
                    listed.CopyTo(entries);
                    count = listed.Length;
                }
                else
                {
                    count = FillDicePointsMovePossibilities(player, ref rules, piece, group, entries, combinations, usedEntries);
                }

                into.SetCount(piece.id, group, count);
                for (var entry = 0; entry < count; entry++)
                {
                    if (entries[entry])
                    {
                        into.Add(new Move(seat, piece.id, group, grace ? MoveType.OneStep : EntryType(cowries, dice, entry)));
                    }
                }
            }

            if (cowries && player.IsCowriesLastStep(piece) && CanGo(player, ref rules, piece, piece.group is not null, 1))
            {
                into.Add(new Move(seat, piece.id, piece.group is not null, MoveType.OneStep));
            }
        }
    }

    /// <summary>A piece listed before <paramref name="piece"/> in the same group, if there is one.</summary>
    private static Piece? EarlierMember(Player player, Piece piece)
    {
        foreach (var other in player.Pieces)
        {
            if (other == piece)
            {
                return null;
            }

            if (other.group == piece.group)
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>The move type of an entry of the dice combinations for a piece: a grace entry goes one step.</summary>
    public MoveType TypeOfEntry(Piece piece, int entry) => IsGraceEntry(piece) ? MoveType.OneStep : EntryType(entry);

    /// <summary>The move type of an entry of the dice combinations for a piece that does not enter on grace.</summary>
    private MoveType EntryType(int entry) => EntryType(Dice.diceType == DiceController.DiceType.Cowries, Dice.numberOfDice, entry);

    private static MoveType EntryType(bool cowries, int dice, int entry) => cowries ? MoveType.WholeThrow : MoveTypeInfo.OfEntry(entry, dice);

    /// <summary>The fields a move of this type goes with the current throw; 0 for a type the dice do not have.</summary>
    public int DistanceOf(MoveType type) => MoveTypeInfo.Of(type, Dice.numberOfDice)?.Distance(Dice) ?? 0;

    /// <summary>A start-house piece that enters on a grace throw while any throw does not let one out: one step.</summary>
    public bool IsGraceEntry(Piece piece) =>
        piece.inStartHouse && pieceEnterOnlyWithGrace && !firstPieceEnterWithAnyThrow && Dice.grace;

    private readonly record struct ListingStamp(int Seat, int PositionVersion, int ThrowCount, int UsedDice);

    private static bool CanGo(Player player, ref MoveRules rules, Piece piece, bool group, int distance) =>
        group
            ? piece.group is { piecesCount: > 0 } pieces && player.CanMovePieceOrGroup(ref rules, pieces.pieces[0], pieces, distance)
            : player.CanMovePieceOrGroup(ref rules, piece, null, distance);
}
