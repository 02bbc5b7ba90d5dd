using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Rules;

/// <summary>
/// Plays the computer seats: throws after a pause, then picks one move by a fixed list of rules of
/// thumb and makes it through the same entry point a human's tap uses.
/// </summary>
public sealed class AIController(KaudiApp app)
{
    private const string SCRIPT = "AIController";
    private const int MAX_ENTRIES = 7;
    private const int SLOTS = 8;

    private readonly bool[] mPossibilities = new bool[SLOTS * MAX_ENTRIES];
    private readonly int[] mPossibilitiesCount = new int[SLOTS];
    private bool mDeciding;

    private GameController Controller => app.GameController;

    private DiceController Dice => app.DiceController;

    public static AIController Instance => KaudiApp.Current.AIController;

    private float Pause => Controller.fastAnimations || Controller.fastAIAnimations ? GameController.FAST_AI_DELAY : GameController.AI_DELAY;

    /// <summary>Raised when the computer starts to pick a move.</summary>
    public event Action? Deciding;

    /// <summary>Raised with the strategy's name when the computer has picked and made a move.</summary>
    public event Action<string>? Decided;

    public void AI()
    {
        if (Controller.AIThrowEnabled)
        {
            app.Sequencer.Run(AIThrowDice(), this);
        }
        else if (Controller.AIMoveEnabled)
        {
            app.Sequencer.Run(AIMove(true), this);
        }
        else
        {
            Error.Report(SCRIPT, "AI", "no-option");
        }
    }

    public void AutoMove() => app.Sequencer.Run(AIMove(false), this);

    public void Clear() => app.Sequencer.StopAll(this);

    /// <summary>Picks and makes the move for the current player now; false when no strategy moved.</summary>
    public bool MakeMove()
    {
        Deciding?.Invoke();
        Array.Fill(mPossibilitiesCount, -1);
        mDeciding = true;
        Controller.CacheOpponentPieces = true;
        try
        {
            return PickAndMove();
        }
        finally
        {
            mDeciding = false;
            Controller.CacheOpponentPieces = false;
        }
    }

    public bool AICaptureOpponentPiece(bool group)
    {
        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (piece.inFinishHouse || (group && piece.group is null))
            {
                continue;
            }

            var possibilities = Possibilities(piece, group);
            for (var i = 0; i < possibilities.Length; i++)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var position = player.GetPieceNewPosition(piece, Distance(piece, i));
                if (position >= 0 && Controller.OpponentPiecesOnPosition(player.id, position) > 0
                    && Attempt(piece, group, Type(piece, i), nameof(AICaptureOpponentPiece)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool AIMoveToSafe(bool group)
    {
        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (piece.inFinishHouse || piece.inStartHouse || piece.inSafeSquare || (group && piece.group is null))
            {
                continue;
            }

            var possibilities = Possibilities(piece, group);
            for (var i = 0; i < possibilities.Length; i++)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var position = player.GetPieceNewPosition(piece, Distance(piece, i));
                var safe = position == -1 || (Controller.castleFieldsEnabled && app.Board.IsCastleField(position));
                if (safe && Attempt(piece, group, Type(piece, i), nameof(AIMoveToSafe)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool AIPutNewPiece()
    {
        foreach (var piece in Controller.CurrentPlayer.Pieces)
        {
            if (!piece.inStartHouse)
            {
                continue;
            }

            var possibilities = Possibilities(piece, false);
            for (var i = 0; i < possibilities.Length; i++)
            {
                if (possibilities[i])
                {
                    if (Attempt(piece, false, Type(piece, i), nameof(AIPutNewPiece)))
                    {
                        return true;
                    }

                    break;
                }
            }
        }

        return false;
    }

    public bool AIJoinPieces(bool group)
    {
        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (piece.inFinishHouse || (group && piece.group is null))
            {
                continue;
            }

            var possibilities = Possibilities(piece, group);
            for (var i = 0; i < possibilities.Length; i++)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var target = piece.moved + Distance(piece, i);
                foreach (var other in player.Pieces)
                {
                    if (other == piece || (piece.group is not null && other.group == piece.group) || other.moved != target)
                    {
                        continue;
                    }

                    if (Attempt(piece, group, Type(piece, i), nameof(AIJoinPieces)))
                    {
                        return true;
                    }

                    break;
                }
            }
        }

        return false;
    }

    public bool AIMoveGroupCloseToJoinPiece()
    {
        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (piece.group is null || piece.inFinishHouse)
            {
                continue;
            }

            var possibilities = Possibilities(piece, true);
            for (var i = possibilities.Length - 1; i >= 0; i--)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var target = piece.moved + Distance(piece, i);
                foreach (var other in player.Pieces)
                {
                    if (other.group == piece.group || other.moved < piece.moved)
                    {
                        continue;
                    }

                    var joined = piece.group.piecesCount + (other.group?.piecesCount ?? 1);
                    if (target < other.moved && Controller.maxPiecesOnField >= joined
                        && Attempt(piece, true, Type(piece, i), nameof(AIMoveGroupCloseToJoinPiece)))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    public bool AIMoveMostAheadGroup() => MoveMostAhead(true, nameof(AIMoveMostAheadGroup));

    public bool AIMoveClosePieceToJoin()
    {
        if (Controller.maxPiecesOnField < 2)
        {
            return false;
        }

        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (piece.group is not null || piece.inFinishHouse)
            {
                continue;
            }

            var possibilities = Possibilities(piece, false);
            for (var i = possibilities.Length - 1; i >= 0; i--)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var target = piece.moved + Distance(piece, i);
                foreach (var other in player.Pieces)
                {
                    if (other == piece || other.moved < piece.moved)
                    {
                        continue;
                    }

                    var gap = other.moved - target;
                    if (target < other.moved && gap <= 9 && Controller.maxPiecesOnField >= (other.group?.piecesCount ?? 1) + 1
                        && Attempt(piece, false, Type(piece, i), nameof(AIMoveClosePieceToJoin)))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    public bool AIMoveMostAheadPiece() => MoveMostAhead(false, nameof(AIMoveMostAheadPiece));

    public bool AICowrieMoveToFinish()
    {
        if (!Dice.anotherTurn)
        {
            return false;
        }

        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (player.GetPieceRemainingDistance(piece) == 1)
            {
                return Attempt(piece, piece.group is not null, -1, nameof(AICowrieMoveToFinish));
            }
        }

        return false;
    }

    private bool PickAndMove()
    {
        if (Controller.allPiecesNeedsToBeOutOfHome && Controller.CurrentPlayer.piecesInStartHouse > 0)
        {
            if (AIPutNewPiece())
            {
                Decided?.Invoke(nameof(AIPutNewPiece));
                return true;
            }

            Error.Report(SCRIPT, "AIMove", "piece-in-start-AIPutNewPiece-move-result-false");
            return false;
        }

        var name = TryStrategies();
        if (name is null)
        {
            Error.Report(SCRIPT, "AIMove", "no-move");
            return false;
        }

        Decided?.Invoke(name);
        return true;
    }

    private string? TryStrategies()
    {
        if (AICaptureOpponentPiece(true) || AICaptureOpponentPiece(false))
        {
            return nameof(AICaptureOpponentPiece);
        }

        if (AIMoveToSafe(true) || AIMoveToSafe(false))
        {
            return nameof(AIMoveToSafe);
        }

        if (AIPutNewPiece())
        {
            return nameof(AIPutNewPiece);
        }

        if (AIJoinPieces(true) || AIJoinPieces(false))
        {
            return nameof(AIJoinPieces);
        }

        if (AIMoveGroupCloseToJoinPiece())
        {
            return nameof(AIMoveGroupCloseToJoinPiece);
        }

        if (AIMoveMostAheadGroup())
        {
            return nameof(AIMoveMostAheadGroup);
        }

        if (AIMoveClosePieceToJoin())
        {
            return nameof(AIMoveClosePieceToJoin);
        }

        if (AIMoveMostAheadPiece())
        {
            return nameof(AIMoveMostAheadPiece);
        }

        if (Dice.diceType == DiceController.DiceType.Cowries && AICowrieMoveToFinish())
        {
            return nameof(AICowrieMoveToFinish);
        }

        return null;
    }

    private IEnumerator<Wait> AIThrowDice()
    {
        yield return Wait.Seconds(Pause);
        if (Controller.AIThrowEnabled)
        {
            Controller.ThrowDice();
        }
        else if (Controller.gameState == GameController.GameState.Running)
        {
            Error.Report(SCRIPT, "AIThrowDice", "can-not-throw-after-wait", false);
        }
    }

    private IEnumerator<Wait> AIMove(bool delayed)
    {
        if (delayed)
        {
            yield return Wait.Seconds(Pause);
            if (!Controller.AIMoveEnabled)
            {
                if (Controller.gameState == GameController.GameState.Running)
                {
                    Error.Report(SCRIPT, "AIMove", "can-not-move-after-wait", false);
                }

                yield break;
            }
        }

        MakeMove();
    }

    /// <summary>
    /// The piece's or group's possibilities. While a move is being picked they are worked out once per
    /// piece: nothing they depend on changes until a move is made, and then the decision ends.
    /// </summary>
    private ReadOnlySpan<bool> Possibilities(Piece piece, bool group)
    {
        var slot = ((piece.id - 1) * 2) + (group ? 1 : 0);
        var entries = mPossibilities.AsSpan(slot * MAX_ENTRIES, MAX_ENTRIES);
        if (!mDeciding || mPossibilitiesCount[slot] < 0)
        {
            mPossibilitiesCount[slot] = Controller.FillDicePointsMovePossibilities(piece, group, entries);
        }

        return entries[..mPossibilitiesCount[slot]];
    }

    /// <summary>
    /// The first piece (with group: the first piece in a group) that can move, with the largest
    /// combination first; pieces already in a common finish are left out.
    /// </summary>
    private bool MoveMostAhead(bool group, string strategy)
    {
        foreach (var piece in Controller.CurrentPlayer.Pieces)
        {
            if ((group && piece.group is null) || (piece.inFinishHouse && app.Board.isCommonFinish))
            {
                continue;
            }

            var possibilities = Possibilities(piece, group);
            for (var i = possibilities.Length - 1; i >= 0; i--)
            {
                if (possibilities[i] && Attempt(piece, group, Type(piece, i), strategy))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A start-house piece that enters on a grace throw while any throw does not let one out: one step.</summary>
    private bool IsGraceEntry(Piece piece) =>
        piece.inStartHouse && Controller.pieceEnterOnlyWithGrace && !Controller.firstPieceEnterWithAnyThrow && Dice.grace;

    private int Distance(Piece piece, int entry)
    {
        if (IsGraceEntry(piece))
        {
            return 1;
        }

        return Dice.diceType == DiceController.DiceType.Cowries ? Dice.points : Controller.GetPointsBasedOnDicePointsMovePossibility(entry + 1);
    }

    private int Type(Piece piece, int entry)
    {
        if (IsGraceEntry(piece))
        {
            return -1;
        }

        return Dice.diceType == DiceController.DiceType.Cowries || Dice.numberOfDice == 1 ? 0 : entry + 1;
    }

    private bool Attempt(Piece piece, bool group, int type, string strategy)
    {
        if (app.GameController.MovePieceOrGroup(piece, group, type))
        {
            return true;
        }

        Error.Report(SCRIPT, strategy, "move-result-false");
        Controller.CacheOpponentPieces = mDeciding;
        return false;
    }
}
