/*
 * Intersects a local-space ray with a sphere by solving a quadratic in t for the points that lie
 * Radius away from Center.
 */
using System.Numerics;

namespace Kaudi.Engine.Scene;

public sealed class SphereCollider(Vector3 center, float radius) : Collider
{
    public Vector3 Center { get; } = center;

    public float Radius { get; } = radius;

    internal override float? IntersectLocal(Vector3 origin, Vector3 direction)
    {
        var oc = origin - Center;
        var a = Vector3.Dot(direction, direction);
        var b = 2 * Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - (Radius * Radius);
        var discriminant = (b * b) - (4 * a * c);
        // No real root: the ray's line passes the sphere by.
        if (discriminant < 0)
        {
            return null;
        }

        var root = MathF.Sqrt(discriminant);
        var near = (-b - root) / (2 * a);
        var far = (-b + root) / (2 * a);
        // Even the farther crossing is behind the origin.
        if (far < 0)
        {
            return null;
        }

        // With near behind and far ahead, the origin is inside, a hit at 0.
        return near >= 0 ? near : 0;
    }

    internal override Collider Clone() => new SphereCollider(Center, Radius);
}
