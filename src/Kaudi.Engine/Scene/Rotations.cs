using System.Numerics;

namespace Kaudi.Engine.Scene;

/// <summary>
/// Euler angles in degrees, applied about z, then x, then y, as the scene's left-handed convention
/// has them.
/// </summary>
public static class Rotations
{
    private const float DEG_TO_RAD = MathF.PI / 180f;

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DEG_TO_RAD);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DEG_TO_RAD);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DEG_TO_RAD);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);
}
