/*
 * Tests the short roll that DiceTumble shows when a die's rotation changes. The tumble keeps what
 * it last saw of each die between calls, so the order of the calls and their times, in seconds,
 * make up each scenario. Results are compared with CoordinateConversion.Transform, the die at
 * rest.
 */
using System.Numerics;
using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Scene;

namespace Kaudi.Desktop.Tests.Rendering;

public class DiceTumbleTests
{
    private static SceneNode Die()
    {
        var dice = new SceneNode("Dice") { LocalPosition = new Vector3(10, -4, -1.5f), LocalScale = new Vector3(1.2f) };
        var die = new SceneNode("Dice1") { LocalRotation = Rotations.Euler(90, 90, 0), LocalScale = new Vector3(5) };
        dice.AddChild(die);
        return die;
    }

    [Fact]
    public void ThrownDieRollsForAMomentThenRestsOnTheThrownFace()
    {
        var tumble = new DiceTumble();
        var die = Die();
        Assert.Equal(CoordinateConversion.Transform(die), tumble.Transform(die, 1));

        var thrown = Rotations.Euler(0, 180, 270);
        // Nothing announces a throw: the changed rotation is noticed at the next Transform call,
        // here at time 2, which starts the roll.
        die.LocalRotation = thrown;
        var atRest = CoordinateConversion.Transform(die);
        foreach (var after in new[] { 0, 0.1, DiceTumble.SECONDS / 2 })
        {
            Assert.NotEqual(atRest, tumble.Transform(die, 2 + after));
        }

        // Equality is exact, so the roll must leave no remainder once its time is up.
        Assert.Equal(atRest, tumble.Transform(die, 2 + DiceTumble.SECONDS));
        // The roll lives only in the returned matrix; the scene node keeps the thrown rotation.
        Assert.Equal(thrown, die.LocalRotation);
    }

    [Fact]
    public void DieSeenForTheFirstTimeOrAgainAfterAFrameWithoutItRestsAtOnce()
    {
        var tumble = new DiceTumble();
        var die = Die();
        tumble.Transform(die, 1);
        // The first call closes the frame in which the die was seen, the second a frame without
        // it, and that drops the die from memory. The new rotation below then counts as a first
        // sight, not as a throw.
        tumble.ForgetUnseen();
        tumble.ForgetUnseen();

        die.LocalRotation = Rotations.Euler(0, 0, 90);

        Assert.Equal(CoordinateConversion.Transform(die), tumble.Transform(die, 1.1));
    }
}
