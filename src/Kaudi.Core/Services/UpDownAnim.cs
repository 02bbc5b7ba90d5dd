/*
 * Tweens a node's local position leg by leg, reversing direction after each, until the node is
 * destroyed.
 */
using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>Moves a node between two local positions and back, one leg every 1 / <see cref="speed"/> seconds.</summary>
public sealed class UpDownAnim(EngineApp app, SceneNode node, Vector3 up, Vector3 down) : NodeMotion(app, node)
{
    private bool mGoingUp;
    private double mAnimationStartTime;

    public float speed { get; set; } = 2.5f;

    public Vector3 up { get; set; } = up;

    public Vector3 down { get; set; } = down;

    public bool goingUp => mGoingUp;

    protected override IEnumerator<Wait> Run()
    {
        mGoingUp = false;
        while (!node.IsDestroyed)
        {
            mAnimationStartTime = App.Clock.time;
            // Both ends are read once per leg, so a changed up or down counts from the next leg.
            // mGoingUp starts false, so the first leg runs from up to down.
            var from = mGoingUp ? down : up;
            var to = mGoingUp ? up : down;
            yield return Wait.Tween(1 / speed, t => node.LocalPosition = Vector3.Lerp(from, to, t));
            mGoingUp = !mGoingUp;
        }
    }
}
