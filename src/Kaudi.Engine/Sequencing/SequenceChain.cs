/*
 * Keeps a doubly linked list whose links live in the sequences themselves as slot numbers, while
 * the struct holds only both ends. Callers pass the table that resolves the slots, and a sequence
 * can be in one chain at a time. A copy of the struct has its own ends but shares the links, so
 * changes must go through the owner's field or a ref.
 */
using System.Runtime.CompilerServices;

namespace Kaudi.Engine.Sequencing;

/// <summary>
/// Listed sequences linked in the order they were listed (by <see cref="Sequence.Serial"/>), by their
/// slots in the sequencer's table: linking and unlinking store no object references.
/// </summary>
internal struct SequenceChain
{
    public const int NONE = -1;

    /// <summary>
    /// A default value would skip this constructor and leave both ends at 0, a valid slot, instead
    /// of NONE.
    /// </summary>
    public SequenceChain()
    {
    }

    public int Head { get; private set; } = NONE;

    public int Tail { get; private set; } = NONE;

    public readonly bool IsEmpty => Head == NONE;

    /// <summary>
    /// Serial isn't checked here: the caller must append in rising order, which Insert relies on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Append(Sequence[] slots, Sequence sequence)
    {
        sequence.Prev = Tail;
        sequence.Next = NONE;
        if (Tail == NONE)
        {
            Head = sequence.Slot;
        }
        else
        {
            slots[Tail].Next = sequence.Slot;
        }

        Tail = sequence.Slot;
    }

    /// <summary>Puts a sequence listed earlier back at its place among the others.</summary>
    public void Insert(Sequence[] slots, Sequence sequence)
    {
        var before = Tail;
        // Walks back from the tail past later serials: putting 4 into 1, 3, 5 stops at 3, so it
        // lands between 3 and 5.
        while (before != NONE && slots[before].Serial > sequence.Serial)
        {
            before = slots[before].Prev;
        }

        var after = before == NONE ? Head : slots[before].Next;
        sequence.Prev = before;
        sequence.Next = after;
        if (before == NONE)
        {
            Head = sequence.Slot;
        }
        else
        {
            slots[before].Next = sequence.Slot;
        }

        if (after == NONE)
        {
            Tail = sequence.Slot;
        }
        else
        {
            slots[after].Prev = sequence.Slot;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Remove(Sequence[] slots, Sequence sequence)
    {
        var prev = sequence.Prev;
        var next = sequence.Next;
        if (prev == NONE)
        {
            Head = next;
        }
        else
        {
            slots[prev].Next = next;
        }

        if (next == NONE)
        {
            Tail = prev;
        }
        else
        {
            slots[next].Prev = prev;
        }

        // The links are cleared, so a walk must read Next before removing.
        sequence.Prev = NONE;
        sequence.Next = NONE;
    }
}
