using Kaudi.Engine.Time;

namespace Kaudi.Engine.Sequencing;

/// <summary>
/// Runs C# iterators as timed sequences on the frame loop. A started sequence runs at once up to its
/// first wait, like a coroutine, and resumes in a later frame.
/// </summary>
public sealed class Sequencer
{
    private readonly AppClock mClock;
    private readonly List<Sequence> mSequences = [];
    private readonly List<Sequence> mSnapshot = [];

    public Sequencer(AppClock clock)
    {
        mClock = clock;
    }

    public int Count => mSequences.Count;

    /// <summary>
    /// Whether running animations get their progress in every frame. Off while a headless run jumps
    /// over frames: an animation then only gets its start and its end.
    /// </summary>
    public bool StepTweensEveryFrame { get; set; } = true;

    public Sequence Start(IEnumerator<Wait> routine, object? owner = null)
    {
        var sequence = new Sequence(routine, owner);
        mSequences.Add(sequence);
        MoveNext(sequence);
        return sequence;
    }

    public void Stop(Sequence? sequence)
    {
        if (sequence is null || !sequence.IsRunning)
        {
            return;
        }

        sequence.IsRunning = false;
        mSequences.Remove(sequence);
    }

    public void StopAll(object owner)
    {
        for (var i = mSequences.Count - 1; i >= 0; i--)
        {
            var sequence = mSequences[i];
            if (ReferenceEquals(sequence.Owner, owner))
            {
                sequence.IsRunning = false;
                mSequences.RemoveAt(i);
            }
        }
    }

    /// <summary>True while some sequence needs every frame (a frame wait or a polled condition).</summary>
    public bool NeedsEveryFrame
    {
        get
        {
            foreach (var sequence in mSequences)
            {
                if (sequence.Current.Kind is WaitKind.Frame or WaitKind.Until)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The earliest game time at which a timed wait ends, or infinity.</summary>
    public double NextWakeTime
    {
        get
        {
            var next = double.PositiveInfinity;
            foreach (var sequence in mSequences)
            {
                if (sequence.Current.Kind is WaitKind.Seconds or WaitKind.Tween)
                {
                    next = Math.Min(next, sequence.WakeTime);
                }
            }

            return next;
        }
    }

    /// <summary>Resumes every sequence whose wait is over, in the order they were started.</summary>
    public void Tick()
    {
        mSnapshot.Clear();
        mSnapshot.AddRange(mSequences);
        foreach (var sequence in mSnapshot)
        {
            if (!sequence.IsRunning || sequence.StartFrame == mClock.frameCount)
            {
                continue;
            }

            if (IsDue(sequence))
            {
                MoveNext(sequence);
            }
        }
    }

    private bool IsDue(Sequence sequence)
    {
        var wait = sequence.Current;
        switch (wait.Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.Seconds:
                return mClock.time >= sequence.WakeTime - 1e-9;
            case WaitKind.Until:
                return wait.Condition!();
            case WaitKind.Tween:
                var progress = wait.Duration <= 0 ? 1.0 : (mClock.time - sequence.StartTime) / wait.Duration;
                var done = progress >= 1 - 1e-9;
                if (done || StepTweensEveryFrame)
                {
                    wait.Step!(done ? 1f : (float)progress);
                }

                return done;
            default:
                return true;
        }
    }

    private void MoveNext(Sequence sequence)
    {
        if (!sequence.IsRunning)
        {
            return;
        }

        if (sequence.Routine.MoveNext())
        {
            if (!sequence.IsRunning)
            {
                return;
            }

            sequence.Current = sequence.Routine.Current;
            sequence.StartTime = mClock.time;
            sequence.StartFrame = mClock.frameCount;
            if (sequence.Current.Kind == WaitKind.Tween)
            {
                sequence.Current.Step!(0f);
            }
        }
        else
        {
            sequence.IsRunning = false;
            mSequences.Remove(sequence);
        }
    }
}
