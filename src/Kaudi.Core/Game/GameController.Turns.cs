using Kaudi.Core.Game.Turns;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Game;

/// <summary>The turn cycle: start, throws, moves, passes and who acts next.</summary>
public sealed partial class GameController
{
    private const float NO_MOVE_PAUSE = 1f;
    private const float FAST_NO_MOVE_PAUSE = 0.6f;
    private const float PASS_PAUSE = 0.8f;
    private const float FAST_PASS_PAUSE = 0.4f;
    private const float AUTO_THROW_POLL = 0.1f;

    private readonly object mAutoMoveHold = new();
    private readonly Dictionary<int, string> mPointsTexts = [];
    private const string LOCAL_DICE_THROW_TEXT = "आपकी बारी - पासा फेंकें";
    private const string LOCAL_COWRIES_THROW_TEXT = "आपकी बारी - कौडि़यां फेंकें";
    private const string LOCAL_MOVE_TEXT = "आपकी बारी - मोहरेे से चाल चलें";

    private Action? mRoll;
    private Action<object?, int>? mAfterNoMovePause;
    private Action<object?, int>? mAfterPieceMove;
    private Action<object?, int>? mAfterPassPause;

    private DiceController Dice => mApp.DiceController;

    public void StartGame()
    {
        // The start changes the turn several times; the seats' cards are filled once, at its end.
        var seats = mApp.GameUI.seatPanels;
        seats.Hold();
        try
        {
            BeginGame();
        }
        finally
        {
            seats.Release();
        }

        mApp.Ads.LoadInterstitial();
        mApp.Ads.ShowBanner();
    }

    private void BeginGame()
    {
        mApp.GameManager.cameraControllerEnabled = true;
        mApp.GameUI.Show();
        if (gameType == GameType.Multiplayer)
        {
            mApp.Match.ClearReadyToPlay();
        }

        Dice.CreateDice();
        mApp.MovePossibilities.Init();
        Turn.Reset();
        InputLock.ReleaseAll();
        mGameLoaded = false;
        if (gameType == GameType.Multiplayer)
        {
            mStartedMultiplayerGamesCount++;
        }
        else
        {
            mStartedSingleplayerGamesCount++;
        }

        GameStarted?.Invoke();
        ShowNameLabels();
        NextPlayer();
        DiceToCurrentPlayer();

        gameState = GameState.Running;
        mElapsedBefore = 0;
        SetPlayerTurnText();
    }

    public void NextPlayer()
    {
        if (CurrentPlayerId > 0)
        {
            var previous = CurrentPlayer;
            previous.HideInfoText();
            if (!previous.isAI)
            {
                previous.UnmarkPieces();
            }
        }

        var next = GetNextPlayer();
        Turn.BeginTurn(next, ActorOf(next));
        if (CurrentPlayerId == 0)
        {
            if (gameState == GameState.Running)
            {
                Error.Report("GameController", "NextPlayer", "current-player-id-is-zero");
                mApp.QuitToMainMenuUI.QuitToMainMenu();
            }

            return;
        }

        if (IsLocalTurn)
        {
            if (canPassTurn)
            {
                mApp.GameUI.SetPassTurnButtonVisibility(true);
            }

            if (mAutoThrow)
            {
                StartSequence(AutoThrow());
            }
        }
        else if (canPassTurn)
        {
            mApp.GameUI.SetPassTurnButtonVisibility(false);
        }

        SetPlayerTurnText();
    }

    /// <summary>Gives <paramref name="playerId"/> a fresh turn, waiting for the throw; for set positions.</summary>
    internal void BeginTurnOf(int playerId)
    {
        Turn.BeginTurn(playerId, ActorOf(playerId));
        Turn.DiceBonus = false;
        SetPlayerTurnText();
    }

    /// <summary>Who plays <paramref name="playerId"/>'s turns from this device's point of view.</summary>
    public TurnActor ActorOf(int playerId)
    {
        if (playerId < 1 || playerId > PlayersCount)
        {
            return TurnActor.None;
        }

        var player = GetPlayer(playerId);
        var local = !player.isAI && (gameType == GameType.Singleplayer || playerId == mApp.Match.mySelectedPlayerId);
        return local ? TurnActor.Local : player.isAI ? TurnActor.Computer : TurnActor.Remote;
    }

    public int GetNextPlayer()
    {
        // The seats' list itself, not its read-only view: no interface call per seat looked at.
        var players = mApp.Board.PlayerList;
        var count = players.Count;
        if (movementDirection == MovementDirection.Clockwise)
        {
            for (var i = CurrentPlayerId; i < count; i++)
            {
                if (Qualifies(players[i]))
                {
                    return players[i].id;
                }
            }

            for (var i = 0; i < count; i++)
            {
                if (Qualifies(players[i]))
                {
                    return players[i].id;
                }
            }
        }
        else
        {
            for (var i = CurrentPlayerId == 0 ? count - 1 : CurrentPlayerId - 2; i >= 0; i--)
            {
                if (Qualifies(players[i]))
                {
                    return players[i].id;
                }
            }

            for (var i = count - 1; i >= 0; i--)
            {
                if (Qualifies(players[i]))
                {
                    return players[i].id;
                }
            }
        }

        if (gameState == GameState.Running)
        {
            Error.Report("GameController", "GetNextPlayer", "no-next-player");
        }

        return 0;
    }

    public void ThrowDice() => ThrowDice(mRoll ??= Dice.ThrowDice);

    /// <summary>A throw whose result comes from <paramref name="roll"/>; tests pass a known result.</summary>
    internal void ThrowDice(Action roll)
    {
        Turn.Phase = TurnPhase.Throwing;
        roll();
        if (gameType == GameType.Multiplayer)
        {
            if (Dice.diceType == DiceController.DiceType.Cowries)
            {
                mApp.Match.SetDicePoints(Dice.cowries.cowrieFacingUp);
            }
            else if (Dice.numberOfDice == 3)
            {
                mApp.Match.SetDicePoints(Dice.dice1Points, Dice.dice2Points, Dice.dice3Points);
            }
            else
            {
                mApp.Match.SetDicePoints(Dice.dice1Points, Dice.dice2Points);
            }
        }

        Thrown?.Invoke();
        CheckAfterDiceThrow();
    }

    /// <summary>Raised when a new game (a rematch too, not a resumed one) starts, before its first turn.</summary>
    public event Action? GameStarted;

    /// <summary>Raised after every throw, local, computer or remote, before the throw is checked.</summary>
    public event Action? Thrown;

    /// <summary>Raised just before a move is tried, with the piece (the group's first piece) and the move type.</summary>
    public event Action<Piece, bool, int>? MoveStarting;

    /// <summary>Raised after a move was made, once its captures and a finish it brought are done.</summary>
    public event Action<Piece, bool, int>? MoveMade;

    /// <summary>
    /// Raised when a throw gives the player no move, with the number of the grace attempt it was
    /// (1 to 3) while the player waits for a grace throw to enter, else 0.
    /// </summary>
    public event Action<Player, int>? NoMove;

    /// <summary>Raised when a turn is passed by the pass-turn button or a remote pass.</summary>
    public event Action? Passed;

    public void CheckAfterDiceThrow()
    {
        var turn = Turn;
        if (diceThrowBonusTurn)
        {
            turn.DiceBonus = Dice.anotherTurn;
            turn.DiceBonusInRow = turn.DiceBonus ? turn.DiceBonusInRow + 1 : 0;
        }

        var graceWait = pieceEnterOnlyWithGrace && !firstPieceEnterWithAnyThrow && CurrentPlayer.allPiecesInStartHouse;
        var attempt = graceWait ? turn.GraceAttempts + 1 : 0;
        if (graceWait && turn.GraceAttempts < 2)
        {
            turn.DiceBonus = true;
            turn.GraceAttempts++;
        }

        // Who plays the seat is asked once: nothing before the hand-over to that player changes it.
        var local = IsLocalTurn;
        var computer = !local && AITurn;
        if (turn.DiceBonusInRow <= 2 && IsAnyMovePossible(remainingDice: false, computer))
        {
            turn.Phase = TurnPhase.AwaitingMove;
            if (Dice.diceType == DiceController.DiceType.Cowries)
            {
                ShowPlayerInfoText();
            }
            else if (Dice.numberOfDice > 1)
            {
                // Only the dice panel of two or three dice shows the points; one die moves by the piece and group chooser.
                Span<int> points = stackalloc int[TurnState.MAX_DICE];
                mApp.MovePossibilities.SetPoints(points[..Dice.FillDicePoints(points)]);
            }

            if (local)
            {
                Dice.HideDice(DiceController.HIDE_ANIMATION_DELAY);
                CurrentPlayer.MarkPossiblePieces(Dice.diceCombinations);
                SetPlayerTurnText();
                if (mAutoMove && CurrentPlayer.IsOnlyOnePossibleMove(Dice.diceCombinations))
                {
                    StartSequence(AutoMove());
                }
            }
            else if (computer)
            {
                mApp.AIController.AI();
            }

            return;
        }

        NoMove?.Invoke(CurrentPlayer, attempt);
        if (turn.DiceBonusInRow <= 2 && turn.DiceBonus)
        {
            turn.DiceBonus = false;
            turn.Phase = TurnPhase.AwaitingThrow;
            if (IsLocalTurn)
            {
                SetPlayerTurnText();
                if (mAutoThrow)
                {
                    StartSequence(AutoThrow());
                }
            }
            else if (IsComputerTurn)
            {
                mApp.AIController.AI();
            }

            return;
        }

        turn.DiceBonus = false;
        Dice.HideDice(DiceController.HIDE_ANIMATION_DELAY);
        NextPlayer();
        AfterDiceThrowNoMove();
    }

    /// <summary>A move by its stored parts; see <see cref="MakeMove"/>.</summary>
    public bool MovePieceOrGroup(Piece piece, bool group, int movePossibilityType) =>
        MakeMove(new Move(piece.playerId, piece.id, group, (MoveType)movePossibilityType));

    /// <summary>
    /// The one way a move is made, from a tap, the move-choice panel, the computer or a remote device,
    /// and the only code that moves pieces: the move is checked first and refused (false, with an
    /// error report) without changing anything; else its dice are marked used and the pieces go.
    /// </summary>
    public bool MakeMove(Move move)
    {
        if (canPassTurn)
        {
            mApp.GameUI.SetPassTurnButtonVisibility(false);
        }

        var row = MoveTypeInfo.RowOf(move.Type, Dice.numberOfDice);
        if (row < 0 || UsesUsedDice(in MoveTypeInfo.Row(row)))
        {
            Error.Report("GameController", "MovePieceOrGroup", "move-possibilities-type-error");
            return false;
        }

        ref readonly var info = ref MoveTypeInfo.Row(row);

        var player = GetPlayer(move.Seat);
        var piece = player.GetPiece(move.PieceId);
        var distance = info.Distance(Dice);

        // A move listed for the computer with nothing changed since passed the same checks.
        if (KeptMoves(move.Seat)?.Contains(move) != true && !player.CheckMove(piece, move.Group, distance))
        {
            return false;
        }

        var used = Turn.DiceUsed;
        for (var die = 0; die < used.Length; die++)
        {
            used[die] |= info.Uses(die);
        }

        var group = move.Group ? piece.group! : null;
        MoveStarting?.Invoke(group is null ? piece : group.pieces[0], move.Group, (int)move.Type);
        if (group is null)
        {
            player.MovePiece(piece, distance);
        }
        else
        {
            player.MoveGroup(group, distance);
        }

        MoveMade?.Invoke(piece, move.Group, (int)move.Type);
        if (gameType == GameType.Multiplayer && piece.playerId == mApp.Match.mySelectedPlayerId)
        {
            mApp.Match.MovePieceOrGroup(piece.playerId, piece.id, move.Group, (int)move.Type);
        }

        return true;
    }

    /// <summary>Another move with the unused dice of a two- or three-dice throw.</summary>
    public bool IsAnotherMove() =>
        Dice.numberOfDice >= 2 && Dice.diceType != DiceController.DiceType.Cowries
        && Dice.diceRemainingCombinations.Count > 0
        && IsAnyMovePossible(remainingDice: true);

    public void HandlePieceMoveDone(Piece piece, float delay)
    {
        if (piece.inFinishHouse && CurrentPlayer.allPiecesInFinishHouse)
        {
            PlayerWon(CurrentPlayer, delay);
        }

        if (gameState == GameState.Ended)
        {
            return;
        }

        if (CurrentPlayer.hasFinished)
        {
            Turn.DiceBonus = false;
            Turn.CaptureBonus = false;
            PassToNextPlayer(piece, delay);
            return;
        }

        if (IsAnotherMove())
        {
            if (IsLocalTurn)
            {
                CurrentPlayer.UnmarkPieces();
                CurrentPlayer.MarkPossiblePieces(Dice.diceRemainingCombinations);
            }
        }
        else if (Turn.DiceBonus || Turn.CaptureBonus)
        {
            if (Turn.DiceBonus)
            {
                Turn.DiceBonus = false;
            }
            else
            {
                Turn.CaptureBonus = false;
            }

            Turn.Phase = TurnPhase.AwaitingThrow;
            if (IsLocalTurn)
            {
                CurrentPlayer.UnmarkPieces();
                SetPlayerTurnText();
                if (mAutoThrow)
                {
                    StartSequence(AutoThrow());
                }
            }
        }
        else
        {
            PassToNextPlayer(piece, delay);
            return;
        }

        PieceMoveDone(piece, delay);
    }

    public void PassTurn()
    {
        if (mApp.MovePossibilities.isVisible)
        {
            mApp.MovePossibilities.Hide();
        }

        mApp.GameUI.SetPassTurnButtonVisibility(false);
        Turn.Phase = TurnPhase.Passing;
        var pause = Dice.diceState == DiceController.DiceState.Showed && !Dice.ready
            ? (fastAnimations ? FAST_PASS_PAUSE : PASS_PAUSE)
            : 0f;
        if (gameType == GameType.Multiplayer && CurrentPlayerId == mApp.Match.mySelectedPlayerId)
        {
            mApp.Match.PassTurn();
        }

        Passed?.Invoke();
        HandlePassTurn(pause);
    }

    public void MultiplayerSetDice(bool[] facingUp)
    {
        Turn.Phase = TurnPhase.Throwing;
        Dice.SetPoints(facingUp);
        CheckAfterDiceThrow();
    }

    public void MultiplayerSetDice(int points)
    {
        Turn.Phase = TurnPhase.Throwing;
        Dice.SetPoints(points);
        CheckAfterDiceThrow();
    }

    public void MultiplayerSetDice(int side1Points, int side2Points)
    {
        Turn.Phase = TurnPhase.Throwing;
        Dice.SetPoints(side1Points, side2Points);
        CheckAfterDiceThrow();
    }

    public void MultiplayerSetDice(int side1Points, int side2Points, int side3Points)
    {
        Turn.Phase = TurnPhase.Throwing;
        Dice.SetPoints(side1Points, side2Points, side3Points);
        CheckAfterDiceThrow();
    }

    public void MultiplayerMovePiece(int playerId, int pieceId, bool group, int movePossibilityType) =>
        MovePieceOrGroup(GetPlayer(playerId).GetPiece(pieceId), group, movePossibilityType);

    public void MultiplayerPassTurn() => PassTurn();

    public void MultiplayerPlayerDisconneted(int playerId)
    {
        var wasCurrent = playerId == CurrentPlayerId;
        if (wasCurrent)
        {
            NextPlayer();
        }

        SetPlayerPlaying(playerId, false);
        GetPlayer(playerId).SetNameLabelVisible(false);
        if (CurrentPlayerId > 0)
        {
            Dice.MoveDice(mApp.Board.GetDicePosition(CurrentPlayerId));
            if (CurrentPlayerId == mApp.Match.mySelectedPlayerId)
            {
                Dice.ShowDice();
            }

            if (wasCurrent && AITurn)
            {
                mApp.AIController.AI();
            }
        }
    }

    public void SetPlayerTurnText()
    {
        if (CurrentPlayerId == 0)
        {
            return;
        }

        string text;
        if (IsLocalTurn && !isReplay)
        {
            text = !ThrowEnabled ? LOCAL_MOVE_TEXT : Dice.diceType == DiceController.DiceType.Cowries ? LOCAL_COWRIES_THROW_TEXT : LOCAL_DICE_THROW_TEXT;
        }
        else
        {
            text = CurrentPlayer.turnText;
        }

        mApp.GameUI.SetPlayerTurnText(text);
    }

    public void ShowPlayerInfoText()
    {
        if (Dice.diceType != DiceController.DiceType.Cowries || ThrowEnabled)
        {
            return;
        }

        CurrentPlayer.ShowInfoText(PointsText(Dice.points));
    }

    /// <summary>"N points" for a throw's points; each text is built once, not per throw.</summary>
    private string PointsText(int points)
    {
        if (!mPointsTexts.TryGetValue(points, out var text))
        {
            text = points.ToString(System.Globalization.CultureInfo.InvariantCulture) + " points";
            mPointsTexts[points] = text;
        }

        return text;
    }

    public void Rematch()
    {
        mApp.Fireworks.StopFirework();
        Init();
        mApp.GameUI.HideResult();
        StartGame();
        mApp.Analytics.LogEvent(gameType.ToString(), "Rematch");
    }

    public void Clear()
    {
        gameState = GameState.Menu;
        Turn.Phase = TurnPhase.None;
        mApp.Sequencer.StopAll(this);
        InputLock.Release(mAutoMoveHold);
        mApp.AIController.Clear();
        Dice.Clear();
        foreach (var player in Players)
        {
            player.Clear();
            player.SetNameLabelVisible(false);
        }
    }

    /// <summary>The dice go to the current player: shown on a local turn, the computer cued on its turn.</summary>
    private void DiceToCurrentPlayer()
    {
        Dice.MoveDice(mApp.Board.GetDicePosition(CurrentPlayerId));
        if (IsLocalTurn)
        {
            Dice.ShowDice();
        }
        else if (IsComputerTurn)
        {
            mApp.AIController.AI();
        }
    }

    private static bool Qualifies(Player player) => player.isPlaying && !player.hasFinished;

    private void ShowNameLabels()
    {
        foreach (var player in Players)
        {
            player.SetNameLabelVisible(player.isPlaying);
            if (mApp.Board.currentBoardType == Board.BOARD_TYPE_LUDO)
            {
                var c = player.color;
                var dark = (c.r < 50f / 255 ? 1 : 0) + (c.g < 50f / 255 ? 1 : 0) + (c.b < 50f / 255 ? 1 : 0);
                player.nameText.Visual!.Color = dark >= 2 ? Kaudi.Engine.Scene.Color.White : Kaudi.Engine.Scene.Color.Black;
            }
        }
    }

    /// <summary>The throw is used up: the next player, with the dice moving to them.</summary>
    private void PassToNextPlayer(Piece piece, float delay)
    {
        NextPlayer();
        if (CurrentPlayerId > 0)
        {
            Dice.MoveDice(mApp.Board.GetDicePosition(CurrentPlayerId));
        }

        PieceMoveDone(piece, delay);
    }

    private void StartSequence(IEnumerator<Wait> sequence) => mApp.Sequencer.Run(sequence, this);

    /// <summary>The pause after a throw that could not be used, then the dice go to the next player.</summary>
    private void AfterDiceThrowNoMove()
    {
        var fast = fastAnimations || (AITurn && fastAIAnimations);
        mApp.Sequencer.RunAfter(fast ? FAST_NO_MOVE_PAUSE : NO_MOVE_PAUSE, mAfterNoMovePause ??= (_, _) => AfterNoMovePause(), owner: this);
    }

    private void AfterNoMovePause()
    {
        if (gameState != GameState.Running || CurrentPlayerId == 0)
        {
            return;
        }

        Dice.MoveDice(mApp.Board.GetDicePosition(CurrentPlayerId));
        if (ThrowEnabled)
        {
            Dice.ShowDice();
        }

        if (AITurn)
        {
            mApp.AIController.AI();
        }
    }

    /// <summary>
    /// After a move's animation: show the dice for the next throw or cue the computer. A sequence whose
    /// turn has moved on while it waited (a quicker second move passed it) does nothing.
    /// </summary>
    private void PieceMoveDone(Piece piece, float delay) =>
        mApp.Sequencer.RunAfter(delay, mAfterPieceMove ??= (state, turn) => AfterPieceMove((Piece)state!, turn), piece, CurrentPlayerId, this);

    private void AfterPieceMove(Piece piece, int turn)
    {
        if (gameState != GameState.Running || CurrentPlayerId == 0 || CurrentPlayerId != turn)
        {
            return;
        }

        if (piece.playerId == CurrentPlayerId)
        {
            if (ThrowEnabled)
            {
                Dice.ShowDice();
            }
            else if (AITurn && (IsAnotherMove() || AIThrowEnabled))
            {
                mApp.AIController.AI();
            }
        }
        else if (AITurn)
        {
            mApp.AIController.AI();
        }
        else if (ThrowEnabled)
        {
            Dice.ShowDice();
        }
    }

    /// <summary>The pass takes effect after <paramref name="pause"/>: the next player gets the dice.</summary>
    private void HandlePassTurn(float pause) =>
        mApp.Sequencer.RunAfter(pause, mAfterPassPause ??= (_, _) => AfterPassPause(), owner: this);

    private void AfterPassPause()
    {
        if (gameState != GameState.Running)
        {
            return;
        }

        NextPlayer();
        if (CurrentPlayerId == 0)
        {
            return;
        }

        if (Dice.diceState == DiceController.DiceState.Showed)
        {
            Dice.HideDice(0);
        }

        DiceToCurrentPlayer();
    }

    /// <summary>The human's automatic throw; it waits while a dialog or panel holds the input lock.</summary>
    private IEnumerator<Wait> AutoThrow()
    {
        var player = CurrentPlayerId;
        yield return Wait.Seconds(fastAnimations ? FAST_AI_DELAY : AI_DELAY);
        if (gameState != GameState.Running)
        {
            yield break;
        }

        while ((!Dice.ready || IgnoreInput) && gameState == GameState.Running && CurrentPlayerId == player)
        {
            yield return Wait.Seconds(AUTO_THROW_POLL);
        }

        if (gameState == GameState.Running && ThrowEnabled && CurrentPlayerId == player)
        {
            ThrowDice();
        }
    }

    /// <summary>
    /// The human's only move, made for them. It holds the input lock meanwhile, and waits while
    /// another holder (the leave dialog) is in front of the board, so the move never happens behind it.
    /// </summary>
    private IEnumerator<Wait> AutoMove()
    {
        var player = CurrentPlayerId;
        InputLock.Take(mAutoMoveHold);
        yield return Wait.Seconds(fastAnimations ? FAST_AI_DELAY : AI_DELAY);
        while (InputLock.IsHeldByOtherThan(mAutoMoveHold) && gameState == GameState.Running && CurrentPlayerId == player)
        {
            yield return Wait.Seconds(AUTO_THROW_POLL);
        }

        if (gameState == GameState.Running && MoveEnabled && CurrentPlayerId == player)
        {
            mApp.AIController.AutoMove();
        }

        InputLock.Release(mAutoMoveHold);
    }
}
