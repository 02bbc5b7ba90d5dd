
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

        var possibilities = GetPlayer(piece.playerId).DicePointsMovePossibilities(piece, Dice.diceCombinations, group);
        var cleared = Dice.numberOfDice == 3 ? CLEARED_BY_DIE_OF_THREE : Dice.numberOfDice == 2 ? CLEARED_BY_DIE_OF_TWO : [];
        bool[] used = [Dice.dice1Used, Dice.dice2Used, Dice.dice3Used];
        for (var die = 0; die < cleared.Length; die++)
        {
            if (!used[die])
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

        return possibilities;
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
