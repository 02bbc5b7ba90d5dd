using System.Numerics;

namespace Kaudi.Engine.Scene;

/// <summary>A shape in the node's local space that rays can hit.</summary>
public abstract class Collider
{
    /// <summary>Distance along a local-space ray to the first hit, or null.</summary>
    internal abstract float? IntersectLocal(Vector3 origin, Vector3 direction);

    internal abstract Collider Clone();
}
