/*
 * Blends a node's local rotation along a sine wave until the node is destroyed. Run fixes both end
 * rotations and the period once, then repeats full-period tweens that carry the phase on in
 * startTime.
 */
using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>Swings a node about its forward axis between two angles and back, starting at the first.</summary>
public sealed class Swinging(EngineApp app, SceneNode node) : NodeMotion(app, node)
{
    public float speed { get; set; } = 3.5f;

    public float angleFrom { get; set; }

    public float angleTo { get; set; } = -100;

    public float startTime { get; private set; }

    public Quaternion qStart { get; private set; }

    public Quaternion qEnd { get; private set; }

    protected override IEnumerator<Wait> Run()
    {
        qStart = Rotations.Euler(0, 0, angleFrom);
        // angleTo is negated: the default -100 gives a turn of +100.
        qEnd = Rotations.Euler(0, 0, -angleTo);
        // Starting at π / speed puts the sine below at -1, so blend begins at 0, which is qStart;
        // half a period later it is 1.
        startTime = MathF.PI / speed;
        var period = 2 * MathF.PI / speed;
        while (!node.IsDestroyed)
        {
            var legStart = startTime;
            yield return Wait.Tween(period, t =>
            {
                startTime = legStart + (t * period);
                var blend = (MathF.Sin((startTime * speed) + (MathF.PI / 2)) + 1) / 2;
                node.LocalRotation = Quaternion.Slerp(qStart, qEnd, blend);
            });
        }
    }
}
