/*
 * Synthesises every clip once at construction and keeps it as a loaded Raylib sound. Add files
 * each clip name under a group; callers pick a name from Clips and pass it to Play. Dispose frees
 * the sounds and then the device.
 */
using Kaudi.Engine.Platform;
using Raylib_cs;

namespace Kaudi.Desktop.Audio;

/// <summary>The synthesised sounds played through Raylib; silent when no audio device opens.</summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private const int THROW_VARIANTS = 3;
    private const int STEP_VARIANTS = 3;

    private readonly Dictionary<string, Sound> mSounds = [];
    private readonly Dictionary<string, List<string>> mGroups = [];

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        for (var i = 1; i <= THROW_VARIANTS; i++)
        {
            // The lambda captures the loop variable itself, which is correct only because Add
            // calls it before returning. Storing it for later would give every variant the final
            // value of i.
            Add("throw", "throw" + i, () => SoundSynth.Throw(i));
        }

        for (var i = 1; i <= STEP_VARIANTS; i++)
        {
            Add("step", "step" + i, () => SoundSynth.Step(i));
        }

        Add("return", "return", SoundSynth.Return);
        Add("finish", "finish", SoundSynth.Finish);
        Add("win", "win", SoundSynth.Win);
    }

    /// <summary>Whether a device opened; without one every clip is listed but nothing plays.</summary>
    public bool Ready { get; }

    public IReadOnlyList<string> Clips(string group) => mGroups.TryGetValue(group, out var clips) ? clips : [];

    public void Play(string clip, float volume)
    {
        if (Ready && mSounds.TryGetValue(clip, out var sound))
        {
            // Volumes outside 0 to 1 are clamped; an unknown clip is ignored.
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0, 1));
            Raylib.PlaySound(sound);
        }
    }

    public void Dispose()
    {
        // Sounds are unloaded while the device is still open.
        foreach (var sound in mSounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        mSounds.Clear();
        if (Ready)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private void Add(string group, string name, Func<short[]> synthesise)
    {
        if (!mGroups.TryGetValue(group, out var clips))
        {
            clips = [];
            mGroups[group] = clips;
        }

        // The name is listed even without a device, so Clips gives the same answer either way.
        clips.Add(name);
        if (Ready)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.Wav(synthesise()));
            mSounds[name] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }
}
