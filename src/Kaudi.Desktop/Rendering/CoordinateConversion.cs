using System.Numerics;
using Kaudi.Engine.Scene;
using Raylib_cs;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// The one step from the scene's left-handed space (board in x-y, camera on −z looking towards +z)
/// to Raylib's right-handed space: z is mirrored, which turns a rotation (x, y, z, w) into (−x, −y, z, w).
/// </summary>
internal static class CoordinateConversion
{
    public static Vector3 ToRaylib(Vector3 point) => new(point.X, point.Y, -point.Z);

    public static Quaternion ToRaylib(Quaternion rotation) => new(-rotation.X, -rotation.Y, rotation.Z, rotation.W);

    /// <summary>A node's world transform in Raylib's space, laid out as Raylib's matrices are.</summary>
    public static Matrix4x4 Transform(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.Transpose(
            Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(ToRaylib(rotation))
            * Matrix4x4.CreateTranslation(ToRaylib(position)));

    public static Matrix4x4 Transform(SceneNode node) => Transform(node.Position, node.Rotation, node.LossyScale);

    /// <summary>The Raylib camera that sees what the camera node sees.</summary>
    public static Camera3D Camera(SceneNode node)
    {
        var settings = node.Camera ?? throw new InvalidOperationException("node has no camera");
        var position = ToRaylib(node.Position);
        return new Camera3D
        {
            Position = position,
            Target = position + ToRaylib(node.Forward),
            Up = ToRaylib(node.Up),
            FovY = settings.orthographic ? settings.orthographicSize * 2 : settings.fieldOfView,
            Projection = settings.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }
}
