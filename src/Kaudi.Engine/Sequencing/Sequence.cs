using System.Runtime.CompilerServices;

namespace Kaudi.Engine.Sequencing;

/// <summary>A running timed sequence; the handle to stop it.</summary>
public sealed class Sequence
{
    internal Sequence(IEnumerator<Wait>? routine, object? owner, bool pooled)
    {
        mRoutine = routine;
        mOwner = owner;
        Pooled = pooled;
    }

    /// <summary>The iterator run, or null for a timed call.</summary>
    internal IEnumerator<Wait>? Routine => mRoutine;

    // A pooled sequence keeps its call, state and owner after it ends, so taking it again for the same
    // ones stores no reference (each stored reference costs the collector's write barrier; see Store).
    private IEnumerator<Wait>? mRoutine;
    private Action<object?, int>? mThen;
    private object? mState;
    private object? mOwner;
    private Func<bool>? mCondition;
    private Action<float>? mStep;

    /// <summary>What a timed call calls when its wait is over, with <see cref="State"/> and <see cref="Number"/>.</summary>
    internal Action<object?, int>? Then
    {
        get => mThen;
        set => Store(ref mThen, value);
    }

    internal object? State
    {
        get => mState;
        set => Store(ref mState, value);
    }

    internal int Number { get; set; }

    /// <summary>Counts the reuses of a pooled object, so a call can tell that its sequence ended and was taken again.</summary>
    internal int Generation { get; private set; }

    /// <summary>What the sequence waits for now: the parts of its <see cref="Wait"/>.</summary>
    internal WaitKind Kind { get; private set; }

    internal double Duration { get; private set; }

    internal Func<bool>? Condition => mCondition;

    internal Action<float>? Step => mStep;

    internal double StartTime { get; private set; }

    internal long StartFrame { get; private set; }

    /// <summary>When a timed wait ends: its start plus its duration.</summary>
    internal double WakeTime { get; private set; }

    /// <summary>Started without a handle, so the sequencer may reuse the object once it has ended.</summary>
    internal bool Pooled { get; }

    public object? Owner => mOwner;

    /// <summary>A timed call whose end nobody waits for: it does not wake a run that jumps over frames.</summary>
    internal bool Quiet { get; set; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>The sequence waits for <paramref name="wait"/> from now on.</summary>
    internal void Await(in Wait wait, double time, long frame)
    {
        Await(wait.Kind, wait.Duration, wait.Step, time, frame);
        Store(ref mCondition, wait.Condition);
    }

    /// <summary>The wait of a timed call: <paramref name="seconds"/>, with an animation step or none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Await(WaitKind kind, double seconds, Action<float>? step, double time, long frame)
    {
        Kind = kind;
        Duration = seconds;
        Store(ref mStep, step);

        StartTime = time;
        StartFrame = frame;
        WakeTime = time + seconds;
    }

    /// <summary>When the sequence was listed, among all listed by its sequencer: their order of start.</summary>
    internal long Serial { get; set; }

    /// <summary>The sequence's place in its sequencer's table of sequences.</summary>
    internal int Slot { get; set; }

    /// <summary>The slots of the neighbours in the sequencer's chain while listed.</summary>
    internal int Prev { get; set; } = SequenceChain.NONE;

    internal int Next { get; set; } = SequenceChain.NONE;

    /// <summary>A pooled sequence taken again; <see cref="Release"/> cleared its wait when it ended.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Reuse(IEnumerator<Wait>? routine, object? owner)
    {
        Store(ref mRoutine, routine);
        Store(ref mOwner, owner);

        IsRunning = true;
        Quiet = false;
        Generation++;
    }

    /// <summary>An ended pooled sequence lets go of its iterator and its wait's delegates; see <see cref="Then"/> for what it keeps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Release()
    {
        mRoutine = null;
        Kind = default;
        Duration = 0;
        mCondition = null;
        mStep = null;
    }

    /// <summary>Stores <paramref name="value"/> only when the field holds another reference: an equal one costs no write barrier.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store<T>(ref T? field, T? value)
        where T : class
    {
        if (!ReferenceEquals(field, value))
        {
            field = value;
        }
    }
}
