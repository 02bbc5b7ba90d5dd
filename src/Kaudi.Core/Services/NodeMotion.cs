using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>
/// A looping decorative motion of a node, run as animation steps so headless runs can skip its
/// frames; it ends by itself when the node is destroyed.
/// </summary>
public abstract class NodeMotion(EngineApp app, SceneNode node)
{
    private Sequence? mSequence;

    protected EngineApp App { get; } = app;

    public SceneNode node { get; } = node;

    public bool enabled
    {
        get => mSequence is { IsRunning: true };
        set
        {
            if (value == enabled)
            {
                return;
            }

            if (value)
            {
                mSequence = App.Sequencer.Start(Run(), this);
            }
            else
            {
                App.Sequencer.Stop(mSequence);
                mSequence = null;
            }
        }
    }

    protected abstract IEnumerator<Wait> Run();
}
