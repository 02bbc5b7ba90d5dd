
namespace Kaudi.Core.Game;

/// <summary>The move possibilities of a piece for the current throw, with used dice taken out.</summary>
public sealed partial class GameController
{
    private static readonly int[][] CLEARED_BY_DIE_OF_THREE = [[1, 4, 5, 7], [2, 4, 6, 7], [3, 5, 6, 7]];
    private static readonly int[][] CLEARED_BY_DIE_OF_TWO = [[1, 3], [2, 3]];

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
        if (group && maxPiecesOnField < 2)
        {
            return 0;
        }

        var combinations = Dice.diceCombinations;
        var possibilities = into[..combinations.Count];
        GetPlayer(piece.playerId).FillDicePointsMovePossibilities(piece, combinations, group, possibilities);
        var cleared = Dice.numberOfDice == 3 ? CLEARED_BY_DIE_OF_THREE : Dice.numberOfDice == 2 ? CLEARED_BY_DIE_OF_TWO : [];
        for (var die = 0; die < cleared.Length; die++)
        {
            var used = die switch
            {
                0 => Dice.dice1Used,
                1 => Dice.dice2Used,
                _ => Dice.dice3Used,
            };
            if (!used)
            {
                continue;
            }

            foreach (var type in cleared[die])
            {
                if (type - 1 < possibilities.Length)
                {
                    possibilities[type - 1] = false;
                }
            }
        }

        return possibilities.Length;
    }

    public int GetPointsBasedOnDicePointsMovePossibility(int type) => type switch
    {
        1 => Dice.dice1Points,
        2 => Dice.dice2Points,
        3 => Dice.numberOfDice == 3 ? Dice.dice3Points : Dice.dice1Points + Dice.dice2Points,
        4 => Dice.dice1Points + Dice.dice2Points,
        5 => Dice.dice1Points + Dice.dice3Points,
        6 => Dice.dice2Points + Dice.dice3Points,
        7 => Dice.dice1Points + Dice.dice2Points + Dice.dice3Points,
        _ => 0,
    };
}
