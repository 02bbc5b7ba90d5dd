/*
 * Tests the small motion helpers that move, turn or hide a scene node as the app ticks. All share
 * one node, attached to the scene root in the constructor, and each helper acts on it once enabled
 * or started. Run turns seconds into sixtieth-second frames, and AngleZ reads the resulting
 * rotation back in degrees.
 */
using System.Numerics;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Services;

public class MotionTests
{
    private const float FRAME = 1f / 60;

    private readonly KaudiApp mApp = KaudiApp.CreateHeadless();
    private readonly SceneNode mNode = new("Thing");

    public MotionTests()
    {
        mApp.SceneRoot.AddChild(mNode);
    }

    [Fact]
    public void UpDownAnimTakesFourTenthsOfASecondPerLegStartingDownwards()
    {
        var up = new Vector3(0, 0, -2);
        var down = new Vector3(0, 0, -1);
        var anim = new UpDownAnim(mApp, mNode, up, down) { enabled = true };

        // Half of a 0.4 second leg, so the node is midway between -2 and -1.
        Run(0.2f);
        Assert.Equal(-1.5f, mNode.LocalPosition.Z, 1);
        Run(0.2f);
        Assert.True(anim.goingUp);
        Assert.Equal(-1f, mNode.LocalPosition.Z, 1);
        Run(0.4f);
        Assert.Equal(-2f, mNode.LocalPosition.Z, 1);
    }

    [Fact]
    public void SwingingStartsAtZeroAndReachesHundredDegreesHalfASwingLater()
    {
        var swinging = new Swinging(mApp, mNode) { enabled = true };
        // One full swing in seconds, derived from the speed so the test holds if the default
        // changes.
        var period = 2 * MathF.PI / swinging.speed;

        // A tick of zero length applies the starting angle without moving time on.
        mApp.Tick(0);
        Assert.Equal(0, AngleZ(), 0);
        Run(period / 2);
        Assert.Equal(100, AngleZ(), 0);
        Run(period / 2);
        Assert.Equal(0, AngleZ(), 0);
    }

    [Fact]
    public void RotateTurnsAboutZAtItsSpeed()
    {
        _ = new Rotate(mApp, mNode) { enabled = true, speed = 90 };

        Run(0.5f);

        Assert.Equal(45, AngleZ(), 0);
    }

    [Fact]
    public void MotionEndsWhenItsNodeIsDestroyed()
    {
        var rotate = new Rotate(mApp, mNode) { enabled = true };
        mNode.Destroy();

        // The helper is not told of the destruction; it has to notice during these ticks and
        // switch itself off.
        Run(1.5f);

        Assert.False(rotate.enabled);
    }

    [Fact]
    public void DeactivationHidesItsNodeAfterTheDelay()
    {
        new Deactivation(mApp, mNode).Deactivate(1);

        Run(0.9f);
        Assert.True(mNode.ActiveSelf);
        Run(0.2f);
        Assert.False(mNode.ActiveSelf);
    }

    private float AngleZ()
    {
        // Turns the X axis by the node's rotation and measures where it points, which gives angles
        // from -180 to 180.
        var right = Vector3.Transform(Vector3.UnitX, mNode.LocalRotation);
        return MathF.Atan2(right.Y, right.X) * 180 / MathF.PI;
    }

    private void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / FRAME);
        for (var i = 0; i < frames; i++)
        {
            mApp.Tick(FRAME);
        }
    }
}
