/*
 * Counts a duration down by the frame times passed to Update, so it stands still unless its owner
 * keeps calling that. Start and Reset reload the full time, while Stop and Pause keep what is left
 * for Resume.
 */
using System.Globalization;

namespace Kaudi.Core.Multiplayer;

/// <summary>A timer advanced by frame time: started, it counts down to zero and then is finished.</summary>
public sealed class Countdown
{
    private bool mActive;
    private float mInitTime;
    private float mTimeLeft;
    private bool mFinished;

    public Countdown(bool active, float time)
    {
        mInitTime = time;
        mTimeLeft = time;
        mActive = active;
    }

    public float InitTime
    {
        // A new value reaches TimeLeft only at the next Start or Reset, but Elapsed uses it at
        // once: with 4 of 10 seconds left, setting 20 moves Elapsed from 6 to 16.
        get => mInitTime;
        set => mInitTime = value;
    }

    public bool Active => mActive;

    public bool Finished => mFinished;

    public float TimeLeft => mTimeLeft;

    public float Elapsed => mInitTime - mTimeLeft;

    public void Start()
    {
        mActive = true;
        mFinished = false;
        mTimeLeft = mInitTime;
    }

    public void Update(float deltaTime)
    {
        if (!mActive)
        {
            return;
        }

        // Clamped at zero, so a long frame cannot make TimeLeft negative.
        mTimeLeft = Math.Max(mTimeLeft - deltaTime, 0f);
        if (mTimeLeft <= 0f)
        {
            mActive = false;
            mFinished = true;
        }
    }

    public void Stop() => mActive = false;

    public void Pause() => mActive = false;

    public void Resume() => mActive = true;

    public void Reset()
    {
        mActive = false;
        mFinished = false;
        mTimeLeft = mInitTime;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[Countdown: active={0}, initTime={1}, timeLeft={2}]", mActive, mInitTime, mTimeLeft);
}
