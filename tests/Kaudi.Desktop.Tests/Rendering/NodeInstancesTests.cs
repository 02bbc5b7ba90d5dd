/*
 * Checks how NodeInstances.Gather sorts scene nodes into MeshInstances, lists of transforms
 * grouped by look for instanced drawing. Node builds the input, the local Gather runs it into
 * fresh lists, and Unpack splits a stored matrix back into transform and tint. Opaque instances
 * and shadows are collected separately, and the shadow list may be null. Looks are compared by
 * index, so the order in which they first appear is part of what is tested.
 */
using System.Numerics;
using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Scene;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Tests.Rendering;

public class NodeInstancesTests
{
    /// <summary>
    /// The fixed turn and scale keep the transforms from being plain translations, so a lost
    /// rotation or scale shows up in the comparisons.
    /// </summary>
    private static SceneNode Node(VisualKind kind, Vector3 at, SceneColor color, int variant = 0) => new(kind.ToString())
    {
        LocalPosition = at,
        LocalRotation = Rotations.Euler(0, 0, 30),
        LocalScale = new Vector3(2.5f),
        Visual = new Visual(kind) { Color = color, Variant = variant },
    };

    /// <summary>
    /// A new DiceTumble has seen no die before, so dice are gathered at rest.
    /// </summary>
    private static (MeshInstances Opaque, MeshInstances Shadows) Gather(double time, params SceneNode[] nodes)
    {
        var opaque = new MeshInstances();
        var shadows = new MeshInstances();
        NodeInstances.Gather(nodes, time, new DiceTumble(), opaque, shadows);
        return (opaque, shadows);
    }

    /// <summary>What the instanced shader reads: the transform with its bottom row put back, and the tint from that row.</summary>
    private static (Matrix4x4 Transform, Raylib_cs.Color Tint) Unpack(Matrix4x4 packed) => (
        packed with { M41 = 0, M42 = 0, M43 = 0, M44 = 1 },
        new Raylib_cs.Color((byte)MathF.Round(packed.M41 * 255), (byte)MathF.Round(packed.M42 * 255), (byte)MathF.Round(packed.M43 * 255), (byte)MathF.Round(packed.M44 * 255)));

    /// <summary>
    /// The rim contrasts with the piece: the yellow capsule and the red pawn get the dark one, the
    /// nearly black knob the light one.
    /// </summary>
    [Theory]
    [InlineData(VisualKind.Capsule, 0.95f, 0.8f, 0.1f, true)]
    [InlineData(VisualKind.Pawn, 0.9f, 0.15f, 0.15f, true)]
    [InlineData(VisualKind.Knob, 0.2f, 0.2f, 0.22f, false)]
    public void APieceIsItsRimThenItsBodyWhereAndInTheColourItStands(VisualKind kind, float r, float g, float b, bool darkRim)
    {
        var color = new SceneColor(r, g, b);
        var piece = Node(kind, new Vector3(4, -7, -0.5f), color);

        var (opaque, shadows) = Gather(1, piece);

        Assert.Equal(2, opaque.Count);
        // The rim comes before the body, and each is a look of its own, so one piece fills two
        // entries.
        Assert.Equal(new MeshLook(kind, MeshPass.Outline), opaque.LookAt(0));
        Assert.Equal(new MeshLook(kind, MeshPass.Body), opaque.LookAt(1));
        var rim = Unpack(opaque.TransformsAt(0)[0]);
        var body = Unpack(opaque.TransformsAt(1)[0]);
        // The rim is the same mesh at the same place, differing from the body by OUTLINE_SCALE and
        // its tint.
        Assert.Equal(CoordinateConversion.Transform(piece.Position, piece.Rotation, piece.LossyScale * NodeInstances.OUTLINE_SCALE), rim.Transform);
        Assert.Equal(darkRim ? NodeInstances.OUTLINE_DARK : NodeInstances.OUTLINE_LIGHT, rim.Tint);
        Assert.Equal(CoordinateConversion.Transform(piece), body.Transform);
        Assert.Equal(NodeInstances.Tint(color), body.Tint);
        Assert.Equal(CoordinateConversion.ToRaylib(piece.Position), Vector3.Transform(Vector3.Zero, Matrix4x4.Transpose(body.Transform)));
        // The piece casts one shadow; its rim adds none.
        Assert.Equal(1, shadows.Count);
        Assert.Equal(1, shadows.InstanceCount(0));
    }

    [Fact]
    public void PiecesOfOneKindAreOneCallInTheOrderTheSceneHoldsThem()
    {
        var red = new SceneColor(0.86f, 0.18f, 0.18f);
        var nodes = new[]
        {
            Node(VisualKind.Capsule, new Vector3(1, 0, 0), red),
            Node(VisualKind.Pawn, new Vector3(2, 0, 0), red),
            Node(VisualKind.Capsule, new Vector3(3, 0, 0), red),
            Node(VisualKind.Capsule, new Vector3(4, 0, 0), red),
        };

        var (opaque, shadows) = Gather(1, nodes);

        // Four nodes give four looks, not eight: a look is entered when first met, and later nodes
        // of that kind join it even with a pawn in between.
        Assert.Equal(
            [new(VisualKind.Capsule, MeshPass.Outline), new(VisualKind.Capsule, MeshPass.Body), new(VisualKind.Pawn, MeshPass.Outline), new(VisualKind.Pawn, MeshPass.Body)],
            Enumerable.Range(0, opaque.Count).Select(opaque.LookAt));
        // M14 holds the x translation, which the conversion leaves as it is, so the values
        // identify the nodes. Take is needed because the array can be longer than the number of
        // instances in it.
        var capsules = opaque.TransformsAt(1).Take(opaque.InstanceCount(1)).Select(m => Unpack(m).Transform.M14);
        Assert.Equal([1f, 3f, 4f], capsules);
        // Shadows are not split by kind: capsules and pawn share the first entry.
        Assert.Equal(4, shadows.InstanceCount(0));
    }

    [Fact]
    public void PiecesDrawnAsPicturesAreHandedOverInSceneOrderAndStillCastShadows()
    {
        var red = new SceneColor(0.86f, 0.18f, 0.18f);
        var nodes = new[]
        {
            Node(VisualKind.Pawn, new Vector3(1, 0, 0), red),
            Node(VisualKind.CubicalDie, new Vector3(2, 0, 0), SceneColor.White),
            Node(VisualKind.Knob, new Vector3(3, 0, 0), red),
        };
        var opaque = new MeshInstances();
        var shadows = new MeshInstances();
        var pieces = new List<SceneNode>();

        // Passing a list for the pieces diverts the pawn and the knob into it instead of into the
        // opaque instances. The die is still drawn as a mesh, and all three keep their shadows.
        NodeInstances.Gather(nodes, 1, new DiceTumble(), opaque, shadows, pieces);

        Assert.Equal([nodes[0], nodes[2]], pieces);
        Assert.Equal(1, opaque.Count);
        Assert.Equal(new MeshLook(VisualKind.CubicalDie, MeshPass.Body), opaque.LookAt(0));
        Assert.Equal(3, shadows.InstanceCount(0));
    }

    [Fact]
    public void MarksPulseDiceAndMedalsKeepTheirFacesAndATopDownViewCastsNoShadows()
    {
        var white = SceneColor.White;
        var nodes = new[]
        {
            Node(VisualKind.Mark, Vector3.Zero, white),
            Node(VisualKind.LongDie, Vector3.UnitX, white, 1),
            Node(VisualKind.LongDie, Vector3.UnitY, white, 3),
            Node(VisualKind.Medal, Vector3.UnitZ, white, 2),
            Node(VisualKind.Label, Vector3.One, white),
        };
        var opaque = new MeshInstances();

        // The mark's tint changes with time, so a fixed moment is needed to compare it with one
        // exact colour. Null in place of the shadow list means that no shadows are gathered.
        NodeInstances.Gather(nodes, Math.PI / 12, new DiceTumble(), opaque, null);

        // Five nodes give four looks, as the label adds none. The long die with variant 1 keeps 1
        // in its look while variant 3 becomes 0, so the two dice are separate looks; the medal
        // keeps its 2.
        Assert.Equal(
            [new(VisualKind.Mark, MeshPass.Body), new(VisualKind.LongDie, MeshPass.Body, 1), new(VisualKind.LongDie, MeshPass.Body, 0), new(VisualKind.Medal, MeshPass.Body, 2)],
            Enumerable.Range(0, opaque.Count).Select(opaque.LookAt));
        Assert.Equal(new Raylib_cs.Color(255, 234, 63, 255), Unpack(opaque.TransformsAt(0)[0]).Tint);
        // The medal's size comes from MEDAL_RADIUS on top of the node's own scale.
        Assert.Equal(CoordinateConversion.Transform(nodes[3].Position, nodes[3].Rotation, nodes[3].LossyScale * NodeInstances.MEDAL_RADIUS), Unpack(opaque.TransformsAt(3)[0]).Transform);
    }

    [Fact]
    public void InstancesGatheredAgainAfterClearingStartAfreshAndGrowPastTheFirstArray()
    {
        var instances = new MeshInstances();
        var look = new MeshLook(VisualKind.Capsule, MeshPass.Body);
        // This look must vanish with Clear; otherwise the count below would be 2 and index 0 would
        // still be the star.
        instances.Add(new MeshLook(VisualKind.Star, MeshPass.Body), Matrix4x4.Identity, Raylib_cs.Color.White);
        instances.Clear();

        for (var i = 0; i < 20; i++)
        {
            // M14 carries the running number. Packing the tint uses only the bottom row, so the
            // number survives and shows whether growing the array lost or reordered anything.
            instances.Add(look, Matrix4x4.Identity with { M14 = i }, Raylib_cs.Color.Red);
        }

        Assert.Equal(1, instances.Count);
        Assert.Equal(look, instances.LookAt(0));
        // A wrong tint is turned into NaN, which equals none of the expected numbers, so one
        // comparison covers order, values and tint.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (float)i), instances.TransformsAt(0).Take(instances.InstanceCount(0)).Select(m => Unpack(m).Tint.Equals(Raylib_cs.Color.Red) ? m.M14 : float.NaN));
    }
}
