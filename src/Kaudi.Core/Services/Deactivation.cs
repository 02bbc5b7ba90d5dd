using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>Hides its node after a delay.</summary>
public sealed class Deactivation(EngineApp app, SceneNode node)
{
    public SceneNode node { get; } = node;

    public void Deactivate(float delay) => app.Sequencer.Start(Deact(delay), this);

    public IEnumerator<Wait> Deact(float delay)
    {
        yield return Wait.Seconds(delay);
        node.SetActive(false);
    }
}
