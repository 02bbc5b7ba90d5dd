/*
 * Carries a start point and a direction, which isn't normalized here.
 */
using System.Numerics;

namespace Kaudi.Engine.Scene;

public readonly record struct Ray(Vector3 origin, Vector3 direction);
