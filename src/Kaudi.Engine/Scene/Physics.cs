/*
 * Casts rays against the colliders of a scene tree and converts between screen pixels and world
 * space. RaycastAll walks the tree depth first and tests each collider in its node's local space,
 * then reports the hit in world space. ScreenPointToRay builds such a ray from a camera node, and
 * WorldToScreenPoint reverses its orthographic case.
 */
using System.Numerics;

namespace Kaudi.Engine.Scene;

public static class Physics
{
    /// <summary>Every active collider under <paramref name="root"/> that the ray hits, in scene order.</summary>
    public static List<RaycastHit> RaycastAll(SceneNode root, Ray ray)
    {
        var hits = new List<RaycastHit>();
        Collect(root, ray, hits);
        return hits;
    }

    private static void Collect(SceneNode node, Ray ray, List<RaycastHit> hits)
    {
        // An inactive node hides its whole subtree, so descendants aren't tested even if their own
        // flag is set.
        if (!node.ActiveSelf)
        {
            return;
        }

        if (node.Collider is { } collider)
        {
            var origin = node.InverseTransformPoint(ray.origin);
            // Subtracting two transformed points cancels the translation but keeps rotation and
            // scale. The direction isn't normalized, so t means the same in both spaces: at scale
            // 2 a unit direction becomes 0.5 long, and a surface 3 local units away gives t = 6,
            // which is 6 world units.
            var through = node.InverseTransformPoint(ray.origin + ray.direction);
            var direction = through - origin;
            if (collider.IntersectLocal(origin, direction) is { } t)
            {
                var point = ray.origin + (ray.direction * t);
                hits.Add(new RaycastHit(node, Vector3.Distance(ray.origin, point), point));
            }
        }

        foreach (var child in node.Children)
        {
            Collect(child, ray, hits);
        }
    }

    /// <summary>The ray from a camera node through a screen point (pixels, origin top left).</summary>
    public static Ray ScreenPointToRay(SceneNode camera, Vector2 screenPoint, float screenWidth, float screenHeight)
    {
        var settings = camera.Camera ?? throw new InvalidOperationException("node has no camera");
        var ndcX = (screenPoint.X / screenWidth * 2) - 1;
        // Pixel y grows downwards and camera y upwards, hence the flip: the top row gives 1, the
        // bottom -1.
        var ndcY = 1 - (screenPoint.Y / screenHeight * 2);
        var forward = Vector3.Normalize(camera.Forward);
        if (settings.orthographic)
        {
            var aspect = screenWidth / screenHeight;
            var origin = camera.Position
                + (camera.Right * (ndcX * settings.orthographicSize * aspect))
                + (camera.Up * (ndcY * settings.orthographicSize));
            return new Ray(origin, forward);
        }

        // Dividing by 360 halves the angle as it converts to radians: a vertical field of 60
        // degrees gives tan 30, about 0.577.
        var tan = MathF.Tan(settings.fieldOfView * MathF.PI / 360f);
        var direction = forward
            + (camera.Right * (ndcX * tan * screenWidth / screenHeight))
            + (camera.Up * (ndcY * tan));
        return new Ray(camera.Position, Vector3.Normalize(direction));
    }

    /// <summary>Where a world point appears on the screen (pixels, origin top left), for an orthographic camera.</summary>
    public static Vector2 WorldToScreenPoint(SceneNode camera, Vector3 world, float screenWidth, float screenHeight)
    {
        var settings = camera.Camera ?? throw new InvalidOperationException("node has no camera");
        var relative = world - camera.Position;
        var aspect = screenWidth / screenHeight;
        // Projecting on Right and Up drops the depth along Forward, which an orthographic view
        // ignores.
        var ndcX = Vector3.Dot(relative, camera.Right) / (settings.orthographicSize * aspect);
        var ndcY = Vector3.Dot(relative, camera.Up) / settings.orthographicSize;
        return new Vector2((ndcX + 1) / 2 * screenWidth, (1 - ndcY) / 2 * screenHeight);
    }
}
