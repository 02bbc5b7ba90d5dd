using System.Runtime.InteropServices;
using Kaudi.Core.Game;

namespace Kaudi.Core.Rules;

/// <summary>Which moves a throw offers the seat, and marking the pieces that can make one.</summary>
public sealed partial class Player
{
    public bool[] DicePointsMovePossibilities(Piece piece, List<int> diceCombinations, bool group)
    {
        var result = new bool[diceCombinations.Count];
        FillDicePointsMovePossibilities(piece, diceCombinations, group, result);
        return result;
    }

    /// <summary>Writes into <paramref name="result"/> whether each combination moves the piece or its group.</summary>
    public void FillDicePointsMovePossibilities(Piece piece, List<int> diceCombinations, bool group, Span<bool> result)
    {
        var rules = ReadRules();
        FillDicePointsMovePossibilities(ref rules, piece, CollectionsMarshal.AsSpan(diceCombinations), group, result);
    }

    /// <summary>As <see cref="FillDicePointsMovePossibilities(Piece, List{int}, bool, Span{bool})"/> with the rules read once.</summary>
    internal void FillDicePointsMovePossibilities(ref MoveRules rules, Piece piece, ReadOnlySpan<int> distances, bool group, Span<bool> result)
    {
        for (var i = 0; i < distances.Length; i++)
        {
            var distance = distances[i];
            var same = FirstIndexOf(distances, distance, i);
            if (same < i)
            {
                // Dice with equal points give equal sums: the answer is known.
                result[i] = result[same];
                continue;
            }

            result[i] = group
                ? piece.group is { piecesCount: > 0 } pieceGroup && CanMovePieceOrGroup(ref rules, pieceGroup.pieces[0], pieceGroup, distance)
                : CanMovePieceOrGroup(ref rules, piece, null, distance);
        }
    }

    /// <summary>With cowries and a throw that earns another turn, a piece one step from the finish may take that step.</summary>
    public bool IsCowriesLastStep(Piece piece)
    {
        var dice = mApp.DiceController;
        return dice.diceType == DiceController.DiceType.Cowries && dice.anotherTurn && GetPieceRemainingDistance(piece) == 1;
    }

    public bool IsAnyMovePossible(List<int> diceCombinations)
    {
        var rules = ReadRules();
        var distances = CollectionsMarshal.AsSpan(diceCombinations);
        foreach (var piece in Pieces)
        {
            for (var i = 0; i < distances.Length; i++)
            {
                var distance = distances[i];
                if (FirstIndexOf(distances, distance, i) < i)
                {
                    continue;
                }

                if (CanMovePieceOrGroup(ref rules, piece, null, distance)
                    || (piece.group is { piecesCount: > 0 } group && CanMovePieceOrGroup(ref rules, group.pieces[0], group, distance)))
                {
                    return true;
                }
            }

            if (IsCowriesLastStep(piece))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The moves <see cref="IsAnyMovePossible"/> counts that a listing of the seat's moves leaves out:
    /// the cowries' last step where that step is not open, and a group's move where no field takes two pieces.
    /// </summary>
    internal bool HasMoveTheListingLeavesOut(bool remainingDice)
    {
        var dice = mApp.DiceController;
        var lastStep = dice.diceType == DiceController.DiceType.Cowries && dice.anotherTurn;
        var groups = mApp.GameController.maxPiecesOnField < 2;
        if (!lastStep && !groups)
        {
            return false;
        }

        // The rules are read at the first group: where no field takes two pieces there rarely is one.
        var rules = default(MoveRules);
        var read = false;
        foreach (var piece in Pieces)
        {
            if (lastStep && GetPieceRemainingDistance(piece) == 1)
            {
                return true;
            }

            if (groups && piece.group is { piecesCount: > 0 } group)
            {
                if (!read)
                {
                    rules = ReadRules();
                    read = true;
                }

                foreach (var distance in remainingDice ? dice.diceRemainingCombinations : dice.diceCombinations)
                {
                    if (CanMovePieceOrGroup(ref rules, group.pieces[0], group, distance))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    public bool IsOnlyOnePossibleMove(List<int> diceCombinations)
    {
        var single = 0;
        var singleInStartHouse = 0;
        foreach (var piece in Pieces)
        {
            var options = 0;
            foreach (var distance in diceCombinations)
            {
                if (CanMovePieceOrGroup(piece, null, distance))
                {
                    options++;
                }

                if (CanGroupMove(piece, distance))
                {
                    options++;
                }

                if (IsCowriesLastStep(piece))
                {
                    options++;
                }

                if (options >= 2)
                {
                    return false;
                }
            }

            if (options == 1)
            {
                single++;
                if (piece.inStartHouse)
                {
                    singleInStartHouse++;
                }
            }
        }

        if (single == 1)
        {
            return true;
        }

        return mApp.DiceController.grace && single == singleInStartHouse;
    }

    public void MarkPossiblePieces(List<int> diceCombinations)
    {
        foreach (var piece in Pieces)
        {
            if (piece.marked)
            {
                continue;
            }

            foreach (var distance in diceCombinations)
            {
                if (CanMovePieceOrGroup(piece, null, distance))
                {
                    piece.marked = true;
                    break;
                }

                if (CanGroupMove(piece, distance))
                {
                    foreach (var member in piece.group!.pieces)
                    {
                        member.marked = true;
                    }

                    break;
                }
            }

            if (!piece.marked && IsCowriesLastStep(piece))
            {
                piece.marked = true;
            }
        }
    }

    public void UnmarkPieces()
    {
        foreach (var piece in Pieces)
        {
            piece.marked = false;
        }
    }

    /// <summary>The first index before <paramref name="before"/> that holds <paramref name="distance"/>, else <paramref name="before"/>; a throw has seven at most.</summary>
    private static int FirstIndexOf(ReadOnlySpan<int> distances, int distance, int before)
    {
        for (var i = 0; i < before; i++)
        {
            if (distances[i] == distance)
            {
                return i;
            }
        }

        return before;
    }

    private bool CanGroupMove(Piece piece, int distance) =>
        piece.group is { piecesCount: > 0 } group && CanMovePieceOrGroup(group.pieces[0], group, distance);
}
