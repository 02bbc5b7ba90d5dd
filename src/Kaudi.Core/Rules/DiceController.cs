using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>The dice in play: their result, the distances it offers, and their show, hide and move animations.</summary>
public sealed partial class DiceController
{
    public const float SHOW_HIDE_ANIMATION_DURATION = 0.25f;
    public const float FAST_SHOW_HIDE_ANIMATION_DURATION = 0.1f;
    public const float MOVE_ANIMATION_DURATION = 0.4f;
    public const float FAST_MOVE_ANIMATION_DURATION = 0.15f;
    public const float HIDE_ANIMATION_DELAY = 0.7f;

    private readonly KaudiApp mApp;
    private readonly Queue<Operations> mOperations = new();
    private readonly List<int> mCombinations = new(7);
    private readonly List<int> mRemainingCombinations = new(7);
    private bool mOperationInProgress;
    private Vector3 mLastPosition;
    private DiceKind? mAnimated;
    private Vector3 mTweenFrom;
    private Vector3 mTweenTo;
    private Vector3 mTweenFromSize;
    private Action<float>? mShowStep;
    private Action<float>? mHideStep;
    private Action<float>? mMoveStep;
    private Action<object?, int>? mAfterShow;
    private Action<object?, int>? mAfterTween;
    private Action<object?, int>? mAfterMove;
    private Action<object?, int>? mAfterHideDelay;
    private DiceType mDiceType;
    private DiceKind? mCurrent;
    private NumberedDice? mNumbered;

    public DiceController(KaudiApp app)
    {
        mApp = app;
        node = new SceneNode("Dice");
        longDice = new LongDice(app);
        cubicalDice = new CubicalDice(app);
        cowries = new Cowries(app);
        node.AddChild(longDice.node);
        node.AddChild(cubicalDice.node);
        node.AddChild(cowries.node);
        diceType = DiceType.LongDice;
        Init();
    }

    public enum DiceType
    {
        LongDice,
        CubicalDice,
        Cowries,
    }

    public enum DiceState
    {
        Hidden,
        Showed,
    }

    public enum OperationActivity
    {
        Show,
        Hide,
        Move,
    }

    public static DiceController Instance => KaudiApp.Current.DiceController;

    public SceneNode node { get; }

    /// <summary>The game's throws: chosen afresh for each game set up, kept by the saved game.</summary>
    public DiceStream Stream { get; } = new();

    public LongDice longDice { get; }

    public CubicalDice cubicalDice { get; }

    public Cowries cowries { get; }

    /// <summary>The kind of dice in play; <see cref="current"/> follows it.</summary>
    public DiceType diceType
    {
        get => mDiceType;
        set
        {
            mDiceType = value;
            mCurrent = value switch
            {
                DiceType.LongDice => longDice,
                DiceType.CubicalDice => cubicalDice,
                DiceType.Cowries => cowries,
                _ => null,
            };
            mNumbered = mCurrent as NumberedDice;
        }
    }

    public int longDiceType { get; set; }

    public int numberOfDice { get; set; } = 3;

    public bool ready { get; private set; }

    public DiceState diceState { get; private set; }

    public bool dice1Used
    {
        get => Used[0];
        set => Used[0] = value;
    }

    public bool dice2Used
    {
        get => Used[1];
        set => Used[1] = value;
    }

    public bool dice3Used
    {
        get => Used[2];
        set => Used[2] = value;
    }

    public string throwText => diceType == DiceType.Cowries ? "कौडि़यां" : "पासा";

    /// <summary>The kind in play, or null for an unknown dice type.</summary>
    public DiceKind? current => mCurrent;

    public int points => Kind("points")?.points ?? 0;

    public bool anotherTurn => Kind("anotherTurn")?.anotherTurn ?? false;

    public bool grace => Kind("grace")?.grace ?? false;

    public int dice1Points => Numbered?.dice1Points ?? 0;

    public int dice2Points => Numbered?.dice2Points ?? 0;

    public int dice3Points => Numbered?.dice3Points ?? 0;

    public int[] dicePoints
    {
        get
        {
            Span<int> points = stackalloc int[3];
            return points[..FillDicePoints(points)].ToArray();
        }
    }

    /// <summary><see cref="dicePoints"/> written into <paramref name="into"/> (room for three); the number written.</summary>
    public int FillDicePoints(Span<int> into)
    {
        if (numberOfDice > 1 && Numbered is not null)
        {
            into[0] = dice1Points;
            into[1] = dice2Points;
            if (numberOfDice == 2)
            {
                return 2;
            }

            into[2] = dice3Points;
            return 3;
        }

        if (diceType is DiceType.CubicalDice or DiceType.Cowries)
        {
            into[0] = points;
            return 1;
        }

        Error.Report("DiceController", "dicePoints", "unhandled-option");
        return 0;
    }

    /// <summary>Each die, then sums of two dice, then all three. The list is reused between calls.</summary>
    public List<int> diceCombinations
    {
        get
        {
            FillCombinations(mCombinations, false);
            return mCombinations;
        }
    }

    /// <summary>The combinations none of whose dice is used yet. The list is reused between calls.</summary>
    public List<int> diceRemainingCombinations
    {
        get
        {
            FillCombinations(mRemainingCombinations, true);
            return mRemainingCombinations;
        }
    }

    private NumberedDice? Numbered => mNumbered;

    /// <summary>The used flags live in the turn state.</summary>
    private Span<bool> Used => mApp.GameController.Turn.DiceUsed;

    private bool Fast => mApp.GameController.fastAnimations || (mApp.GameController.AITurn && mApp.GameController.fastAIAnimations);

    public void Init()
    {
        mLastPosition = Vector3.Zero;
        Used.Clear();
        mOperations.Clear();
        mOperationInProgress = false;
        ready = false;
    }

    public void Clear()
    {
        foreach (var kind in new DiceKind[] { longDice, cubicalDice, cowries })
        {
            kind.Clear();
            kind.node.SetActive(false);
        }

        mApp.Sequencer.StopAll(this);
    }

    /// <summary>Every kind of dice back to no throw yet, where and as large as a new app has them.</summary>
    public void ForgetThrows()
    {
        foreach (var kind in new DiceKind[] { longDice, cubicalDice, cowries })
        {
            kind.ForgetThrow();
            kind.node.LocalPosition = Vector3.Zero;
            kind.node.LocalScale = Vector3.One;
        }
    }

    public void CreateDice()
    {
        foreach (var kind in new DiceKind[] { longDice, cubicalDice, cowries })
        {
            kind.node.SetActive(false);
        }

        switch (diceType)
        {
            case DiceType.LongDice:
                longDice.node.SetActive(true);
                longDice.SetNumberOfDice(numberOfDice);
                break;
            case DiceType.CubicalDice:
                cubicalDice.node.SetActive(true);
                cubicalDice.SetNumberOfDice(numberOfDice);
                break;
            case DiceType.Cowries:
                cowries.node.SetActive(true);
                cowries.SetNumberOfCowries(numberOfDice);
                break;
        }
    }

    public void ThrowDice()
    {
        Settle();
        ResetUsedDice();
        current?.Throw(Stream.Next());
        mApp.GameController.PlaySound(GameController.AUDIO_DICE_THROW);
    }

    public void ResetUsedDice()
    {
        // Three flags: set one by one, as a general clear of a span is a call that costs more.
        var used = Used;
        for (var die = 0; die < used.Length; die++)
        {
            used[die] = false;
        }

        ThrowCount++;
    }

    /// <summary>Counts the throws (every setting of points clears the used dice): what is worked out from a throw holds while this is unchanged.</summary>
    internal int ThrowCount { get; private set; }

    public void SetPoints(bool[] facingUp)
    {
        Settle();
        ResetUsedDice();
        cowries.SetPoints(facingUp);
    }

    public void SetPoints(int points)
    {
        Settle();
        ResetUsedDice();
        cubicalDice.SetPoints([points]);
    }

    public void SetPoints(int side1Points, int side2Points)
    {
        Settle();
        ResetUsedDice();
        Numbered?.SetPoints([side1Points, side2Points]);
    }

    public void SetPoints(int side1Points, int side2Points, int side3Points)
    {
        Settle();
        ResetUsedDice();
        Numbered?.SetPoints([side1Points, side2Points, side3Points]);
    }

    public void ShowDice()
    {
        diceState = DiceState.Showed;
        SetOperation(OperationActivity.Show, 0);
    }

    public void HideDice(float delay)
    {
        diceState = DiceState.Hidden;
        SetOperation(OperationActivity.Hide, delay);
    }

    public void MoveDice(Vector3 position) => SetOperation(OperationActivity.Move, 0, position);

    private void SetOperation(OperationActivity activity, float delay, Vector3 position = default)
    {
        Settle();
        var operation = new Operations(activity, delay, position);
        if (!mOperationInProgress && mOperations.Count == 0)
        {
            // Nothing runs or waits: the operation starts without passing through the queue.
            Begin(operation);
            return;
        }

        mOperations.Enqueue(operation);
        if (!mOperationInProgress)
        {
            DoOperation();
        }
    }

    private void DoOperation()
    {
        if (mOperations.Count == 0)
        {
            Error.Report("DiceController", "DoOperation", "no-operation");
            return;
        }

        Begin(mOperations.Dequeue());
    }

    private void Begin(Operations operation)
    {
        ready = false;
        mOperationInProgress = true;
        var kind = current;
        if (kind is null)
        {
            Error.Report("DiceController", "DoOperation", "unknown-activity");
            return;
        }

        if (!ReferenceEquals(mAnimated, kind))
        {
            // The kind in play seldom changes: storing it again would cost a write barrier per operation.
            mAnimated = kind;
        }

        switch (operation.activity)
        {
            case OperationActivity.Move:
                var from = kind.node.LocalPosition;
                mLastPosition = operation.position;
                StartMove(from, operation.position);
                break;
            case OperationActivity.Hide:
                mAfterHideDelay ??= (_, _) => StartHide();
                if (mApp.SkipsFrames && kind.node.LocalScale == kind.smallSize)
                {
                    // Dice already small have nothing to hide: only a next operation or throw waits for the delay.
                    mApp.Sequencer.RunQuietly(operation.delay, null, mAfterHideDelay, this);
                }
                else
                {
                    mApp.Sequencer.RunAfter(operation.delay, mAfterHideDelay, owner: this);
                }

                break;
            default:
                StartShow();
                break;
        }
    }

    // The operations run one after another, so the one running keeps its values in these fields and
    // its steps are delegates made once.
    private void StartShow()
    {
        var kind = mAnimated!;
        var duration = Fast ? FAST_SHOW_HIDE_ANIMATION_DURATION : SHOW_HIDE_ANIMATION_DURATION;
        mTweenFrom = kind.node.LocalPosition;
        mTweenFromSize = kind.smallSize;
        if (kind.node.LocalScale == kind.normalSize)
        {
            ShowDone();
            return;
        }

        mApp.Sequencer.RunTween(duration, mShowStep ??= ShowStep, mAfterShow ??= (_, _) => ShowDone(), owner: this);
    }

    /// <summary>The dice grow where they rest by the seat, beside the fields, so they hide no piece.</summary>
    private void ShowStep(float t)
    {
        var kind = mAnimated!;
        kind.node.LocalPosition = Vector3.Lerp(mTweenFrom, mLastPosition, t);
        kind.node.LocalScale = Vector3.Lerp(mTweenFromSize, kind.normalSize, t);
    }

    private void ShowDone()
    {
        ready = true;
        CheckForNextOperation();
    }

    private void StartHide()
    {
        var kind = mAnimated!;
        var duration = Fast ? FAST_SHOW_HIDE_ANIMATION_DURATION : SHOW_HIDE_ANIMATION_DURATION;
        mTweenFrom = kind.node.LocalPosition;
        mTweenTo = mLastPosition;
        if (kind.node.LocalScale == kind.smallSize)
        {
            CheckForNextOperation();
            return;
        }

        mApp.Sequencer.RunTween(duration, mHideStep ??= HideStep, mAfterTween ??= (_, _) => CheckForNextOperation(), owner: this);
    }

    private void HideStep(float t)
    {
        var kind = mAnimated!;
        kind.node.LocalPosition = Vector3.Lerp(mTweenFrom, mTweenTo, t);
        kind.node.LocalScale = Vector3.Lerp(kind.normalSize, kind.smallSize, t);
    }

    private void StartMove(Vector3 from, Vector3 target)
    {
        var duration = Fast ? FAST_MOVE_ANIMATION_DURATION : MOVE_ANIMATION_DURATION;
        if (from == target)
        {
            mAnimated!.FaceOutwards(target, target, 1);
            CheckForNextOperation();
            return;
        }

        mTweenFrom = from;
        mTweenTo = target;
        mMoveStep ??= MoveStep;
        mAfterMove ??= (_, _) => MoveDone();
        if (mApp.SkipsFrames)
        {
            // Nobody sees the way there, and nothing waits for the arrival until the next operation or throw settles it.
            mApp.Sequencer.RunQuietly(duration, mMoveStep, mAfterMove, this);
        }
        else
        {
            mApp.Sequencer.RunTween(duration, mMoveStep, mAfterMove, owner: this);
        }
    }

    /// <summary>The dice travel to the next seat and turn their arrangement towards its side on the way.</summary>
    private void MoveStep(float t)
    {
        var kind = mAnimated!;
        kind.node.LocalPosition = Vector3.Lerp(mTweenFrom, mTweenTo, t);
        kind.FaceOutwards(mTweenFrom, mTweenTo, t);
    }

    private void MoveDone()
    {
        mAnimated!.FaceOutwards(mTweenTo, mTweenTo, 1);
        CheckForNextOperation();
    }

    /// <summary>A quiet move that has arrived ends now; one still on its way is waited for again.</summary>
    private void Settle() => mApp.Sequencer.WakeQuiet(this);

    private void CheckForNextOperation()
    {
        if (mOperations.Count > 0)
        {
            DoOperation();
        }
        else
        {
            mOperationInProgress = false;
        }
    }

    private DiceKind? Kind(string property)
    {
        var kind = current;
        if (kind is null)
        {
            Error.Report("DiceController", property, "unknown-dice-type");
        }

        return kind;
    }

    private void FillCombinations(List<int> list, bool remainingOnly)
    {
        list.Clear();
        if (numberOfDice <= 1 || Numbered is null)
        {
            if (diceType is not (DiceType.CubicalDice or DiceType.Cowries))
            {
                Error.Report("DiceController", "dicePoints", "unhandled-option");
            }
            else if (!remainingOnly || !Used[0])
            {
                list.Add(points);
            }

            return;
        }

        var p1 = dice1Points;
        var p2 = dice2Points;
        var p3 = dice3Points;
        AddEntry(list, remainingOnly, p1, 0, 0);
        AddEntry(list, remainingOnly, p2, 1, 1);
        if (numberOfDice > 2)
        {
            AddEntry(list, remainingOnly, p3, 2, 2);
        }

        AddEntry(list, remainingOnly, p1 + p2, 0, 1);
        if (numberOfDice > 2)
        {
            AddEntry(list, remainingOnly, p1 + p3, 0, 2);
            AddEntry(list, remainingOnly, p2 + p3, 1, 2);
            if (!remainingOnly || !Used[2])
            {
                AddEntry(list, remainingOnly, p1 + p2 + p3, 0, 1);
            }
        }
    }

    private void AddEntry(List<int> list, bool remainingOnly, int sum, int a, int b)
    {
        if (!remainingOnly || (!Used[a] && !Used[b]))
        {
            list.Add(sum);
        }
    }

    private readonly record struct Operations(OperationActivity activity, float delay, Vector3 position);
}
