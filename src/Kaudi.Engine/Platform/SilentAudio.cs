namespace Kaudi.Engine.Platform;

/// <summary>An audio output without a device: it knows the clips but plays nothing.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public List<(string Clip, float Volume)> Played { get; } = [];

    public IReadOnlyList<string> Clips(string group) => [group + "0"];

    public void Play(string clip, float volume) => Played.Add((clip, volume));
}
