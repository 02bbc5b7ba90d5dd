using Kaudi.Engine.Platform;

namespace Kaudi.Core.Rules;

/// <summary>
/// What a throw of a dice setting shows when drawn from a source, by the draws the dice themselves
/// make: the points as the dice panel lists them (each die, or one figure for a single cubical die
/// and for cowries) and, for cowries, which shells face up.
/// </summary>
public static class ThrowDraw
{
    /// <summary>Fills <paramref name="points"/> (room for three) and, for cowries, <paramref name="facingUp"/> (room for seven); the number of points written.</summary>
    public static int Draw(DiceController.DiceType type, int count, int longModel, IRandomSource dice, Span<int> points, Span<bool> facingUp)
    {
        if (type == DiceController.DiceType.Cowries)
        {
            var shells = facingUp[..count];
            Cowries.Draw(dice, shells);
            points[0] = Cowries.PointsFor(count, shells.Count(true));
            return 1;
        }

        Span<int> sides = stackalloc int[3];
        var isLong = type == DiceController.DiceType.LongDice;
        NumberedDice.DrawSides(dice, isLong ? 4 : 6, sides[..count]);
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            points[i] = isLong ? LongDice.Faces(longModel)[sides[i]] : sides[i] + 1;
            total += points[i];
        }

        if (count > 1)
        {
            return count;
        }

        points[0] = total;
        return 1;
    }
}
