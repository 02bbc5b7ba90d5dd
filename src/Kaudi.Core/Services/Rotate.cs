using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>Turns a node about its own z axis at <see cref="speed"/> degrees per second while running.</summary>
public sealed class Rotate(EngineApp app, SceneNode node) : NodeMotion(app, node)
{
    public float speed { get; set; } = -650;

    protected override IEnumerator<Wait> Run()
    {
        while (!node.IsDestroyed)
        {
            var from = node.LocalRotation;
            yield return Wait.Tween(1, t => node.LocalRotation = from * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * t * MathF.PI / 180f));
        }
    }
}
