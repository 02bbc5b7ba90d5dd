using Kaudi.Engine.Platform;

namespace Kaudi.Cli.Simulation;

/// <summary>Audio for simulated games: one clip per group, as the headless default offers, and nothing played or kept.</summary>
public sealed class HeadlessAudio : IAudioOutput
{
    private readonly Dictionary<string, IReadOnlyList<string>> mClips = [];

    // The game asks for its few groups by the same strings thousands of times a game: the last ones
    // asked are answered by reference, before the table is asked by value.
    private readonly string?[] mRecentGroups = new string?[4];
    private readonly IReadOnlyList<string>[] mRecentClips = new IReadOnlyList<string>[4];
    private int mNextRecent;

    public IReadOnlyList<string> Clips(string group)
    {
        for (var i = 0; i < mRecentGroups.Length; i++)
        {
            if (ReferenceEquals(mRecentGroups[i], group))
            {
                return mRecentClips[i];
            }
        }

        if (!mClips.TryGetValue(group, out var clips))
        {
            clips = [group + "0"];
            mClips[group] = clips;
        }

        mRecentGroups[mNextRecent] = group;
        mRecentClips[mNextRecent] = clips;
        mNextRecent = (mNextRecent + 1) % mRecentGroups.Length;
        return clips;
    }

    public void Play(string clip, float volume)
    {
    }
}
