using System.Numerics;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Game;

/// <summary>One playing piece: where it is in the rules' terms and in the world, and its animations.</summary>
public sealed class Piece
{
    private const float STEP_HEIGHT = -0.75f;
    private const float MARK_BOB = -0.6f;

    private readonly KaudiApp mApp;
    private readonly SceneNode mMark;
    private readonly SceneNode mStar;
    private bool mInFinishHouseDone;
    private bool mMarked;
    private bool mCapturedOpponentPiece;
    private PiecesGroup? mGroup;
    /// <summary>The timed calls of every piece take the piece as their state, so no piece makes delegates of its own.</summary>
    private static readonly Action<object?, int> PATH_END = (piece, withSound) => ((Piece)piece!).PathEnd(withSound == 1);
    private static readonly Action<object?, int> RETURN_AFTER_WAIT = (piece, withSound) => ((Piece)piece!).ReturnAfterWait(withSound == 1);
    private static readonly Action<object?, int> RETURN_DONE = (piece, _) => ((Piece)piece!).isAnimating = false;

    private Action<float>? mReturnStep;
    private Vector3 mPathEnd;
    private Vector3 mReturnFrom;
    private Vector3 mReturnTo;
    private UpDownAnim? mMarkMotion;

    public Piece(KaudiApp app, SceneNode node, Vector3 smallSize)
    {
        mApp = app;
        this.node = node;
        this.smallSize = smallSize;
        node.Owner = this;
        mMark = node.GetChild(0);
        mStar = node.FindChild("Star") ?? throw new ArgumentException("piece model without a Star", nameof(node));
    }

    public SceneNode node { get; }

    public Vector3 normalSize { get; set; } = Vector3.One;

    public Vector3 smallSize { get; }

    public int playerId { get; set; }

    public int id { get; set; }

    public int moved { get; private set; }

    public int position { get; private set; } = -1;

    public bool inStartHouse { get; private set; } = true;

    public bool inFinishHouse { get; private set; }

    public bool inSafeSquare { get; private set; }

    public bool inCastleSquare { get; private set; }

    public bool capturedOpponentPiece
    {
        get => mCapturedOpponentPiece;
        set
        {
            mCapturedOpponentPiece = value;
            Changed();
        }
    }

    public PiecesGroup? group
    {
        get => mGroup;
        set
        {
            mGroup = value;
            Changed();
        }
    }

    public Vector3 startWorldPosition { get; set; }

    public Vector3 finishWorldPosition { get; set; }

    public Vector3 worldPosition { get; private set; }

    public Vector3 groupOffsetPosition { get; set; }

    /// <summary>The piece may make a move now; the mark in the scene follows.</summary>
    public bool marked
    {
        get => mMarked;
        set
        {
            mMarked = value;
            mMark.SetActive(value);
        }
    }

    /// <summary>Whether the mark bobs up and down (the 3D view).</summary>
    public bool markAnimation
    {
        get => mMarkMotion?.enabled ?? false;
        set
        {
            if (value && mMarkMotion is null)
            {
                var rest = mMark.LocalPosition;
                mMarkMotion = new UpDownAnim(mApp, mMark, rest + new Vector3(0, 0, MARK_BOB), rest);
            }

            if (mMarkMotion is not null)
            {
                mMarkMotion.enabled = value;
            }
        }
    }

    /// <summary>The path of the piece's latest move, reused from move to move (and from game to game: see <see cref="Board.MovePathOf"/>); its animation reads it.</summary>
    internal List<Vector3> MovePath { get; init; } = [];

    /// <summary>True while a move or return animation runs.</summary>
    public bool isAnimating { get; private set; }

    /// <summary>
    /// Whether <see cref="MakeNew"/> can make this piece as a newly made one for the next game: not while
    /// its mark bobs, since the bobbing would go on from where it is.
    /// </summary>
    internal bool CanBeMadeNew => mMarkMotion is null;

    /// <summary>The piece as a newly made one with these places and size, before its <see cref="Init"/>; a kept piece is made so for its next game.</summary>
    internal void MakeNew(Vector3 start, Vector3 finish, Vector3 normal)
    {
        startWorldPosition = start;
        finishWorldPosition = finish;
        normalSize = normal;
        isAnimating = false;
        node.SetActive(true);
    }

    public void Init()
    {
        Changed();
        moved = 0;
        position = -1;
        inStartHouse = true;
        inFinishHouse = false;
        inSafeSquare = false;
        inCastleSquare = false;
        capturedOpponentPiece = false;
        mInFinishHouseDone = false;
        group = null;
        worldPosition = startWorldPosition;
        groupOffsetPosition = Vector3.Zero;
        node.LocalScale = normalSize;
        node.Position = startWorldPosition;
        mStar.SetActive(false);
        marked = false;
    }

    public void UpdatePosition(int distance, int newPosition)
    {
        Changed();
        moved += distance;
        position = newPosition;
        if (inStartHouse && moved > 0)
        {
            inStartHouse = false;
        }

        inSafeSquare = newPosition == -1;
        var board = mApp.Board;
        if (moved >= board.movesToFinishField)
        {
            inFinishHouse = true;
            inSafeSquare = false;
        }

        if (mApp.GameController.castleFieldsEnabled)
        {
            inCastleSquare = board.IsCastleField(position);
        }
    }

    public void InitPosition(int moved, int newPosition, Vector3 point)
    {
        UpdatePosition(moved, newPosition);
        worldPosition = point;
        node.Position = point;
        if (inFinishHouse)
        {
            AfterMoveInFinishHouse();
        }
    }

    public void Move(List<Vector3> positions, int distance, int newPosition, bool sound)
    {
        UpdatePosition(distance, newPosition);
        if (positions.Count == 0)
        {
            Error.Report("Piece", "Move", "no-position");
        }
        else
        {
            worldPosition = positions[^1];
        }

        StartAnimation(MoveAnimation(positions, sound));
    }

    /// <summary>
    /// A move of <paramref name="steps"/> fields that nobody sees, ending at <paramref name="end"/>:
    /// the same sounds as the steps now, and the path's end in the first frame after it.
    /// </summary>
    public void MoveUnseen(Vector3 end, int steps, int newPosition, bool sound)
    {
        UpdatePosition(steps, newPosition);
        worldPosition = end;
        StopAnimation();
        isAnimating = true;
        if (sound)
        {
            mApp.GameController.PlaySound(GameController.AUDIO_PIECE_MOVE, steps);
        }

        mPathEnd = end;
        mApp.Sequencer.RunQuietly(StepTime * steps, null, PATH_END, this, this, sound ? 1 : 0);
    }

    public void SetToStartHouse()
    {
        Changed();
        moved = 0;
        position = -1;
        inStartHouse = true;
        inFinishHouse = false;
        inSafeSquare = false;
        capturedOpponentPiece = false;
        group?.Remove(this, true);
        group = null;
        worldPosition = startWorldPosition;
        groupOffsetPosition = Vector3.Zero;
    }

    public void ReturnToStartHouse(float wait, bool sound)
    {
        StopAnimation();
        SetToStartHouse();
        isAnimating = true;
        mApp.Sequencer.RunAfter(wait, RETURN_AFTER_WAIT, this, sound ? 1 : 0, this);
    }

    public void AfterMoveInFinishHouse()
    {
        if (mApp.Board.isCommonFinish)
        {
            node.LocalScale = mApp.Board.FinishSize(mApp.GameController.pieceType);
            node.Position = finishWorldPosition;
        }

        mStar.SetActive(true);
    }

    internal void ResetGroupLook()
    {
        node.LocalScale = normalSize;
        groupOffsetPosition = Vector3.Zero;
    }

    internal void PlaceAtWorldPosition() => node.Position = worldPosition;

    private float StepTime => mApp.GameController.PieceStepDuration;

    /// <summary>What the rule checks read of this piece changes: see <see cref="Board.PositionVersion"/>.</summary>
    private void Changed() => mApp.Board.NotePositionChange(playerId);

    private void StartAnimation(IEnumerator<Wait> animation)
    {
        StopAnimation();
        isAnimating = true;
        mApp.Sequencer.Run(animation, this);
    }

    /// <summary>Stops the running animation; a path whose end is due but not yet run ends first.</summary>
    private void StopAnimation()
    {
        mApp.Sequencer.WakeQuiet(this);
        mApp.Sequencer.StopAll(this);
    }

    private IEnumerator<Wait> MoveAnimation(List<Vector3> positions, bool sound)
    {
        if (positions.Count == 0)
        {
            Error.Report("Piece", "MoveAnimation", "no-position");
            isAnimating = false;
            yield break;
        }

        var stepTime = StepTime;
        var from = node.Position;
        var target = from;
        Action<float> step = t => node.Position = StepPoint(from, target, t);
        for (var i = 0; i < positions.Count; i++)
        {
            if (sound)
            {
                mApp.GameController.PlaySound(GameController.AUDIO_PIECE_MOVE);
            }

            target = positions[i] + groupOffsetPosition;
            yield return Wait.Tween(stepTime, step);
            from = target;
        }

        positions.Clear();
        AfterPath(sound);
    }

    /// <summary>The end of a path run without frames: the piece is put where the path ends.</summary>
    private void PathEnd(bool sound)
    {
        node.Position = mPathEnd + groupOffsetPosition;
        AfterPath(sound);
    }

    private void AfterPath(bool sound)
    {
        isAnimating = false;
        if (inFinishHouse)
        {
            if (sound && !mInFinishHouseDone && !mApp.Board.GetPlayer(playerId).allPiecesInFinishHouse)
            {
                mInFinishHouseDone = true;
                mApp.GameController.PlaySound(GameController.AUDIO_PIECE_FINISH);
            }

            AfterMoveInFinishHouse();
        }

        if (group is not null)
        {
            group.AlignPieces();
        }
    }

    /// <summary>The captured piece's pause is over: one step back to its start house.</summary>
    private void ReturnAfterWait(bool sound)
    {
        if (sound)
        {
            mApp.GameController.PlaySound(GameController.AUDIO_PIECE_RETURN);
        }

        node.LocalScale = normalSize;
        mReturnFrom = node.Position;
        mReturnTo = startWorldPosition;
        mReturnStep ??= t => node.Position = Vector3.Lerp(mReturnFrom, mReturnTo, t);
        if (mApp.SkipsFrames)
        {
            // Nobody sees the step home, and only a drawn frame or the piece's next animation waits for its end.
            mApp.Sequencer.RunQuietly(StepTime, mReturnStep, RETURN_DONE, this, this);
        }
        else
        {
            mApp.Sequencer.RunTween(StepTime, mReturnStep, RETURN_DONE, this, owner: this);
        }
    }

    private static Vector3 StepPoint(Vector3 from, Vector3 to, float t)
    {
        var point = Vector3.Lerp(from, to, t);
        point.Z = t < 0.5f ? STEP_HEIGHT * (t * 2) : STEP_HEIGHT * (1 - ((t - 0.5f) * 2));
        return point;
    }
}
