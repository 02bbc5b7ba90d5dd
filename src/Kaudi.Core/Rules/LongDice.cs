using System.Numerics;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>Four-sided sticks, two or three of them; the two models differ in their faces.</summary>
public sealed class LongDice : NumberedDice
{
    private static readonly int[][] MODEL_POINTS = [[1, 2, 5, 6], [1, 3, 4, 6]];
    private static readonly float[][] X_POSITIONS = [[-3.75f, 3.75f], [-7.5f, 0, 7.5f]];

    /// <summary>Sticks turned to lie along x, end to end: a quarter turn of the whole object.</summary>
    private static readonly Quaternion TURNED = Rotations.Euler(0, 0, 90);

    /// <summary>How far apart turned sticks lie, end to end, in the object's own units.</summary>
    private const float END_TO_END = 21.4f;

    public LongDice(KaudiApp app)
        : base(app, "LongDice", new Vector3(0.4f))
    {
        numberOfDice = 3;
    }

    public int mModelType { get; private set; }

    public override bool anotherTurn => numberOfDice == 3 ? points is 18 or 15 or 3 : points is 12 or 2;

    public override bool grace =>
        numberOfDice == 3 ? dice1Points == dice2Points && dice2Points == dice3Points : dice1Points == dice2Points;

    protected override int SidesCount => 4;

    /// <summary>Half a stick standing along y, turned by its jitter.</summary>
    protected override Vector2 ModelReach => new(4, 10.3f);

    public void SetNumberOfDice(int number)
    {
        if (number is not (2 or 3))
        {
            Error.Report("LongDice", "SetNumberOfDice", "wrong-number");
            number = 3;
        }

        numberOfDice = number;
        Clear();
        var board = App.Board;
        normalSize = board.longDiceNormalSize;
        smallSize = board.longDiceSmallSize;
        node.LocalScale = smallSize;
        node.LocalPosition = Vector3.Zero;
        mModelType = App.DiceController.longDiceType == 1 ? 1 : 0;
        var xs = X_POSITIONS[number - 2];
        for (var i = 1; i <= number; i++)
        {
            AddModel(MODEL_NAMES[i - 1], VisualKind.LongDie, new Vector3(xs[i - 1], 0, 0), 5, mModelType);
        }

        LieInto(board.diceRoom);
        node.LocalScale = smallSize;

        Throw(App.DiceController.Stream.Resting());
    }

    /// <summary>
    /// Standing side by side, or turned end to end where a room is too low for standing sticks
    /// (the Ludo yard's strip): whichever shows them larger.
    /// </summary>
    private void LieInto(Vector2 room)
    {
        node.LocalRotation = Quaternion.Identity;
        var standing = MathF.Min(normalSize.X, Fit(room));
        LayInAColumn(END_TO_END);
        var turned = MathF.Min(normalSize.X, Fit(new Vector2(room.Y, room.X)));
        if (turned > standing)
        {
            node.LocalRotation = TURNED;
            FitInto(new Vector2(room.Y, room.X));
            return;
        }

        var xs = X_POSITIONS[numberOfDice - 2];
        for (var i = 0; i < numberOfDice; i++)
        {
            node.GetChild(i).LocalPosition = new Vector3(xs[i], 0, 0);
        }

        FitInto(room);
    }

    public override int GetPoints(int side) => MODEL_POINTS[mModelType][side];

    /// <summary>The points on the four sides of a long die of a model.</summary>
    public static IReadOnlyList<int> Faces(int model) => MODEL_POINTS[model];

    public override int GetSide(int points) => points switch
    {
        2 or 3 => 1,
        4 or 5 => 2,
        6 => 3,
        _ => 0,
    };

    public override Vector3 GetAngle(int side)
    {
        var r = RandomRange(0, 2);
        return side switch
        {
            0 => new Vector3(0, 0, 180 * r),
            1 => new Vector3(180 * r, 270, 0),
            2 => new Vector3(180 * r, 90, 0),
            _ => new Vector3(0, 180, 180 * r),
        };
    }

    protected override Vector3 Jitter() => new(RandomRange(-6, 6), RandomRange(-20, 20), RandomRange(-6, 6));
}
