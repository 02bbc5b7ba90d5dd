using Kaudi.Core.Game.Turns;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;

namespace Kaudi.Core.Game;

/// <summary>The saved game: the whole turn state in the stored settings, and resuming from it.</summary>
public sealed partial class GameController
{
    public const string GAME_ALREADY_ENDED_TEXT = "गेम पहले ही समाप्त हो चुका है";

    /// <summary>The saved game does not hold a game that can be played on.</summary>
    public const string SAVED_GAME_REFUSED_TEXT = "सहेजा गया गेम पढ़ा नहीं जा सका। कृपया नया गेम शुरू करें";

    /// <summary>Writes the game, every seat taking part and the throw; the save is loadable from now on.</summary>
    public void SaveGame()
    {
        if (isReplay)
        {
            return;
        }

        Saving?.Invoke();
        var prefs = mApp.Prefs;
        SavedGameKeys.GameVariant.Write(prefs, gameVariant);
        SavedGameKeys.BoardType.Write(prefs, mApp.Board.currentBoardType);
        SavedGameKeys.MovementDirection.Write(prefs, (int)movementDirection);
        SavedGameKeys.MaxPiecesOnField.Write(prefs, maxPiecesOnField);
        SavedGameKeys.CastleFieldsEnabled.Write(prefs, castleFieldsEnabled);
        SavedGameKeys.PieceNeedsCaptureToGoHome.Write(prefs, pieceNeedsCaptureToGoHome);
        SavedGameKeys.PieceCanGoMultipleTimes.Write(prefs, pieceCanGoMultipleTimes);
        SavedGameKeys.PieceCaptureBonusTurn.Write(prefs, pieceCaptureBonusTurn);
        SavedGameKeys.DiceThrowBonusTurn.Write(prefs, diceThrowBonusTurn);
        SavedGameKeys.TeamPlay.Write(prefs, teamPlay);
        SavedGameKeys.AllPiecesNeedsToBeOutOfHome.Write(prefs, allPiecesNeedsToBeOutOfHome);
        SavedGameKeys.GroupMoveOnlyWithDoublet.Write(prefs, groupMoveOnlyWithDoublet);
        SavedGameKeys.CanPassTurn.Write(prefs, canPassTurn);
        SavedGameKeys.PieceGroupBlocksWay.Write(prefs, pieceGroupBlocksWay);
        SavedGameKeys.PiecesStartsOutsideHome.Write(prefs, piecesStartsOutsideHome);
        SavedGameKeys.PieceEnterOnlyWithGrace.Write(prefs, pieceEnterOnlyWithGrace);
        SavedGameKeys.FirstPieceEnterWithAnyThrow.Write(prefs, firstPieceEnterWithAnyThrow);
        SavedGameKeys.CurrentPlayerId.Write(prefs, CurrentPlayerId);
        SavedGameKeys.MoveEnabled.Write(prefs, MoveEnabled);
        SavedGameKeys.ThrowEnabled.Write(prefs, ThrowEnabled);
        SavedGameKeys.AiMoveEnabled.Write(prefs, AIMoveEnabled);
        SavedGameKeys.AiThrowEnabled.Write(prefs, AIThrowEnabled);
        SavedGameKeys.IgnoreInput.Write(prefs, IgnoreInput);
        SavedGameKeys.FinishedPlayersCount.Write(prefs, Turn.FinishedCount);
        SavedGameKeys.DiceAnotherTurn.Write(prefs, Turn.DiceBonus);
        SavedGameKeys.PieceCaptureAnotherTurn.Write(prefs, Turn.CaptureBonus);
        SavedGameKeys.DiceThrowAttempt.Write(prefs, Turn.GraceAttempts);
        SavedGameKeys.DiceAnotherTurnInRow.Write(prefs, Turn.DiceBonusInRow);
        SavedGameKeys.PassTurnButtonVisibility.Write(prefs, mApp.GameUI.GetPassTurnButtonVisibility());
        foreach (var player in Players)
        {
            SavedGameKeys.Seat(player.id).IsPlaying.Write(prefs, player.isPlaying);
        }

        foreach (var player in Players)
        {
            if (player.isPlaying)
            {
                player.SaveGame();
            }
        }

        Dice.SaveGame();
        CanLoadGame = true;
        prefs.SaveToDisk();
    }

    /// <summary>
    /// Rebuilds the saved game on a fresh board and resumes the turn in the phase it was saved in. A
    /// save that does not pass <see cref="SavedGameCheck"/> is refused with a toast before anything
    /// changes, and stays stored as it is.
    /// </summary>
    public void LoadGame()
    {
        var prefs = mApp.Prefs;
        if (SavedGameCheck.Problem(prefs) is { } problem)
        {
            Error.Report("GameController", "LoadGame", "saved-game-refused;" + problem, false);
            mApp.Toast.Show(SAVED_GAME_REFUSED_TEXT, Toast.DURATION_LONG);
            return;
        }

        var board = mApp.Board;
        mGameLoaded = true;
        gameType = GameType.Singleplayer;
        var longDiceModel = Dice.longDiceType;
        SetUpGame(new GameDescription(SavedGameKeys.GameVariant.Read(prefs), []) { BoardType = SavedGameKeys.BoardType.Read(prefs) });
        if (board.players.Count == 0)
        {
            mApp.QuitToMainMenuUI.QuitToMainMenu();
            return;
        }

        // The saved rules, dice and seats replace the variant's below; a save without the long-dice
        // model keeps the one in force before the load.
        Dice.longDiceType = longDiceModel;
        mApp.GameSetupUI.RestoreSeats();
        LoadRules();

        // No hold outlives a save (dialogs close, automatic moves are not resumed), so the stored
        // lock flag is not applied: a game saved while one was held would resume with a dead board.
        InputLock.ReleaseAll();
        foreach (var player in Players)
        {
            SetPlayerPlaying(player.id, SavedGameKeys.Seat(player.id).IsPlaying.Read(prefs));
            if (player.isPlaying)
            {
                player.LoadGame();
            }
        }

        LoadTurn();
        if (Turn.FinishedCount >= ActivePlayersCount - 1)
        {
            mApp.Toast.Show(GAME_ALREADY_ENDED_TEXT, Toast.DURATION_LONG);
            mApp.QuitToMainMenuUI.QuitToMainMenu();
            return;
        }

        if (CurrentPlayerId < 1 || CurrentPlayerId > PlayersCount)
        {
            CurrentPlayerId = 0;
        }

        if (CurrentPlayerId == 0 || CurrentPlayer.hasFinished || !CurrentPlayer.isPlaying)
        {
            NextPlayer();
        }

        Dice.LoadGame();
        mApp.MovePossibilities.Init();
        if (Dice.diceType != DiceController.DiceType.Cowries)
        {
            mApp.MovePossibilities.SetPoints(Dice.dicePoints);
        }

        var passTurnButton = SavedGameKeys.PassTurnButtonVisibility.Read(prefs);
        mApp.GameManager.cameraControllerEnabled = true;
        mApp.GameUI.Show();
        ShowNameLabels();
        gameState = GameState.Running;
        SetPlayerTurnText();
        mApp.GameUI.SetPassTurnButtonVisibility(canPassTurn && passTurnButton);
        Dice.MoveDice(board.GetDicePosition(CurrentPlayerId));
        ResumeTurn();
        mApp.Ads.LoadInterstitial();
        mApp.Ads.ShowBanner();
        GameResumed?.Invoke();
    }

    /// <summary>Raised when a game on one device is about to be saved.</summary>
    public event Action? Saving;

    /// <summary>Raised when a saved game has been loaded and goes on.</summary>
    public event Action? GameResumed;

    /// <summary>
    /// The window is closing: a single-device game is saved as leaving for the main menu saves it,
    /// with the move choice and any dialog's input lock let go first.
    /// </summary>
    public void SaveOnExit()
    {
        if (gameType != GameType.Singleplayer || gameState == GameState.Menu)
        {
            return;
        }

        if (mApp.MovePossibilities.isVisible)
        {
            mApp.MovePossibilities.Hide();
        }

        InputLock.ReleaseAll();
        SaveGame();
    }

    private void LoadRules()
    {
        var prefs = mApp.Prefs;
        movementDirection = SavedGameKeys.MovementDirection.Read(prefs) == 1 ? MovementDirection.Anticlockwise : MovementDirection.Clockwise;
        maxPiecesOnField = SavedGameKeys.MaxPiecesOnField.Read(prefs);
        castleFieldsEnabled = SavedGameKeys.CastleFieldsEnabled.Read(prefs);
        pieceNeedsCaptureToGoHome = SavedGameKeys.PieceNeedsCaptureToGoHome.Read(prefs);
        pieceCanGoMultipleTimes = SavedGameKeys.PieceCanGoMultipleTimes.Read(prefs);
        pieceCaptureBonusTurn = SavedGameKeys.PieceCaptureBonusTurn.Read(prefs);
        diceThrowBonusTurn = SavedGameKeys.DiceThrowBonusTurn.Read(prefs);
        teamPlay = SavedGameKeys.TeamPlay.Read(prefs);
        allPiecesNeedsToBeOutOfHome = SavedGameKeys.AllPiecesNeedsToBeOutOfHome.Read(prefs);
        groupMoveOnlyWithDoublet = SavedGameKeys.GroupMoveOnlyWithDoublet.Read(prefs);
        canPassTurn = SavedGameKeys.CanPassTurn.Read(prefs);
        pieceGroupBlocksWay = SavedGameKeys.PieceGroupBlocksWay.Read(prefs);
        piecesStartsOutsideHome = SavedGameKeys.PiecesStartsOutsideHome.Read(prefs);
        pieceEnterOnlyWithGrace = SavedGameKeys.PieceEnterOnlyWithGrace.Read(prefs);
        firstPieceEnterWithAnyThrow = SavedGameKeys.FirstPieceEnterWithAnyThrow.Read(prefs);
    }

    /// <summary>
    /// The turn as saved, once the seats are known: the phase from the flags of the player who acts,
    /// a throw before a move, and a pass when neither is open.
    /// </summary>
    private void LoadTurn()
    {
        var prefs = mApp.Prefs;
        var seat = SavedGameKeys.CurrentPlayerId.Read(prefs);
        var actor = ActorOf(seat);
        var (throwKey, moveKey) = actor == TurnActor.Computer
            ? (SavedGameKeys.AiThrowEnabled, SavedGameKeys.AiMoveEnabled)
            : (SavedGameKeys.ThrowEnabled, SavedGameKeys.MoveEnabled);
        var canAct = actor is TurnActor.Local or TurnActor.Computer;
        var phase = canAct && throwKey.Read(prefs) ? TurnPhase.AwaitingThrow
            : canAct && moveKey.Read(prefs) ? TurnPhase.AwaitingMove
            : TurnPhase.Passing;
        Turn.CurrentSeat = seat;
        Turn.Actor = actor;
        Turn.Phase = phase;
        Turn.FinishedCount = SavedGameKeys.FinishedPlayersCount.Read(prefs);
        Turn.DiceBonus = SavedGameKeys.DiceAnotherTurn.Read(prefs);
        Turn.CaptureBonus = SavedGameKeys.PieceCaptureAnotherTurn.Read(prefs);
        Turn.GraceAttempts = SavedGameKeys.DiceThrowAttempt.Read(prefs);
        Turn.DiceBonusInRow = SavedGameKeys.DiceAnotherTurnInRow.Read(prefs);
    }

    /// <summary>
    /// Carries on where the save left the turn: a human's throw, a human's move with the pieces
    /// marked, or the computer's cue. A save taken during a pass has neither, nor has a move that no
    /// piece can make with the dice left; the pass is completed.
    /// </summary>
    private void ResumeTurn()
    {
        if (ThrowEnabled)
        {
            Dice.ShowDice();
        }
        else if (MoveEnabled && CanMoveWithRemainingDice())
        {
            CurrentPlayer.MarkPossiblePieces(Dice.diceRemainingCombinations);
            ShowPlayerInfoText();
        }
        else if (AIThrowEnabled || AIMoveEnabled)
        {
            mApp.AIController.AI();
        }
        else
        {
            HandlePassTurn(0);
        }
    }

    private bool CanMoveWithRemainingDice() =>
        CurrentPlayer.Pieces.Any(piece => Dice.diceRemainingCombinations.Any(distance => CurrentPlayer.CanMovePieceOrGroup(piece, null, distance)));
}
