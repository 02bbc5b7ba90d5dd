/*
 * Checks ray casts against scene colliders, the mapping between screen pixels and world points for
 * an orthographic camera, and the order in which Euler angles apply. Each test sets up its own
 * small scene or rotation and compares it with values worked out by hand.
 */
using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Engine.Tests.Scene;

public class PhysicsTests
{
    [Fact]
    public void RayHitsCollidersOfActiveNodesInWorldSpaceWithTheirDistances()
    {
        var root = new SceneNode("root");
        var parent = new SceneNode("parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2) };
        root.AddChild(parent);
        // In world space the centre is at 10 + 2 * 1 = 12 and the radius is 2, so the ray from z
        // -100 enters at z -2, after 98.
        var sphere = new SceneNode("sphere") { LocalPosition = new Vector3(1, 0, 0), Collider = new SphereCollider(Vector3.Zero, 1) };
        parent.AddChild(sphere);
        // The size is the full edge length: the near face lies at 5 - 1 = 4, a distance of 104.
        var box = new SceneNode("box") { LocalPosition = new Vector3(12, 0, 5), Collider = new BoxCollider(Vector3.Zero, new Vector3(2)) };
        root.AddChild(box);
        var hidden = new SceneNode("hidden") { LocalPosition = new Vector3(12, 0, 10), Collider = new SphereCollider(Vector3.Zero, 1) };
        hidden.SetActive(false);
        root.AddChild(hidden);

        var hits = Physics.RaycastAll(root, new Ray(new Vector3(12, 0, -100), Vector3.UnitZ));

        Assert.Equal(["sphere", "box"], hits.Select(h => h.node.Name));
        Assert.Equal(98, hits[0].distance, 3);
        Assert.Equal(104, hits[1].distance, 3);
    }

    /// <summary>
    /// The size 50 is half the view's height, so half the width is 50 * 1280 / 720 = 88.889. Pixel
    /// y runs down, so row 0 is at 2 + 50 = 52.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 0, 2)]
    [InlineData(0, 0, -88.888f, 52)]
    [InlineData(1280, 720, 88.888f, -48)]
    public void OrthographicScreenPointsMapToTheBoardPlaneAndBack(float px, float py, float x, float y)
    {
        var camera = new SceneNode("camera") { LocalPosition = new Vector3(0, 2, -100), Camera = new CameraSettings { orthographicSize = 50 } };
        var ray = Physics.ScreenPointToRay(camera, new Vector2(px, py), 1280, 720);
        Assert.Equal(x, ray.origin.X, 2);
        Assert.Equal(y, ray.origin.Y, 2);
        Assert.Equal(Vector3.UnitZ, ray.direction);
        var back = Physics.WorldToScreenPoint(camera, new Vector3(x, y, 0), 1280, 720);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Fact]
    public void EulerAnglesApplyZThenXThenY()
    {
        // X first turns up to +Z, then Y turns that to +X. In the reverse order up would end at
        // +Z.
        var q = Rotations.Euler(90, 90, 0);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(1, up.X, 4);
        Assert.Equal(0, up.Y, 4);
        Assert.Equal(0, up.Z, 4);
        var right = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 90, 0));
        Assert.Equal(-1, right.Z, 4);
    }
}
