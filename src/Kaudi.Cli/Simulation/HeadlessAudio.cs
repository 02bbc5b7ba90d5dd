using Kaudi.Engine.Platform;

namespace Kaudi.Cli.Simulation;

/// <summary>Audio for simulated games: one clip per group, as the headless default offers, and nothing played or kept.</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    private readonly Dictionary<string, IReadOnlyList<string>> mClips = [];

    public IReadOnlyList<string> Clips(string group)
    {
        if (!mClips.TryGetValue(group, out var clips))
        {
            clips = [group + "0"];
            mClips[group] = clips;
        }

        return clips;
    }

    public void Play(string clip, float volume)
    {
    }
}
