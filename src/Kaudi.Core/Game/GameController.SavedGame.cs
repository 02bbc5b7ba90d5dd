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
        SavedGameKeys.MoveEnabled.Write(prefs, mMoveEnabled);
        SavedGameKeys.ThrowEnabled.Write(prefs, mThrowEnabled);
        SavedGameKeys.AiMoveEnabled.Write(prefs, mAiMoveEnabled);
        SavedGameKeys.AiThrowEnabled.Write(prefs, mAiThrowEnabled);
        SavedGameKeys.IgnoreInput.Write(prefs, IgnoreInput);
        SavedGameKeys.FinishedPlayersCount.Write(prefs, mFinishedPlayersCount);
        SavedGameKeys.DiceAnotherTurn.Write(prefs, mDiceAnotherTurn);
        SavedGameKeys.PieceCaptureAnotherTurn.Write(prefs, mPieceCaptureAnotherTurn);
        SavedGameKeys.DiceThrowAttempt.Write(prefs, mDiceThrowAttempt);
        SavedGameKeys.DiceAnotherTurnInRow.Write(prefs, mDiceAnotherTurnInRow);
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
        gameVariant = SavedGameKeys.GameVariant.Read(prefs);
        board.currentBoardType = SavedGameKeys.BoardType.Read(prefs);
        board.HideBoard();
        board.CreateBoard();
        if (board.players.Count == 0)
        {
            mApp.QuitToMainMenu();
            return;
        }

        mApp.LoadGameSetupPrefs?.Invoke();
        LoadBoardIndependentSettings();
        Init();
        LoadRules();
        foreach (var player in Players)
        {
            SetPlayerPlaying(player.id, SavedGameKeys.Seat(player.id).IsPlaying.Read(prefs));
            if (player.isPlaying)
            {
                player.LoadGame();
            }
        }

        if (mFinishedPlayersCount >= ActivePlayersCount - 1)
        {
            mApp.Toast.Show(GAME_ALREADY_ENDED_TEXT, Toast.DURATION_LONG);
            mApp.QuitToMainMenu();
            return;
        }

        if (CurrentPlayer.hasFinished)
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
    }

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

        IgnoreInput = false;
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
        CurrentPlayerId = SavedGameKeys.CurrentPlayerId.Read(prefs);
        mMoveEnabled = SavedGameKeys.MoveEnabled.Read(prefs);
        mThrowEnabled = SavedGameKeys.ThrowEnabled.Read(prefs);
        mAiMoveEnabled = SavedGameKeys.AiMoveEnabled.Read(prefs);
        mAiThrowEnabled = SavedGameKeys.AiThrowEnabled.Read(prefs);
        IgnoreInput = SavedGameKeys.IgnoreInput.Read(prefs);
        mFinishedPlayersCount = SavedGameKeys.FinishedPlayersCount.Read(prefs);
        mDiceAnotherTurn = SavedGameKeys.DiceAnotherTurn.Read(prefs);
        mPieceCaptureAnotherTurn = SavedGameKeys.PieceCaptureAnotherTurn.Read(prefs);
        mDiceThrowAttempt = SavedGameKeys.DiceThrowAttempt.Read(prefs);
        mDiceAnotherTurnInRow = SavedGameKeys.DiceAnotherTurnInRow.Read(prefs);
    }

    /// <summary>
    /// Carries on where the save left the turn: a human's throw, a human's move with the pieces
    /// marked, or the computer's cue. A save taken during a pass has neither, nor has a move that no
    /// piece can make with the dice left; the pass is completed.
    /// </summary>
    private void ResumeTurn()
    {
        if (mThrowEnabled && IsLocalTurn)
        {
            Dice.ShowDice();
        }
        else if (mMoveEnabled && IsLocalTurn && CanMoveWithRemainingDice())
        {
            CurrentPlayer.MarkPossiblePieces(Dice.diceRemainingCombinations);
            ShowPlayerInfoText();
        }
        else if (IsComputerTurn && (mAiThrowEnabled || mAiMoveEnabled))
        {
            mApp.AIController.AI();
        }
        else
        {
            StartSequence(HandlePassTurn(0));
        }
    }

    private bool CanMoveWithRemainingDice() =>
        CurrentPlayer.Pieces.Any(piece => Dice.diceRemainingCombinations.Any(distance => CurrentPlayer.CanMovePieceOrGroup(piece, null, distance)));
}
