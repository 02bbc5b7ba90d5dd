/*
 * Checks that SceneNode's point conversions, positions and rotations follow the node's present
 * state and its present chain of parents. Several tests ask a node for points before changing it,
 * so that any result kept from the earlier question would show up as a wrong answer afterwards.
 * The expected values come from direct arithmetic or from a second tree given the same change
 * without having been asked first. Where the sign of a zero matters, Bits replaces ordinary
 * equality.
 */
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
        // Copied while the rotation comes from angles, so the copy must carry it over, and must
        // keep it when the node is turned again below.
        var copy = node.Instantiate();
        Assert.Equal(Rotations.Euler(angles), node.LocalRotation);
        Assert.Equal(Rotations.Euler(angles), copy.LocalRotation);
        // The parent is unturned at the origin, so the world point is just the node's position
        // plus the turned unit vector.
        Assert.Equal(new Vector3(1, 2, 3) + Vector3.Transform(Vector3.UnitX, Rotations.Euler(angles)), node.TransformPoint(Vector3.UnitX));

        node.SetLocalEulerAngles(new Vector3(0, 0, 45));
        // The last setter wins: the 45 degrees set just before must not come back in the rotation
        // or in the points.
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
        // This question comes before the change on purpose; without it the node would have nothing
        // old to answer from.
        Assert.Equal(plain.InverseTransformPoint(world), node.InverseTransformPoint(world));

        // Gets its shape before it is asked anything, and joins the same parent afterwards, so it
        // differs from the node only in its history.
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
                // Shows that the scale of 3 took effect, so going back to one is a real second
                // change: (2.5, -7, 3) in the node's space becomes about (0.83, -2.33, 1).
                Assert.NotEqual(plain.InverseTransformPoint(world), node.InverseTransformPoint(world));
                node.LocalScale = Vector3.One;
                break;
        }

        parent.AddChild(expected);
        Assert.Equal(expected.InverseTransformPoint(world), node.InverseTransformPoint(world));
        Assert.Equal(expected.TransformPoint(world), node.TransformPoint(world));
        // Both sides are copies, so this compares what Instantiate carries over from a node with a
        // history and from one set up directly.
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

        // Going in undoes position, then rotation, then scale: (3, 4, 5) becomes (-7, -1, 5), then
        // (-1, 7, 5), then (-0.5, 3.5, 2.5). The root is neither turned nor scaled, so its
        // position can be taken off in the same step.
        var inTurned = Vector3.Transform(world - root.LocalPosition - turned.LocalPosition, Quaternion.Inverse(turned.LocalRotation)) / turned.LocalScale;
        Assert.Equal(inTurned - leaf.LocalPosition, leaf.InverseTransformPoint(world));
        var back = leaf.TransformPoint(leaf.InverseTransformPoint(world));
        // Going in and out again rounds at each step, so the round trip is compared to 4 decimals.
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);
        Assert.Equal(world.Z, back.Z, 4);
        // Setting the world position must store it in the parent's space, which is the value
        // worked out above before the leaf's own position is taken off.
        leaf.Position = world;
        Assert.Equal(inTurned, leaf.LocalPosition);
    }

    /// <summary>
    /// A node whose ancestors all sit at the origin unturned was asked for points; then one link of its
    /// chain changes. It answers as the same tree built afresh with the change.
    /// </summary>
    [Theory]
    [InlineData("root moves")]
    [InlineData("middle moves")]
    [InlineData("middle to a negative zero")]
    [InlineData("middle turns")]
    [InlineData("middle turns by angles")]
    [InlineData("middle grows")]
    [InlineData("leaf moves to another parent")]
    [InlineData("middle leaves the root")]
    public void ANodeAskedWhileItsChainMovedNothingAnswersByTheChainAsItIsAfterAChange(string change)
    {
        var (root, middle, leaf) = Chain();
        var world = new Vector3(3, -4, 5);
        // Root and middle move nothing, so the point comes back as it went in; only the leaf's (1,
        // 2, 0) is taken off, giving (2, -6, 5). These questions must come before the change.
        Assert.Equal(world, middle.InverseTransformPoint(world));
        Assert.Equal(world, middle.TransformPoint(world));
        Assert.Equal(new Vector3(2, -6, 5), leaf.InverseTransformPoint(world));
        Assert.Equal(new Vector3(1, 2, 0), leaf.Position);

        var (freshRoot, freshMiddle, freshLeaf) = Chain();
        // Both trees get the same change, but only the first has answered questions before it.
        foreach (var (r, m, l) in new[] { (root, middle, leaf), (freshRoot, freshMiddle, freshLeaf) })
        {
            switch (change)
            {
                case "root moves":
                    r.LocalPosition = new Vector3(0, 0, 2);
                    break;
                case "middle moves":
                    m.LocalPosition = new Vector3(-1, 0, 0);
                    break;
                case "middle to a negative zero":
                    // Equal to the old position by value, yet not in effect: -0 + 0 is 0, while -0
                    // + -0 stays -0. A check with == would see no change here.
                    m.LocalPosition = new Vector3(-0f, 0, 0);
                    break;
                case "middle turns":
                    m.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
                    break;
                case "middle turns by angles":
                    m.SetLocalEulerAngles(new Vector3(0, 0, 90));
                    break;
                case "middle grows":
                    m.LocalScale = new Vector3(2, 2, 2);
                    break;
                case "leaf moves to another parent":
                    var moved = new SceneNode("Moved") { LocalPosition = new Vector3(5, 0, 0) };
                    r.AddChild(moved);
                    // The leaf already has a parent, so this moves it. Its chain is now root,
                    // Moved, leaf, and going in gives (3 - 5 - 1, -4 - 2, 5) = (-3, -6, 5).
                    moved.AddChild(l);
                    break;
                default:
                    var other = new SceneNode("Other") { LocalPosition = new Vector3(0, 7, 0) };
                    // Middle leaves the root for a separate tree. The leaf keeps its parent, so it
                    // must notice a change made further up its chain.
                    other.AddChild(m);
                    break;
            }
        }

        // The zeros with a minus sign show whether a zero position was really added or taken off,
        // which an ordinary point would hide.
        var negativeZero = new Vector3(-0f, 1, -0f);
        foreach (var (fresh, asked) in new[] { (freshMiddle, middle), (freshLeaf, leaf) })
        {
            Assert.Equal(Bits(fresh.InverseTransformPoint(world)), Bits(asked.InverseTransformPoint(world)));
            Assert.Equal(Bits(fresh.InverseTransformPoint(negativeZero)), Bits(asked.InverseTransformPoint(negativeZero)));
            Assert.Equal(Bits(fresh.TransformPoint(world)), Bits(asked.TransformPoint(world)));
            Assert.Equal(Bits(fresh.TransformPoint(negativeZero)), Bits(asked.TransformPoint(negativeZero)));
            Assert.Equal(Bits(fresh.Position), Bits(asked.Position));
        }

        static (SceneNode Root, SceneNode Middle, SceneNode Leaf) Chain()
        {
            var root = new SceneNode("Root");
            var middle = new SceneNode("Middle");
            var leaf = new SceneNode("Leaf") { LocalPosition = new Vector3(1, 2, 0) };
            root.AddChild(middle);
            middle.AddChild(leaf);
            return (root, middle, leaf);
        }
    }

    /// <summary>
    /// Through nodes that all sit at the origin unturned a point keeps its value, and a zero its sign
    /// going in; going out each node adds its zero position, which makes a negative zero positive.
    /// </summary>
    [Fact]
    public void APointThroughNodesThatMoveNothingKeepsItsValueAndGainsTheSignOfAnAddedZero()
    {
        var root = new SceneNode("Root");
        var leaf = new SceneNode("Leaf");
        root.AddChild(leaf);
        var point = new Vector3(-0f, 1.5f, -0f);

        // Taking 0 from -0 leaves -0, but adding 0 to it gives 0, so the two directions differ in
        // their bits though not in value.
        Assert.Equal(Bits(point), Bits(leaf.InverseTransformPoint(point)));
        Assert.Equal(Bits(new Vector3(0f, 1.5f, 0f)), Bits(leaf.TransformPoint(point)));
    }

    /// <summary>
    /// Compares floats by their bits, because 0 and -0 are equal as numbers.
    /// </summary>
    private static (int X, int Y, int Z) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));
}
