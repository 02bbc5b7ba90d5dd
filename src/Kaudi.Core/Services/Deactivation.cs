/*
 * Schedules a node's hiding on the app's sequencer with itself as owner, so one pending hide can
 * be cancelled separately.
 */
using Kaudi.Engine;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Services;

/// <summary>Hides its node after a delay.</summary>
public sealed class Deactivation(EngineApp app, SceneNode node)
{
    private static readonly Action<object?, int> HIDE = (node, _) => ((SceneNode)node!).SetActive(false);

    public SceneNode node { get; } = node;

    public void Deactivate(float delay) => app.Sequencer.RunAfter(delay, HIDE, node, owner: this);
}
