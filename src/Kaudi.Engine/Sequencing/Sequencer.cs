using System.Runtime.CompilerServices;
using Kaudi.Engine.Time;

namespace Kaudi.Engine.Sequencing;

/// <summary>
/// Runs C# iterators as timed sequences on the frame loop. A started sequence runs at once up to its
/// first wait, like a coroutine, and resumes in a later frame.
/// </summary>
public sealed class Sequencer
{
    private readonly AppClock mClock;

    /// <summary>Every sequence listed or pooled, by its slot; the chains and the pool hold slots.</summary>
    private Sequence[] mSlots = new Sequence[16];
    private int mSlotCount;

    /// <summary>Slots left by sequences with a handle that ended.</summary>
    private readonly Stack<int> mFreeSlots = new();

    /// <summary>Slots of the pooled sequences that wait to be taken again, the last one pooled at the top.</summary>
    private int[] mPool = new int[16];
    private int mPoolCount;

    /// <summary>The listed sequences but the quiet calls, in the order they were started.</summary>
    private SequenceChain mOrdinary = new();

    /// <summary>The listed quiet calls, in the order they were started; none counts for <see cref="NextWakeTime"/>.</summary>
    private SequenceChain mQuiet = new();

    /// <summary>The slot a walk over a chain visits next; a sequence unlinked meanwhile hands it on.</summary>
    private int mCursor = SequenceChain.NONE;

    private int[] mSnapshot = new int[8];
    private int mCount;
    private long mSerial;

    /// <summary>Listed sequences waiting for a frame or a condition: they need every frame.</summary>
    private int mEveryFrameWaits;

    /// <summary>The earliest end of a listed timed wait, unless <see cref="mNextWakeStale"/>.</summary>
    private double mNextWake = double.PositiveInfinity;

    /// <summary>The wait that ended earliest went away, so <see cref="mNextWake"/> is found again when asked.</summary>
    private bool mNextWakeStale;

    public Sequencer(AppClock clock)
    {
        mClock = clock;
    }

    public int Count => mCount;

    /// <summary>
    /// Whether running animations get their progress in every frame. Off while a headless run jumps
    /// over frames: an animation then only gets its start and its end.
    /// </summary>
    public bool StepTweensEveryFrame { get; set; } = true;

    /// <summary>
    /// Told of an exception thrown by a sequence, its condition or its animation step; that sequence
    /// ends and the others go on. Without a listener the exception is thrown on.
    /// </summary>
    public event Action<Exception>? Faulted;

    public Sequence Start(IEnumerator<Wait> routine, object? owner = null)
    {
        var sequence = new Sequence(routine, owner, false);
        Place(sequence);
        Begin(sequence);
        return sequence;
    }

    /// <summary>Starts a sequence that nobody needs a handle for; its object is reused after it ends.</summary>
    public void Run(IEnumerator<Wait> routine, object? owner = null) => Begin(Take(routine, owner));

    /// <summary>
    /// Starts a sequence that waits <paramref name="seconds"/> of game time and then calls
    /// <paramref name="then"/> with <paramref name="state"/> and <paramref name="number"/>. Nothing is
    /// allocated when <paramref name="then"/> is a delegate kept in a field: hot paths use it.
    /// </summary>
    public void RunAfter(double seconds, Action<object?, int> then, object? state = null, int number = 0, object? owner = null) =>
        RunCall(seconds, null, then, state, number, owner, false);

    /// <summary>
    /// As <see cref="RunAfter"/>, with an animation over the time: <paramref name="step"/> gets the
    /// progress as <see cref="Wait.Tween"/> gives it.
    /// </summary>
    public void RunTween(double seconds, Action<float> step, Action<object?, int> then, object? state = null, int number = 0, object? owner = null) =>
        RunCall(seconds, step, then, state, number, owner, false);

    /// <summary>
    /// As <see cref="RunAfter"/> (with <paramref name="step"/> as <see cref="RunTween"/>), for a call
    /// whose end nobody waits for, such as the last step of an animation nobody sees: it does not
    /// count for <see cref="NextWakeTime"/>, so a run that jumps over frames wakes for it no more. It
    /// runs in the first frame at or after its end, before the other sequences of that frame, or
    /// when the owner asks for it with <see cref="WakeQuiet"/>.
    /// </summary>
    public void RunQuietly(double seconds, Action<float>? step, Action<object?, int> then, object owner, object? state = null, int number = 0) =>
        RunCall(seconds, step, then, state, number, owner, true);

    /// <summary>
    /// The owner is about to depend on its quiet calls: each whose time is over runs now, the others
    /// wake a skipping run at their end again, as calls started with <see cref="RunAfter"/> do.
    /// </summary>
    public void WakeQuiet(object owner)
    {
        var frame = mClock.frameCount;
        var slot = mQuiet.Head;
        while (slot != SequenceChain.NONE)
        {
            var sequence = mSlots[slot];
            var next = sequence.Next;
            if (ReferenceEquals(sequence.Owner, owner))
            {
                if (sequence.StartFrame != frame && IsOver(sequence))
                {
                    // Its call may start and stop sequences: look again from the start.
                    ResumeOver(sequence);
                    next = mQuiet.Head;
                }
                else
                {
                    Unlink(ref mQuiet, sequence);
                    sequence.Quiet = false;
                    mOrdinary.Insert(mSlots, sequence);
                    Track(sequence);
                }
            }

            slot = next;
        }
    }

    public void Stop(Sequence? sequence)
    {
        if (sequence is null || !sequence.IsRunning)
        {
            return;
        }

        End(sequence);
    }

    /// <summary>True while a sequence of the owner has not ended.</summary>
    public bool HasRunning(object owner) => HasOwned(mOrdinary, owner) || HasOwned(mQuiet, owner);

    /// <summary>Stops every sequence of the owner, the last started first; a stopped sequence's pending <c>finally</c> blocks run now.</summary>
    public void StopAll(object owner)
    {
        StopOwned(ref mOrdinary, owner);
        StopOwned(ref mQuiet, owner);
    }

    /// <summary>Stops every sequence, whoever owns it, the ones their <c>finally</c> blocks start too.</summary>
    public void StopAll()
    {
        while (!mOrdinary.IsEmpty || !mQuiet.IsEmpty)
        {
            End(mSlots[mOrdinary.IsEmpty ? mQuiet.Tail : mOrdinary.Tail]);
        }
    }

    /// <summary>True while some sequence needs every frame (a frame wait or a polled condition).</summary>
    public bool NeedsEveryFrame => mEveryFrameWaits > 0;

    /// <summary>The earliest game time at which a timed wait ends, or infinity; quiet calls do not count.</summary>
    public double NextWakeTime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (mNextWakeStale)
            {
                FindNextWake();
            }

            return mNextWake;
        }
    }

    private void FindNextWake()
    {
        mNextWakeStale = false;
        var next = double.PositiveInfinity;
        for (var slot = mOrdinary.Head; slot != SequenceChain.NONE; slot = mSlots[slot].Next)
        {
            var sequence = mSlots[slot];
            if (IsTimed(sequence.Kind))
            {
                next = TimeMath.Earlier(next, sequence.WakeTime);
            }
        }

        mNextWake = next;
    }

    /// <summary>
    /// Resumes every sequence whose wait is over, in the order they were started; a quiet call whose
    /// time is over goes first, as if it had had a frame of its own before this one. Sequences listed
    /// in this frame wait for the next.
    /// </summary>
    public void Tick()
    {
        var frame = mClock.frameCount;
        if (!mQuiet.IsEmpty)
        {
            ResumeQuietOver(frame);
            if (StepTweensEveryFrame && !mQuiet.IsEmpty)
            {
                // Quiet animations still running get their steps among the others'.
                ResumeInterleaved(frame);
                return;
            }
        }

        var slot = mOrdinary.Head;
        while (slot != SequenceChain.NONE)
        {
            var sequence = mSlots[slot];
            mCursor = sequence.Next;
            if (sequence.StartFrame != frame)
            {
                ResumeIfDue(sequence);
            }

            slot = mCursor;
        }
    }

    private void ResumeQuietOver(long frame)
    {
        var slot = mQuiet.Head;
        while (slot != SequenceChain.NONE)
        {
            var sequence = mSlots[slot];
            mCursor = sequence.Next;
            if (sequence.StartFrame != frame && IsOver(sequence))
            {
                ResumeOver(sequence);
            }

            slot = mCursor;
        }
    }

    /// <summary>Resumes the ordinary sequences and steps the quiet ones, all in the order they were started.</summary>
    private void ResumeInterleaved(long frame)
    {
        var count = mCount;
        if (mSnapshot.Length < count)
        {
            mSnapshot = new int[Math.Max(count, mSnapshot.Length * 2)];
        }

        var ordinary = mOrdinary.Head;
        var quiet = mQuiet.Head;
        for (var i = 0; i < count; i++)
        {
            if (quiet == SequenceChain.NONE || (ordinary != SequenceChain.NONE && mSlots[ordinary].Serial < mSlots[quiet].Serial))
            {
                mSnapshot[i] = ordinary;
                ordinary = mSlots[ordinary].Next;
            }
            else
            {
                mSnapshot[i] = quiet;
                quiet = mSlots[quiet].Next;
            }
        }

        for (var i = 0; i < count; i++)
        {
            // A slot left or taken by another sequence in this frame is passed over.
            var sequence = mSlots[mSnapshot[i]];
            if (sequence is not null && sequence.IsRunning && sequence.StartFrame != frame)
            {
                ResumeIfDue(sequence);
            }
        }
    }

    /// <summary>Resumes a sequence whose wait is over; a plain timed wait is read without the guard that conditions and steps need.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ResumeIfDue(Sequence sequence)
    {
        if (sequence.Kind != WaitKind.Seconds)
        {
            Resume(sequence);
        }
        else if (IsOver(sequence))
        {
            MoveNext(sequence);
        }
    }

    /// <summary>
    /// Resumes a sequence whose timed wait is over. A plain wait asks no condition and steps no
    /// animation, so nothing can throw before it goes on and it needs no guard.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void ResumeOver(Sequence sequence)
    {
        if (sequence.Kind == WaitKind.Seconds)
        {
            MoveNext(sequence);
        }
        else
        {
            Resume(sequence);
        }
    }

    /// <summary>A timed call is a pooled sequence without an iterator: one wait, then its call.</summary>
    private void RunCall(double seconds, Action<float>? step, Action<object?, int> then, object? state, int number, object? owner, bool quiet)
    {
        var sequence = Take(null, owner);
        sequence.Then = then;
        sequence.State = state;
        sequence.Number = number;
        sequence.Quiet = quiet;
        sequence.Await(step is null ? WaitKind.Seconds : WaitKind.Tween, seconds, step, mClock.time, mClock.frameCount);
        List(sequence);
        if (step is null)
        {
            return;
        }

        var generation = sequence.Generation;
        try
        {
            step(0f);
        }
        catch (Exception e) when (Faulted is not null)
        {
            FaultIfSame(sequence, generation, e);
        }
    }

    /// <summary>The wait of a timed call is over: it makes its call and ends, unless the call ended it already.</summary>
    private void Call(Sequence sequence)
    {
        var generation = sequence.Generation;
        try
        {
            sequence.Then!(sequence.State, sequence.Number);
            if (sequence.IsRunning && sequence.Generation == generation)
            {
                End(sequence);
            }
        }
        catch (Exception e) when (Faulted is not null)
        {
            FaultIfSame(sequence, generation, e);
        }
    }

    /// <summary>Ends the sequence for the exception, unless it already ended (and was perhaps taken again); the listener hears of it either way.</summary>
    private void FaultIfSame(Sequence sequence, int generation, Exception exception)
    {
        if (sequence.IsRunning && sequence.Generation == generation)
        {
            Fault(sequence, exception);
        }
        else
        {
            Faulted!(exception);
        }
    }

    /// <summary>A pooled sequence object for <paramref name="routine"/>, or a new one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Sequence Take(IEnumerator<Wait>? routine, object? owner)
    {
        if (mPoolCount > 0)
        {
            var reused = mSlots[mPool[--mPoolCount]];
            reused.Reuse(routine, owner);
            return reused;
        }

        var sequence = new Sequence(routine, owner, true);
        Place(sequence);
        return sequence;
    }

    /// <summary>Gives a new sequence its slot in the table.</summary>
    private void Place(Sequence sequence)
    {
        if (!mFreeSlots.TryPop(out var slot))
        {
            slot = mSlotCount++;
            if (slot == mSlots.Length)
            {
                Array.Resize(ref mSlots, slot * 2);
            }
        }

        mSlots[slot] = sequence;
        sequence.Slot = slot;
    }

    /// <summary>Resumes the sequence when its wait is over; an exception of its condition or step ends it.</summary>
    private void Resume(Sequence sequence)
    {
        bool due;
        try
        {
            due = IsDue(sequence);
        }
        catch (Exception e) when (Faulted is not null)
        {
            Fault(sequence, e);
            return;
        }

        if (due)
        {
            MoveNext(sequence);
        }
    }

    /// <summary>Whether a timed wait has run its time; asks no condition and steps no animation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsOver(Sequence sequence) => sequence.Kind switch
    {
        WaitKind.Seconds => mClock.time >= sequence.WakeTime - 1e-9,
        WaitKind.Tween => sequence.Duration <= 0 || (mClock.time - sequence.StartTime) / sequence.Duration >= 1 - 1e-9,
        _ => false,
    };

    private bool IsDue(Sequence sequence)
    {
        switch (sequence.Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.Seconds:
                return IsOver(sequence);
            case WaitKind.Until:
                return sequence.Condition!();
            case WaitKind.Tween:
                var done = IsOver(sequence);
                if (done || StepTweensEveryFrame)
                {
                    sequence.Step!(done ? 1f : (float)((mClock.time - sequence.StartTime) / sequence.Duration));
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

        if (sequence.Routine is not { } routine)
        {
            Call(sequence);
            return;
        }

        try
        {
            var more = routine.MoveNext();
            if (!sequence.IsRunning || sequence.Routine != routine)
            {
                return;
            }

            if (more)
            {
                Untrack(sequence);
                sequence.Await(routine.Current, mClock.time, mClock.frameCount);
                Track(sequence);
                if (sequence.Kind == WaitKind.Tween)
                {
                    sequence.Step!(0f);
                }
            }
            else
            {
                End(sequence);
            }
        }
        catch (Exception e) when (Faulted is not null)
        {
            if (sequence.IsRunning && sequence.Routine == routine)
            {
                Fault(sequence, e);
            }
            else
            {
                Faulted(e);
            }
        }
    }

    private void Fault(Sequence sequence, Exception exception)
    {
        if (sequence.IsRunning)
        {
            End(sequence);
        }

        Faulted?.Invoke(exception);
    }

    private void Begin(Sequence sequence)
    {
        List(sequence);
        MoveNext(sequence);
    }

    /// <summary>Lists a sequence after all listed before it, in its chain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void List(Sequence sequence)
    {
        sequence.Serial = ++mSerial;
        if (sequence.Quiet)
        {
            mQuiet.Append(mSlots, sequence);
        }
        else
        {
            mOrdinary.Append(mSlots, sequence);
        }

        mCount++;
        Track(sequence);
    }

    /// <summary>Takes a sequence out of its chain; a walk that was to visit it next visits the one after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Unlink(ref SequenceChain chain, Sequence sequence)
    {
        if (sequence.Slot == mCursor)
        {
            mCursor = sequence.Next;
        }

        chain.Remove(mSlots, sequence);
    }

    private bool HasOwned(SequenceChain chain, object owner)
    {
        for (var slot = chain.Head; slot != SequenceChain.NONE; slot = mSlots[slot].Next)
        {
            if (ReferenceEquals(mSlots[slot].Owner, owner))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Ends the owner's sequences of the chain from its end. A <c>finally</c> block run meanwhile may
    /// end others: the walk then starts again from the end.
    /// </summary>
    private void StopOwned(ref SequenceChain chain, object owner)
    {
        var slot = chain.Tail;
        while (slot != SequenceChain.NONE)
        {
            var sequence = mSlots[slot];
            var prev = sequence.Prev;
            if (ReferenceEquals(sequence.Owner, owner))
            {
                var prevSerial = prev == SequenceChain.NONE ? 0 : mSlots[prev].Serial;
                End(sequence);
                if (prev != SequenceChain.NONE && (mSlots[prev] is not { IsRunning: true } kept || kept.Serial != prevSerial))
                {
                    prev = chain.Tail;
                }
            }

            slot = prev;
        }
    }

    private static bool IsTimed(WaitKind kind) => kind is WaitKind.Seconds or WaitKind.Tween;

    /// <summary>Counts the wait of a sequence just listed or given a new wait.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Track(Sequence sequence)
    {
        if (sequence.Quiet)
        {
            return;
        }

        var kind = sequence.Kind;
        if (IsTimed(kind))
        {
            if (!mNextWakeStale)
            {
                mNextWake = TimeMath.Earlier(mNextWake, sequence.WakeTime);
            }
        }
        else
        {
            mEveryFrameWaits++;
        }
    }

    /// <summary>Takes back what <see cref="Track"/> counted, before the wait changes or the sequence leaves the list.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Untrack(Sequence sequence)
    {
        if (sequence.Quiet)
        {
            return;
        }

        var kind = sequence.Kind;
        if (IsTimed(kind))
        {
            mNextWakeStale |= sequence.WakeTime <= mNextWake;
        }
        else
        {
            mEveryFrameWaits--;
        }
    }

    private void End(Sequence sequence)
    {
        if (sequence.Quiet)
        {
            Unlink(ref mQuiet, sequence);
        }
        else
        {
            Unlink(ref mOrdinary, sequence);
        }

        mCount--;
        Untrack(sequence);
        Release(sequence);
    }

    /// <summary>
    /// Marks the sequence ended; a pooled one goes back to the pool. An object taken again in the same
    /// frame is safe: <see cref="Tick"/> skips sequences started in the frame it runs. The iterator is
    /// disposed last, so the <c>finally</c> blocks of a sequence stopped at a wait run; they may start
    /// and stop sequences themselves.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Release(Sequence sequence)
    {
        var routine = sequence.Routine;
        sequence.IsRunning = false;
        if (sequence.Pooled)
        {
            sequence.Release();
            if (mPoolCount == mPool.Length)
            {
                Array.Resize(ref mPool, mPoolCount * 2);
            }

            mPool[mPoolCount++] = sequence.Slot;
        }
        else
        {
            mSlots[sequence.Slot] = null!;
            mFreeSlots.Push(sequence.Slot);
        }

        routine?.Dispose();
    }
}
