/*
 * Reports one hit node with its world-space distance and point.
 */
using System.Numerics;

namespace Kaudi.Engine.Scene;

public readonly record struct RaycastHit(SceneNode node, float distance, Vector3 point);
