using System.Runtime.CompilerServices;
using Kaudi.Core.Game;

namespace Kaudi.Core.Rules;

/// <summary>
/// A seat's route in <c>moved</c> values on one board in one direction: per value the kind of field
/// and, on the shared track, the board field. Worked out once, so a rule check reads a table entry;
/// values past the table (moves that overshoot) are worked out when asked.
/// </summary>
internal sealed class RouteTable
{
    /// <summary>Room past the longest route for the longest throw.</summary>
    private const int OVERSHOOT = 40;

    private const byte STANDARD = 1;
    private const byte SAFE = 2;
    private const byte FINISH = 4;
    private const byte BEFORE = 8;
    private const byte PASSED = 16;

    private readonly int mFields;
    private readonly int mSafeFields;
    private readonly int mFinishFields;
    private readonly int mMovesToSafe;
    private readonly int mMovesToFinish;
    private readonly bool mAreSafeFields;
    private readonly bool mBeginAtStart;
    private readonly bool mCommonFinish;
    private readonly int mFirstField;
    private readonly bool mClockwise;
    /// <summary>Per <c>moved</c> value what the checks read of it, side by side.</summary>
    private readonly Step[] mSteps;

    /// <summary>Per board field the shared-track values that stand on it (an out-and-back route passes its first field twice), else -1.</summary>
    private readonly int[] mFirstStep;
    private readonly int[] mSecondStep;

    public RouteTable(Board board, int firstField, GameController.MovementDirection direction)
    {
        mFields = board.fieldsCount;
        mSafeFields = board.safeFieldsCount;
        mFinishFields = board.finishFieldsCount;
        mMovesToSafe = board.movesToSafeField;
        mMovesToFinish = board.movesToFinishField;
        mAreSafeFields = board.areSafeFields;
        mBeginAtStart = board.beginAtStartField;
        mCommonFinish = board.isCommonFinish;
        mFirstField = firstField;
        Direction = direction;
        mClockwise = direction == GameController.MovementDirection.Clockwise;
        var length = Math.Max(Math.Max(board.maxMoves, mMovesToFinish + mFinishFields), mMovesToSafe) + OVERSHOOT;
        mSteps = new Step[length];
        mFirstStep = new int[mFields];
        mSecondStep = new int[mFields];
        Array.Fill(mFirstStep, -1);
        Array.Fill(mSecondStep, -1);
        for (var moved = 0; moved < length; moved++)
        {
            var position = PositionOf(moved);
            mSteps[moved] = new Step(KindOf(moved), (short)position, (short)SafeIndexOf(moved));
            if (position >= 0)
            {
                (mFirstStep[position] < 0 ? mFirstStep : mSecondStep)[position] = moved;
            }
        }
    }

    public GameController.MovementDirection Direction { get; }

    private bool IsOutAndBack => mAreSafeFields && !mBeginAtStart;

    private bool IsHomeColumn => mAreSafeFields && mBeginAtStart;

    public bool IsStandard(int moved) => Is(moved, STANDARD);

    public bool IsSafe(int moved) => Is(moved, SAFE);

    public bool IsFinish(int moved) => Is(moved, FINISH);

    public bool IsBeforeStandard(int moved) => Is(moved, BEFORE);

    public bool IsPassedStandard(int moved) => Is(moved, PASSED);

    // Each read is a table entry, and the values past the table are worked out apart, so that the read stays small enough to inline.

    /// <summary>What the checks read of <paramref name="moved"/>, in one read.</summary>
    public Step At(int moved) => (uint)moved < (uint)mSteps.Length ? mSteps[moved] : StepOf(moved);

    /// <summary>The board field of a shared-track value, else -1.</summary>
    public int Position(int moved) => (uint)moved < (uint)mSteps.Length ? mSteps[moved].Position : PositionOf(moved);

    /// <summary>The index among the seat's safe fields of a value <see cref="IsSafe"/> holds for.</summary>
    public int SafeIndex(int moved) => (uint)moved < (uint)mSteps.Length ? mSteps[moved].SafeIndex : SafeIndexOf(moved);

    /// <summary>Whether the route reaches board field <paramref name="position"/> after <paramref name="after"/>, at or before <paramref name="upTo"/>.</summary>
    public bool PassesField(int position, int after, int upTo)
    {
        if ((uint)position >= (uint)mFirstStep.Length)
        {
            return false;
        }

        var first = mFirstStep[position];
        var second = mSecondStep[position];
        return (after < first && first <= upTo) || (after < second && second <= upTo);
    }

    private bool Is(int moved, byte kind) => (((uint)moved < (uint)mSteps.Length ? mSteps[moved].Kinds : KindOf(moved)) & kind) != 0;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Step StepOf(int moved) => new(KindOf(moved), (short)PositionOf(moved), (short)SafeIndexOf(moved));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private byte KindOf(int moved)
    {
        var kind = 0;
        kind |= Standard(moved) ? STANDARD : 0;
        kind |= Safe(moved) ? SAFE : 0;
        kind |= Finish(moved) ? FINISH : 0;
        kind |= BeforeStandard(moved) ? BEFORE : 0;
        kind |= PassedStandard(moved) ? PASSED : 0;
        return (byte)kind;
    }

    private bool Standard(int moved)
    {
        if (moved <= 0)
        {
            return false;
        }

        if (IsOutAndBack)
        {
            return mSafeFields < moved && moved < mMovesToSafe;
        }

        return IsHomeColumn ? moved < mMovesToSafe : moved < mMovesToFinish;
    }

    private bool Safe(int moved) =>
        mAreSafeFields && ((!mBeginAtStart && moved <= mSafeFields) || (mMovesToSafe <= moved && moved < mMovesToFinish));

    private bool Finish(int moved) =>
        mCommonFinish ? moved == mMovesToFinish : mMovesToFinish <= moved && moved < mMovesToFinish + mFinishFields;

    private bool BeforeStandard(int moved) => IsOutAndBack ? moved <= mSafeFields : moved == 0 && mBeginAtStart;

    private bool PassedStandard(int moved) => mAreSafeFields ? moved >= mMovesToSafe : moved >= mMovesToFinish;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int SafeIndexOf(int moved)
    {
        if (BeforeStandard(moved))
        {
            return moved - 1;
        }

        return PassedStandard(moved) ? (2 * mSafeFields) + mFields + 1 - moved : -1;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int PositionOf(int moved)
    {
        if (!Standard(moved))
        {
            return -1;
        }

        var step = IsOutAndBack ? moved - 1 - mSafeFields : moved - 1;
        var raw = mClockwise ? mFirstField + step : mFirstField - step;
        if (raw >= mFields)
        {
            raw -= mFields;
        }
        else if (raw < 0)
        {
            raw += mFields;
        }

        return raw;
    }

    /// <summary>One <c>moved</c> value of the route: its kinds of field, its board field (else -1) and its safe-field index.</summary>
    internal readonly record struct Step(byte Kinds, short Position, short SafeIndex)
    {
        public bool IsSafe => (Kinds & SAFE) != 0;

        public bool IsFinish => (Kinds & FINISH) != 0;

        public bool IsPassedStandard => (Kinds & PASSED) != 0;
    }
}
