/*
 * Intersects a local-space ray with an axis-aligned box by narrowing, axis by axis, the range of t
 * in which the ray is inside; an empty range is a miss.
 */
using System.Numerics;

namespace Kaudi.Engine.Scene;

public sealed class BoxCollider(Vector3 center, Vector3 size) : Collider
{
    public Vector3 Center { get; } = center;

    public Vector3 Size { get; } = size;

    internal override float? IntersectLocal(Vector3 origin, Vector3 direction)
    {
        var min = Center - (Size / 2);
        var max = Center + (Size / 2);
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // A ray parallel to this pair of faces can't be divided by d: it misses from outside,
            // and from between them the axis sets no limit.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return null;
                }

                continue;
            }

            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tNear = MathF.Max(tNear, t1);
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                return null;
            }
        }

        // The box lies wholly behind the origin.
        if (tFar < 0)
        {
            return null;
        }

        // A negative tNear means the origin is inside, which counts as a hit at 0.
        return tNear >= 0 ? tNear : 0;
    }

    internal override Collider Clone() => new BoxCollider(Center, Size);
}
