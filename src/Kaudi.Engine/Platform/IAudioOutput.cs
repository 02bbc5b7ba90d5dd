namespace Kaudi.Engine.Platform;

/// <summary>Plays named sound clips once.</summary>
public interface IAudioOutput
{
    /// <summary>Clip names the output can play, grouped by what they are for ("throw", "step", ...).</summary>
    IReadOnlyList<string> Clips(string group);

    void Play(string clip, float volume);
}
