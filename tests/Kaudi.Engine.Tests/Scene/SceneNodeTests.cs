using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Engine.Tests.Scene;

public class SceneNodeTests
{
    [Fact]
    public void ARotationSetByAnglesActsAsTheRotationOfThoseAnglesUntilTheNextRotationIsSet()
    {
        var angles = new Vector3(90, 270, 12);
        var parent = new SceneNode("Parent");
        var node = new SceneNode("Node") { LocalPosition = new Vector3(1, 2, 3) };
        parent.AddChild(node);
        node.SetLocalEulerAngles(angles);
        var copy = node.Instantiate();
        Assert.Equal(Rotations.Euler(angles), node.LocalRotation);
        Assert.Equal(Rotations.Euler(angles), copy.LocalRotation);
        Assert.Equal(new Vector3(1, 2, 3) + Vector3.Transform(Vector3.UnitX, Rotations.Euler(angles)), node.TransformPoint(Vector3.UnitX));

        node.SetLocalEulerAngles(new Vector3(0, 0, 45));
        node.LocalRotation = Quaternion.Identity;
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 3), node.TransformPoint(Vector3.UnitX));
        Assert.Equal(Rotations.Euler(angles), copy.LocalRotation);
    }
}
