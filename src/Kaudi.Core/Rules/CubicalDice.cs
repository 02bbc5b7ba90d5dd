/*
 * Supplies the six-sided rules for the dice in play: which throws earn another turn or grace, how
 * sides map to points, and how a model is turned to show a side. SetNumberOfDice must run before a
 * throw counts, since it rebuilds the models, sizes them to the board's room and gives them a
 * first result. Throwing itself is left to the base class.
 */
using System.Numerics;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>One to three ordinary six-sided dice.</summary>
public sealed class CubicalDice : NumberedDice
{
    private static readonly float[][] X_POSITIONS = [[0], [-3.5f, 3.5f], [-7, 0, 7]];

    public CubicalDice(KaudiApp app)
        : base(app, "CubicalDice", new Vector3(0.5f))
    {
        numberOfDice = 1;
    }

    /// <summary>
    /// Triple five is tested die by die because its sum, 15, also comes from 4, 5 and 6.
    /// </summary>
    public override bool anotherTurn => numberOfDice switch
    {
        1 => dice1Points == 6,
        2 => points is 12 or 2,
        _ => points is 18 or 3 || (dice1Points == 5 && dice2Points == 5 && dice3Points == 5),
    };

    /// <summary>
    /// Two dice qualify as any pair or as 1 with 6; 2 with 5 also makes 7 but fails.
    /// </summary>
    public override bool grace => numberOfDice switch
    {
        1 => dice1Points == 6,
        2 => dice1Points == dice2Points || (dice1Points + dice2Points == 7 && (dice1Points == 1 || dice1Points == 6)),
        _ => dice1Points == dice2Points && dice2Points == dice3Points,
    };

    protected override int SidesCount => 6;

    /// <summary>Half a die turned by its jitter.</summary>
    protected override Vector2 ModelReach => new(3.1f);

    public void SetNumberOfDice(int number)
    {
        if (number is < 1 or > 3)
        {
            Error.Report("CubicalDice", "SetNumberOfDice", "wrong-number");
            // A bad count is reported and play goes on with two dice.
            number = 2;
        }

        numberOfDice = number;
        Clear();
        var board = App.Board;
        normalSize = board.cubicalDiceNormalSize;
        smallSize = board.cubicalDiceSmallSize;
        node.LocalScale = smallSize;
        node.LocalPosition = Vector3.Zero;
        var xs = X_POSITIONS[number - 1];
        for (var i = 1; i <= number; i++)
        {
            AddModel(MODEL_NAMES[i - 1], VisualKind.CubicalDie, new Vector3(xs[i - 1], 0, 0), 5);
        }

        FitInto(board.diceRoom);
        // Set again after FitInto, so the node takes smallSize as it stands once fitted.
        node.LocalScale = smallSize;

        // Uses the stream's Resting source; ThrowDice draws from Next instead.
        Throw(App.DiceController.Stream.Resting());
    }

    public override int GetPoints(int side) => side + 1;

    /// <summary>
    /// Clamps instead of rejecting: 0 gives side 0 and 9 gives side 5.
    /// </summary>
    public override int GetSide(int points) => Math.Clamp(points, 1, 6) - 1;

    public override Vector3 GetAngle(int side)
    {
        switch (side)
        {
            case 0:
                return new Vector3(90 * RandomRange(0, 4), 90, 0);
            case 1:
                return RandomRange(0, 2) == 0 ? new Vector3(270, 0, 0) : new Vector3(90, 0, 180);
            case 2:
                return new Vector3(0, 0, 90 * RandomRange(0, 4));
            case 3:
                return new Vector3(0, 180, 90 * RandomRange(0, 4));
            case 4:
                return new Vector3(90 * RandomRange(0, 4), 270, 270);
            default:
                return new Vector3((180 * RandomRange(0, 2)) + 90, 270, 0);
        }
    }

    protected override Vector3 Jitter() => new(RandomRange(-5, 5), RandomRange(-15, 15), RandomRange(-10, 10));
}
