namespace Kaudi.Engine.Sequencing;

/// <summary>A running timed sequence; the handle to stop it.</summary>
public sealed class Sequence
{
    internal Sequence(IEnumerator<Wait>? routine, object? owner, bool pooled)
    {
        Routine = routine;
        Owner = owner;
        Pooled = pooled;
    }

    /// <summary>The iterator run, or null for a timed call.</summary>
    internal IEnumerator<Wait>? Routine { get; private set; }

    /// <summary>What a timed call calls when its wait is over, with <see cref="State"/> and <see cref="Number"/>.</summary>
    internal Action<object?, int>? Then { get; set; }

    internal object? State { get; set; }

    internal int Number { get; set; }

    /// <summary>Counts the reuses of a pooled object, so a call can tell that its sequence ended and was taken again.</summary>
    internal int Generation { get; private set; }

    internal Wait Current { get; private set; }

    internal double StartTime { get; private set; }

    internal long StartFrame { get; private set; }

    /// <summary>When a timed wait of <see cref="Current"/> ends: its start plus its duration.</summary>
    internal double WakeTime { get; private set; }

    /// <summary>Started without a handle, so the sequencer may reuse the object once it has ended.</summary>
    internal bool Pooled { get; }

    public object? Owner { get; private set; }

    /// <summary>A timed call whose end nobody waits for: it does not wake a run that jumps over frames.</summary>
    internal bool Quiet { get; set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>The sequence waits for <paramref name="wait"/> from now on.</summary>
    internal void Await(Wait wait, double time, long frame)
    {
        Current = wait;
        StartTime = time;
        StartFrame = frame;
        WakeTime = time + wait.Duration;
    }

    /// <summary>When the sequence was listed, among all listed by its sequencer: their order of start.</summary>
    internal long Serial { get; set; }

    /// <summary>The sequence's place in its sequencer's table of sequences.</summary>
    internal int Slot { get; set; }

    /// <summary>The slots of the neighbours in the sequencer's chain while listed.</summary>
    internal int Prev { get; set; } = SequenceChain.NONE;

    internal int Next { get; set; } = SequenceChain.NONE;

    internal void Reuse(IEnumerator<Wait>? routine, object? owner)
    {
        Routine = routine;
        Owner = owner;
        Current = default;
        IsRunning = true;
        Quiet = false;
        Generation++;
    }

    internal void Release()
    {
        Routine = null;
        Owner = null;
        Current = default;
        Then = null;
        State = null;
    }
}
