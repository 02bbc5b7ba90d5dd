using Kaudi.Core.Game.Turns;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;

namespace Kaudi.Core.Game;

/// <summary>The saved game: the whole turn state in the stored settings, and resuming from it.</summary>
public sealed partial class GameController
{
    public const string GAME_ALREADY_ENDED_TEXT = "गेम पहले ही समाप्त हो चुका है";

    private const string SAVED_GAME = "saved_game_";

    /// <summary>Writes the game, every seat taking part and the throw; the save is loadable from now on.</summary>
    public void SaveGame()
    {
        var prefs = mApp.Prefs;
        prefs.Save(SAVED_GAME + "game_variant", gameVariant);
        prefs.Save(SAVED_GAME + "board_type", mApp.Board.currentBoardType);
        prefs.Save(SAVED_GAME + "movement_direction", (int)movementDirection);
        prefs.Save(SAVED_GAME + "max_pieces_on_field", maxPiecesOnField);
        prefs.Save(SAVED_GAME + "castle_fields_enabled", castleFieldsEnabled);
        prefs.Save(SAVED_GAME + "pieces_needs_capture_to_go_home", pieceNeedsCaptureToGoHome);
        prefs.Save(SAVED_GAME + "pieces_can_go_multiple_times", pieceCanGoMultipleTimes);
        prefs.Save(SAVED_GAME + "pieces_capture_bonus_turn", pieceCaptureBonusTurn);
        prefs.Save(SAVED_GAME + "dice_throw_bonus_turn", diceThrowBonusTurn);
        prefs.Save(SAVED_GAME + "team_play", teamPlay);
        prefs.Save(SAVED_GAME + "all_pieces_needs_to_be_out_of_home", allPiecesNeedsToBeOutOfHome);
        prefs.Save(SAVED_GAME + "group_move_only_with_doublet", groupMoveOnlyWithDoublet);
        prefs.Save(SAVED_GAME + "can_pass_turn", canPassTurn);
        prefs.Save(SAVED_GAME + "pieces_group_blocks_way", pieceGroupBlocksWay);
        prefs.Save(SAVED_GAME + "pieces_starts_outside_home", piecesStartsOutsideHome);
        prefs.Save(SAVED_GAME + "piece_enter_only_with_grace", pieceEnterOnlyWithGrace);
        prefs.Save(SAVED_GAME + "first_piece_enter_with_any_throw", firstPieceEnterWithAnyThrow);
        prefs.Save(SAVED_GAME + "current_player_id", CurrentPlayerId);
        prefs.Save(SAVED_GAME + "move_enabled", MoveEnabled);
        prefs.Save(SAVED_GAME + "throw_enabled", ThrowEnabled);
        prefs.Save(SAVED_GAME + "ai_move_enabled", AIMoveEnabled);
        prefs.Save(SAVED_GAME + "ai_throw_enabled", AIThrowEnabled);
        prefs.Save(SAVED_GAME + "ignore_input", IgnoreInput);
        prefs.Save(SAVED_GAME + "finished_players_count", Turn.FinishedCount);
        prefs.Save(SAVED_GAME + "dice_another_turn", Turn.DiceBonus);
        prefs.Save(SAVED_GAME + "piece_capture_another_turn", Turn.CaptureBonus);
        prefs.Save(SAVED_GAME + "dice_throw_attempt", Turn.GraceAttempts);
        prefs.Save(SAVED_GAME + "dice_another_turn_in_row", Turn.DiceBonusInRow);
        prefs.Save(SAVED_GAME + "pass_turn_button_visibility", mApp.GameUI.GetPassTurnButtonVisibility());
        foreach (var player in Players)
        {
            prefs.Save(Player.SavedGamePrefix(player.id) + "_is_playing", player.isPlaying);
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

    /// <summary>Rebuilds the saved game on a fresh board and resumes the turn in the phase it was saved in.</summary>
    public void LoadGame()
    {
        var prefs = mApp.Prefs;
        var board = mApp.Board;
        mGameLoaded = true;
        gameType = GameType.Singleplayer;
        gameVariant = prefs.Load(SAVED_GAME + "game_variant", 1);
        board.currentBoardType = prefs.Load(SAVED_GAME + "board_type", 1);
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

        // No hold outlives a save (dialogs close, automatic moves are not resumed), so the stored
        // lock flag is not applied: a game saved while one was held would resume with a dead board.
        InputLock.ReleaseAll();
        foreach (var player in Players)
        {
            SetPlayerPlaying(player.id, prefs.Load(Player.SavedGamePrefix(player.id) + "_is_playing", false));
            if (player.isPlaying)
            {
                player.LoadGame();
            }
        }

        LoadTurn();
        if (Turn.FinishedCount >= ActivePlayersCount - 1)
        {
            mApp.Toast.Show(GAME_ALREADY_ENDED_TEXT, Toast.DURATION_LONG);
            mApp.QuitToMainMenu();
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

        var passTurnButton = prefs.Load(SAVED_GAME + "pass_turn_button_visibility", false);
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

        InputLock.ReleaseAll();
        SaveGame();
    }

    private void LoadRules()
    {
        var prefs = mApp.Prefs;
        switch (prefs.Load(SAVED_GAME + "movement_direction", 0))
        {
            case 0:
                movementDirection = MovementDirection.Clockwise;
                break;
            case 1:
                movementDirection = MovementDirection.Anticlockwise;
                break;
            default:
                Error.Report("GameController", "LoadGame", "direction-error");
                break;
        }

        maxPiecesOnField = prefs.Load(SAVED_GAME + "max_pieces_on_field", 4);
        castleFieldsEnabled = prefs.Load(SAVED_GAME + "castle_fields_enabled", false);
        pieceNeedsCaptureToGoHome = prefs.Load(SAVED_GAME + "pieces_needs_capture_to_go_home", false);
        pieceCanGoMultipleTimes = prefs.Load(SAVED_GAME + "pieces_can_go_multiple_times", false);
        pieceCaptureBonusTurn = prefs.Load(SAVED_GAME + "pieces_capture_bonus_turn", false);
        diceThrowBonusTurn = prefs.Load(SAVED_GAME + "dice_throw_bonus_turn", false);
        teamPlay = prefs.Load(SAVED_GAME + "team_play", false);
        allPiecesNeedsToBeOutOfHome = prefs.Load(SAVED_GAME + "all_pieces_needs_to_be_out_of_home", false);
        groupMoveOnlyWithDoublet = prefs.Load(SAVED_GAME + "group_move_only_with_doublet", false);
        canPassTurn = prefs.Load(SAVED_GAME + "can_pass_turn", false);
        pieceGroupBlocksWay = prefs.Load(SAVED_GAME + "pieces_group_blocks_way", true);
        piecesStartsOutsideHome = prefs.Load(SAVED_GAME + "pieces_starts_outside_home", true);
        pieceEnterOnlyWithGrace = prefs.Load(SAVED_GAME + "piece_enter_only_with_grace", false);
        firstPieceEnterWithAnyThrow = prefs.Load(SAVED_GAME + "first_piece_enter_with_any_throw", true);
    }

    /// <summary>
    /// The turn as saved, once the seats are known: the phase from the flags of the player who acts,
    /// a throw before a move, and a pass when neither is open.
    /// </summary>
    private void LoadTurn()
    {
        var prefs = mApp.Prefs;
        var seat = prefs.Load(SAVED_GAME + "current_player_id", 1);
        var actor = ActorOf(seat);
        var (throwKey, moveKey) = actor == TurnActor.Computer ? ("ai_throw_enabled", "ai_move_enabled") : ("throw_enabled", "move_enabled");
        var canAct = actor is TurnActor.Local or TurnActor.Computer;
        var phase = canAct && prefs.Load(SAVED_GAME + throwKey, false) ? TurnPhase.AwaitingThrow
            : canAct && prefs.Load(SAVED_GAME + moveKey, false) ? TurnPhase.AwaitingMove
            : TurnPhase.Passing;
        Turn.CurrentSeat = seat;
        Turn.Actor = actor;
        Turn.Phase = phase;
        Turn.FinishedCount = prefs.Load(SAVED_GAME + "finished_players_count", 0);
        Turn.DiceBonus = prefs.Load(SAVED_GAME + "dice_another_turn", false);
        Turn.CaptureBonus = prefs.Load(SAVED_GAME + "piece_capture_another_turn", false);
        Turn.GraceAttempts = prefs.Load(SAVED_GAME + "dice_throw_attempt", 0);
        Turn.DiceBonusInRow = prefs.Load(SAVED_GAME + "dice_another_turn_in_row", 0);
    }

    /// <summary>
    /// Carries on where the save left the turn: a human's throw, a human's move with the pieces
    /// marked, or the computer's cue. A save taken during a pass has neither; the pass is completed.
    /// </summary>
    private void ResumeTurn()
    {
        if (ThrowEnabled)
        {
            Dice.ShowDice();
        }
        else if (MoveEnabled)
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
            StartSequence(HandlePassTurn(0));
        }
    }
}
