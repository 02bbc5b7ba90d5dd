/*
 * Verifies the conversion from the scene's coordinates to Raylib's, which mirrors the depth axis.
 * The rotation and node tests take a point along two routes, transforming in the scene and then
 * converting, or converting first and then transforming, and expect the same place. The camera
 * test closes the loop through the screen: a pixel becomes a scene ray, and a point on it must be
 * projected back to that pixel.
 */
using System.Numerics;
using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Scene;
using Raylib_cs;

namespace Kaudi.Desktop.Tests.Rendering;

public class CoordinateConversionTests
{
    [Fact]
    public void PointsMirrorInDepthOnly()
    {
        Assert.Equal(new Vector3(1, 2, 3), CoordinateConversion.ToRaylib(new Vector3(1, 2, -3)));
    }

    [Theory]
    [InlineData(-26, -12, 8)]
    [InlineData(180, 270, 0)]
    [InlineData(90, 90, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(33, -140, 71)]
    public void ConvertedRotationTurnsMirroredPointsAsTheSceneTurnsThem(float x, float y, float z)
    {
        var rotation = Rotations.Euler(x, y, z);
        // Mirroring depth reverses the sense of turns about X and Y but not about Z, so the
        // rotation cannot be carried over unchanged. The cases mix all three axes to show a wrong
        // sign on any of them.
        var converted = CoordinateConversion.ToRaylib(rotation);
        // The three unit axes pin a rotation down completely; the last point adds mixed signs and
        // lengths.
        foreach (var point in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, -2, 3) })
        {
            var expected = CoordinateConversion.ToRaylib(Vector3.Transform(point, rotation));
            var actual = Vector3.Transform(CoordinateConversion.ToRaylib(point), converted);
            AssertNear(expected, actual);
        }
    }

    [Fact]
    public void NodeTransformPlacesLocalPointsWhereTheSceneHasThem()
    {
        // The parent is both moved and turned, so a conversion that used just the node's local
        // values would miss the expected place.
        var parent = new SceneNode("Parent") { LocalPosition = new Vector3(3, -4, 2), LocalRotation = Rotations.Euler(0, 0, 90) };
        var node = new SceneNode("Node") { LocalPosition = new Vector3(1, 2, -1.5f), LocalRotation = Rotations.Euler(180, 270, 0), LocalScale = new Vector3(5) };
        parent.AddChild(node);
        var raylibLayout = CoordinateConversion.Transform(node);
        var local = new Vector3(0.5f, -0.25f, 0.1f);

        // Raylib's matrix keeps the translation in its last column, while System.Numerics
        // multiplies row vectors and expects it in the last row, hence the transpose.
        var placed = Vector3.Transform(CoordinateConversion.ToRaylib(local), Matrix4x4.Transpose(raylibLayout));

        AssertNear(CoordinateConversion.ToRaylib(node.TransformPoint(local)), placed);
    }

    [Theory]
    [InlineData(0, 2, 0, 0, 0, 30)]
    [InlineData(26, -48, -26, -12, 8, 40)]
    [InlineData(21.5f, -50, -26, -12, 8, 85)]
    public void RaylibCameraShowsEachPointWhereTheScenesRayThroughThatPixelRuns(float cx, float cy, float rx, float ry, float rz, float size)
    {
        var camera = new SceneNode("Main Camera")
        {
            Camera = new CameraSettings { orthographicSize = size },
            LocalPosition = new Vector3(cx, cy, -100),
            LocalRotation = Rotations.Euler(rx, ry, rz),
        };
        var raylibCamera = CoordinateConversion.Camera(camera);
        foreach (var pixel in new[] { new Vector2(640, 360), new Vector2(100, 50), new Vector2(1200, 700) })
        {
            var ray = Physics.ScreenPointToRay(camera, pixel, 1280, 720);
            // Every point of the ray belongs to the same pixel, so the distance of 100 is free to
            // choose.
            var world = ray.origin + (ray.direction * 100);

            // The screen size is passed in, so the projection is computed without opening a
            // window.
            var shown = Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(world), raylibCamera, 1280, 720);

            Assert.True(Vector2.Distance(pixel, shown) < 0.5f, $"pixel {pixel} shown at {shown}");
        }
    }

    /// <summary>
    /// Allows for float rounding after several chained transforms; the distance is absolute, in
    /// scene units.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
