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

    /// <summary>A node asked for points before and after each change of its shape answers as a node built with that shape.</summary>
    [Theory]
    [InlineData("scale")]
    [InlineData("rotation")]
    [InlineData("angles")]
    [InlineData("back to plain")]
    public void PointsGoIntoAndOutOfANodeByTheShapeItHasNowAfterEarlierQuestions(string change)
    {
        var (parent, node) = Pair(new SceneNode("Node") { LocalPosition = new Vector3(1, 2, 3) });
        var (_, plain) = Pair(new SceneNode("Plain") { LocalPosition = new Vector3(1, 2, 3) });
        var world = new Vector3(4, -5, 6);
        Assert.Equal(plain.InverseTransformPoint(world), node.InverseTransformPoint(world));

        var expected = new SceneNode("Expected") { LocalPosition = new Vector3(1, 2, 3) };
        switch (change)
        {
            case "scale":
                node.LocalScale = expected.LocalScale = new Vector3(2, 2, 2);
                break;
            case "rotation":
                node.LocalRotation = expected.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                break;
            case "angles":
                node.SetLocalEulerAngles(new Vector3(0, 90, 0));
                expected.SetLocalEulerAngles(new Vector3(0, 90, 0));
                break;
            default:
                node.LocalScale = new Vector3(3, 3, 3);
                Assert.NotEqual(plain.InverseTransformPoint(world), node.InverseTransformPoint(world));
                node.LocalScale = Vector3.One;
                break;
        }

        parent.AddChild(expected);
        Assert.Equal(expected.InverseTransformPoint(world), node.InverseTransformPoint(world));
        Assert.Equal(expected.TransformPoint(world), node.TransformPoint(world));
        Assert.Equal(expected.Instantiate().TransformPoint(world), node.Instantiate().TransformPoint(world));

        static (SceneNode Parent, SceneNode Child) Pair(SceneNode child)
        {
            var parent = new SceneNode("Parent") { LocalPosition = new Vector3(0.5f, 0, 0) };
            parent.AddChild(child);
            return (parent, child);
        }
    }

    [Fact]
    public void APointGoesIntoANodeDeepInTheTreeThroughEachAncestorFromTheRootDown()
    {
        var root = new SceneNode("Root") { LocalPosition = new Vector3(10, 0, 0) };
        var turned = new SceneNode("Turned") { LocalPosition = new Vector3(0, 5, 0), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), LocalScale = new Vector3(2, 2, 2) };
        var leaf = new SceneNode("Leaf") { LocalPosition = new Vector3(1, 0, 0) };
        root.AddChild(turned);
        turned.AddChild(leaf);
        var world = new Vector3(3, 4, 5);

        var inTurned = Vector3.Transform(world - root.LocalPosition - turned.LocalPosition, Quaternion.Inverse(turned.LocalRotation)) / turned.LocalScale;
        Assert.Equal(inTurned - leaf.LocalPosition, leaf.InverseTransformPoint(world));
        var back = leaf.TransformPoint(leaf.InverseTransformPoint(world));
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);
        Assert.Equal(world.Z, back.Z, 4);
        leaf.Position = world;
        Assert.Equal(inTurned, leaf.LocalPosition);
    }
}
