using System.Collections;

namespace Kaudi.Engine.Sequencing;

/// <summary>
/// The body of <see cref="Sequencer.RunAfter"/> and <see cref="Sequencer.RunTween"/>: one timed wait or
/// animation, then one call. The sequencer keeps used ones and hands them out again, so starting one
/// allocates nothing.
/// </summary>
internal sealed class DelayedCall(Stack<DelayedCall> pool) : IEnumerator<Wait>
{
    private double mSeconds;
    private Action<float>? mTween;
    private Action<object?, int>? mThen;
    private object? mState;
    private int mNumber;
    private int mStep;
    private bool mCalling;

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    public void Set(double seconds, Action<float>? tween, Action<object?, int> then, object? state, int number)
    {
        mSeconds = seconds;
        mTween = tween;
        mThen = then;
        mState = state;
        mNumber = number;
        mStep = 0;
    }

    public bool MoveNext()
    {
        switch (mStep)
        {
            case 0:
                mStep = 1;
                Current = mTween is null ? Wait.Seconds(mSeconds) : Wait.Tween(mSeconds, mTween);
                return true;
            case 1:
                mStep = 2;
                var (then, state, number) = (mThen!, mState, mNumber);
                (mThen, mState, mTween) = (null, null, null);
                Current = default;
                mCalling = true;
                try
                {
                    then(state, number);
                }
                finally
                {
                    // Stopped by its own call: it goes back only now, so a sequence the call starts gets another object.
                    mCalling = false;
                    if (mStep == 3)
                    {
                        pool.Push(this);
                    }
                }

                return false;
            default:
                return false;
        }
    }

    public void Reset() => mStep = 0;

    /// <summary>The sequencer is done with it (ended or stopped): back to the pool, once.</summary>
    public void Dispose()
    {
        if (mStep == 3)
        {
            return;
        }

        mStep = 3;
        (mThen, mState, mTween) = (null, null, null);
        Current = default;
        if (!mCalling)
        {
            pool.Push(this);
        }
    }
}
