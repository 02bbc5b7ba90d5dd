/*
 * Keeps the points of up to three dice and turns their models to match. Throw draws a side for
 * each die, while SetPoints takes points already known; both store a die's points and then rotate
 * its model. Subclasses supply the number of sides, the mapping between sides and points, the
 * angle of a side and the jitter added to it.
 */
using Kaudi.Engine.Platform;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>Long and cubical dice: a few dice, each showing the points of one side.</summary>
public abstract class NumberedDice : DiceKind
{
    /// <summary>The names of the models of die 1 to 3.</summary>
    protected static readonly string[] MODEL_NAMES = ["Dice1", "Dice2", "Dice3"];

    protected NumberedDice(KaudiApp app, string name, System.Numerics.Vector3 smallSize)
        : base(app, name, smallSize)
    {
    }

    private readonly int[] mDicePoints = new int[3];

    /// <summary>
    /// Must stay within 0 to 3, the length of mDicePoints: Throw slices a span of three by it.
    /// </summary>
    public int numberOfDice { get; protected set; }

    public override int points
    {
        get
        {
            // Counts the dice in play alone: with numberOfDice 2 and stored points 4, 1, 3 the
            // total is 5.
            var total = 0;
            for (var i = 0; i < numberOfDice; i++)
            {
                total += mDicePoints[i];
            }

            return total;
        }
    }

    public int dice1Points => mDicePoints[0];

    public int dice2Points => mDicePoints[1];

    public int dice3Points => mDicePoints[2];

    protected abstract int SidesCount { get; }

    public abstract int GetPoints(int side);

    public abstract int GetSide(int points);

    /// <summary>True when one side of a die of this kind shows <paramref name="points"/>.</summary>
    public bool IsFace(int points)
    {
        for (var side = 0; side < SidesCount; side++)
        {
            if (GetPoints(side) == points)
            {
                return true;
            }
        }

        return false;
    }

    public abstract System.Numerics.Vector3 GetAngle(int side);

    protected abstract System.Numerics.Vector3 Jitter();

    public override void Throw(IRandomSource dice)
    {
        Span<int> sides = stackalloc int[3];
        // The sides are all drawn before a model turns, so no call to Jitter falls between two
        // draws.
        DrawSides(dice, SidesCount, sides[..numberOfDice]);
        for (var i = 1; i <= numberOfDice; i++)
        {
            mDicePoints[i - 1] = GetPoints(sides[i - 1]);
            Rotate(Model(i), sides[i - 1]);
        }
    }

    /// <summary>The side each die lands on: one draw per die, in order.</summary>
    public static void DrawSides(IRandomSource dice, int sidesCount, Span<int> sides)
    {
        for (var i = 0; i < sides.Length; i++)
        {
            sides[i] = dice.Range(0, sidesCount);
        }
    }

    /// <summary>
    /// Zeroes the points but leaves the models at the angle they last had.
    /// </summary>
    public override void ForgetThrow() => Array.Clear(mDicePoints);

    public void SetPoints(int[] sidesPoints)
    {
        // Stops at the shorter count: with two dice and one value, die 2 keeps its earlier points
        // and angle.
        for (var i = 1; i <= numberOfDice && i <= sidesPoints.Length; i++)
        {
            mDicePoints[i - 1] = sidesPoints[i - 1];
            Rotate(Model(i), GetSide(sidesPoints[i - 1]));
        }
    }

    public void Rotate(SceneNode? model, int side)
    {
        // Without a model just the turning is skipped; the callers have already stored the points.
        if (model is null)
        {
            return;
        }

        model.SetLocalEulerAngles(GetAngle(side) + Jitter());
    }

    protected SceneNode? Model(int index) => ModelAt(index - 1, MODEL_NAMES[index - 1]);
}
