/*
 * Checks how a sprite frame describes a piece's picture: the look, which is equal for pieces that
 * appear alike, the corners where the picture lies in the world, and whether it can be drawn at
 * all. The tests go through Frame, which places one fixed box by position, scale and turn and
 * hands it to SpriteFrame.Of with the axes from Camera. Corners takes position, scale and axes
 * again, so a test must pass it the same values its frame was built with. Positions start in
 * engine space and are converted to raylib's before they meet the corners.
 */
using System.Numerics;
using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Scene;

namespace Kaudi.Desktop.Tests.Rendering;

public class SpriteFrameTests
{
    /// <summary>
    /// The box runs from 0 to 1.2 in z, so its middle is (0, 0, 0.6) and not the piece's own
    /// origin. A picture centred on the origin would cut off the top.
    /// </summary>
    private static readonly Vector3 BOUNDS_MIN = new(-0.5f, -0.5f, 0);
    private static readonly Vector3 BOUNDS_MAX = new(0.5f, 0.5f, 1.2f);
    private static readonly Raylib_cs.Color RED = new(220, 40, 40, 255);

    /// <summary>A camera tilted back from the board, as the 3D view is, or looking straight down.</summary>
    private static (Quaternion Rotation, Vector3 Right, Vector3 Up, Vector3 Forward) Camera(float tilt)
    {
        var node = new SceneNode("Camera") { LocalRotation = Rotations.Euler(tilt, 0, 0) };
        // The rotation stays in engine space; only the three axes are converted to raylib's.
        return (node.Rotation, CoordinateConversion.ToRaylib(node.Right), CoordinateConversion.ToRaylib(node.Up), CoordinateConversion.ToRaylib(node.Forward));
    }

    private static SpriteFrame Frame(Vector3 at, float scale, float tilt = -35, Raylib_cs.Color? tint = null, float pixelsPerUnit = 12, float turn = 0)
    {
        var (rotation, right, up, forward) = Camera(tilt);
        var transform = CoordinateConversion.Transform(at, Rotations.Euler(0, 0, turn), new Vector3(scale));
        return SpriteFrame.Of(VisualKind.Capsule, tint ?? RED, BOUNDS_MIN, BOUNDS_MAX, transform, rotation, right, up, forward, pixelsPerUnit);
    }

    [Theory]
    [InlineData(-35f)]
    [InlineData(0f)]
    public void APieceLooksTheSameWhereverItStandsAndItsPictureMovesWithIt(float tilt)
    {
        var here = Frame(new Vector3(3, -8, -0.2f), 2.2f, tilt);
        var there = Frame(new Vector3(-14, 21, -0.2f), 2.2f, tilt);

        Assert.Equal(here.Look, there.Look);
        var (_, right, up, forward) = Camera(tilt);
        var a = here.Corners(CoordinateConversion.ToRaylib(new Vector3(3, -8, -0.2f)), 2.2f, right, up, forward);
        var b = there.Corners(CoordinateConversion.ToRaylib(new Vector3(-14, 21, -0.2f)), 2.2f, right, up, forward);
        // The second position minus the first: -14 - 3 = -17 and 21 - (-8) = 29, with z unchanged.
        var move = CoordinateConversion.ToRaylib(new Vector3(-17, 29, 0));
        AssertNear(a.TopLeft + move, b.TopLeft);
        AssertNear(a.BottomRight + move, b.BottomRight);
    }

    [Fact]
    public void ALookChangesWithColourCameraTurnAndSizeOnScreen()
    {
        var look = Frame(Vector3.Zero, 2.2f).Look;

        Assert.NotEqual(look, Frame(Vector3.Zero, 2.2f, tint: new Raylib_cs.Color(40, 40, 220, 255)).Look);
        Assert.NotEqual(look, Frame(Vector3.Zero, 2.2f, tilt: 0).Look);
        Assert.NotEqual(look, Frame(Vector3.Zero, 2.2f, turn: 90).Look);
        // Scale times pixels per unit falls from 26.4 to 16.8 here and rises to 28.6 in the next
        // case; both must give another look.
        Assert.NotEqual(look, Frame(Vector3.Zero, 1.4f).Look);
        Assert.NotEqual(look, Frame(Vector3.Zero, 2.2f, pixelsPerUnit: 13).Look);

        // The same size on screen is the same look, however it comes about.
        Assert.Equal(look, Frame(Vector3.Zero, 4.4f, pixelsPerUnit: 6).Look);
    }

    [Theory]
    [InlineData(-35f, 2.2f, 12f)]
    [InlineData(0f, 2.2f, 12f)]
    [InlineData(-35f, 1.3f, 31f)]
    public void ThePictureHoldsTheWholePieceFourTexelsAPixel(float tilt, float scale, float pixelsPerUnit)
    {
        var at = new Vector3(5, 2, -0.3f);
        var frame = Frame(at, scale, tilt, pixelsPerUnit: pixelsPerUnit);
        var (_, right, up, forward) = Camera(tilt);

        var corners = frame.Corners(CoordinateConversion.ToRaylib(at), scale, right, up, forward);
        // Vector3.Transform treats the point as a row vector, so the matrix has to be transposed
        // before it can be used here.
        var transform = Matrix4x4.Transpose(CoordinateConversion.Transform(at, Quaternion.Identity, new Vector3(scale)));
        foreach (var x in new[] { BOUNDS_MIN.X, BOUNDS_MAX.X })
        {
            foreach (var y in new[] { BOUNDS_MIN.Y, BOUNDS_MAX.Y })
            {
                foreach (var z in new[] { BOUNDS_MIN.Z, BOUNDS_MAX.Z })
                {
                    var point = Vector3.Transform(new Vector3(x, y, z), transform);
                    // The dot products with right and up give a point's place across and up the
                    // view. The eight box corners are enough, as no point inside a box reaches
                    // further in any direction than they do.
                    Assert.InRange(Vector3.Dot(point, right), Vector3.Dot(corners.TopLeft, right), Vector3.Dot(corners.TopRight, right));
                    Assert.InRange(Vector3.Dot(point, up), Vector3.Dot(corners.BottomLeft, up), Vector3.Dot(corners.TopLeft, up));
                }
            }
        }

        // The picture lies across the piece's middle, facing the camera.
        var middle = Vector3.Transform((BOUNDS_MIN + BOUNDS_MAX) / 2, transform);
        Assert.Equal(Vector3.Dot(middle, forward), Vector3.Dot(corners.TopLeft, forward), 3);
        Assert.Equal(Vector3.Dot(middle, forward), Vector3.Dot(corners.BottomRight, forward), 3);

        // Width and height on screen are whole pixels, each four texels of the picture.
        var pixels = new Vector2(Vector3.Distance(corners.TopLeft, corners.TopRight), Vector3.Distance(corners.TopLeft, corners.BottomLeft)) * pixelsPerUnit;
        Assert.Equal(frame.Look.Width / (float)SpriteFrame.SUPERSAMPLE, pixels.X, 1);
        Assert.Equal(frame.Look.Height / (float)SpriteFrame.SUPERSAMPLE, pixels.Y, 1);
        Assert.Equal(0, frame.Look.Width % SpriteFrame.SUPERSAMPLE);
        Assert.Equal(0, frame.Look.Height % SpriteFrame.SUPERSAMPLE);
        Assert.True(frame.Drawable);
    }

    /// <summary>
    /// At scale 2.2 one unit of the piece covers 0.0022 pixels in the first case and 8800 in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(4000f)]
    public void APieceTooSmallOrTooLargeOnScreenIsNoPicture(float pixelsPerUnit) =>
        Assert.False(Frame(Vector3.Zero, 2.2f, pixelsPerUnit: pixelsPerUnit).Drawable);

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
