using Kaudi.Core.Rules;
using Kaudi.Core.Services;

namespace Kaudi.Core.Game;

/// <summary>The variant table, the custom game's stored options and the board-independent settings.</summary>
public sealed partial class GameController
{
    public const string CUSTOM_GAME_OPTIONS_BOARD_TYPE = "custom_game_options_board_type";
    public const string CUSTOM_GAME_OPTIONS_DICE_TYPE = "custom_game_options_dice_type";
    public const string CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION = "custom_game_options_movement_direction";
    public const string CUSTOM_GAME_OPTIONS_CAN_PASS_TURN = "custom_game_options_can_pass_turn";
    public const string CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN = "custom_game_options_dice_throw_bonus_turn";
    public const string CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD = "custom_game_options_max_pieces_on_field";
    public const string CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN = "custom_game_options_piece_capture_bonus_turn";
    public const string CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY = "custom_game_options_piece_group_blocks_way";
    public const string CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME = "custom_game_options_pieces_starts_outside_home";
    public const string CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE = "custom_game_options_piece_enter_only_with_grace";
    public const string CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW = "custom_game_options_first_piece_enter_with_any_throw";
    public const string SETTINGS_CAMERA_VIEW = "settings_camera_view";
    public const string SETTINGS_PIECE_TYPE = "settings_piece_type";
    public const string SETTINGS_FAST_ANIMATIONS = "settings_fast_animations";
    public const string SETTINGS_FAST_AI_ANIMATIONS = "settings_fast_ai_animations";
    public const string SETTINGS_AUTO_THROW = "settings_auto_throw";
    public const string SETTINGS_AUTO_MOVE = "settings_auto_move";
    public const string SETTINGS_COLOR_BLIND_PALETTE = "settings_color_blind_palette";

    /// <summary>
    /// Sets up a new game from its description, the one way every caller does it: the variant's board
    /// built afresh with the variant's rules, the seats, the board-independent settings, the custom
    /// game's stored options, then fresh pieces and dice. Seats the board does not have are left out.
    /// The game is ready for <see cref="StartGame"/>.
    /// </summary>
    public void SetUpGame(GameDescription game)
    {
        isReplay = false;
        PrepareBoard(game.Variant, game.BoardType);
        foreach (var player in Players)
        {
            var seat = game.Seats.FirstOrDefault(s => s.Id == player.id);
            SetPlayerPlaying(player.id, seat is not null);
            SetPlayerAI(player.id, seat is { Computer: true });
            SetPlayerColor(player.id, seat?.Color ?? GetSeatColor(player.id));
            if (seat is not null)
            {
                SetPlayerName(player.id, seat.Name);
            }
        }

        LoadBoardIndependentSettings();
        if (game.Variant == GAME_VARIANT_CUSTOM_GAME)
        {
            LoadCustomSettings();
        }

        if (game.View is { } view)
        {
            cameraView = view;
        }

        Init();
    }

    /// <summary>The variant is stored, its board (or the custom game's stored board) is built afresh (or the kept one used) and the variant's rules are set.</summary>
    private void PrepareBoard(int variant, int? boardType)
    {
        gameVariant = variant;
        BuildBoard(boardType ?? (variant == GAME_VARIANT_CUSTOM_GAME
            ? SettingsKeys.CustomBoardType.Read(mApp.Prefs)
            : Board.GetBoardType(variant)));
        SetGameVariant(variant);
    }

    /// <summary>Builds a board of the given kind afresh in place of the one shown, unless the one kept for this game is of that kind.</summary>
    private void BuildBoard(int boardType)
    {
        var board = mApp.Board;
        if (board.TakeKept(boardType))
        {
            return;
        }

        board.currentBoardType = boardType;
        board.HideBoard();
        board.CreateBoard();
    }

    /// <summary>Stores the variant and, for the five traditional ones, sets the dice and the rule options.</summary>
    public void SetGameVariant(int variant)
    {
        gameVariant = variant;
        if (variant is < GAME_VARIANT_CHAUPAR or > GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)
        {
            return;
        }

        var dice = mApp.DiceController;
        var cross = variant is GAME_VARIANT_CHAUPAR or GAME_VARIANT_PACHISI;
        switch (variant)
        {
            case GAME_VARIANT_CHAUPAR:
                dice.diceType = DiceController.DiceType.LongDice;
                dice.numberOfDice = 3;
                dice.longDiceType = 0;
                break;
            case GAME_VARIANT_PACHISI:
                dice.diceType = DiceController.DiceType.Cowries;
                dice.numberOfDice = 6;
                break;
            default:
                dice.diceType = DiceController.DiceType.CubicalDice;
                dice.numberOfDice = 1;
                break;
        }

        movementDirection = cross ? MovementDirection.Anticlockwise : MovementDirection.Clockwise;
        maxPiecesOnField = cross ? 4 : 1;
        diceThrowBonusTurn = !cross;
        canPassTurn = variant == GAME_VARIANT_PACHISI;
        pieceGroupBlocksWay = cross;
        piecesStartsOutsideHome = cross;
        pieceEnterOnlyWithGrace = !cross;
        firstPieceEnterWithAnyThrow = cross;
        castleFieldsEnabled = false;
        pieceNeedsCaptureToGoHome = false;
        pieceCanGoMultipleTimes = false;
        pieceCaptureBonusTurn = false;
        teamPlay = false;
        allPiecesNeedsToBeOutOfHome = false;
        groupMoveOnlyWithDoublet = false;
    }

    /// <summary>Sets the dice and ten rule options of the custom game from the stored settings.</summary>
    public void LoadCustomSettings()
    {
        var prefs = mApp.Prefs;
        movementDirection = SettingsKeys.CustomMovementDirection.Read(prefs) == 2 ? MovementDirection.Anticlockwise : MovementDirection.Clockwise;
        canPassTurn = SettingsKeys.CustomCanPassTurn.Read(prefs);
        SetDiceSettings(SettingsKeys.CustomDiceType.Read(prefs));
        diceThrowBonusTurn = SettingsKeys.CustomDiceThrowBonusTurn.Read(prefs);
        maxPiecesOnField = SettingsKeys.CustomMaxPiecesOnField.Read(prefs);
        pieceCaptureBonusTurn = SettingsKeys.CustomPieceCaptureBonusTurn.Read(prefs);
        pieceGroupBlocksWay = SettingsKeys.CustomPieceGroupBlocksWay.Read(prefs);
        piecesStartsOutsideHome = SettingsKeys.CustomPiecesStartsOutsideHome.Read(prefs);
        pieceEnterOnlyWithGrace = SettingsKeys.CustomPieceEnterOnlyWithGrace.Read(prefs);
        firstPieceEnterWithAnyThrow = SettingsKeys.CustomFirstPieceEnterWithAnyThrow.Read(prefs);
    }

    /// <summary>Maps a stored dice setting 1 to 10 to the kind, number and long-dice model.</summary>
    public void SetDiceSettings(int diceType)
    {
        var dice = mApp.DiceController;
        if (diceType <= 4)
        {
            dice.diceType = DiceController.DiceType.LongDice;
            dice.numberOfDice = diceType is 1 or 3 ? 2 : 3;
            dice.longDiceType = diceType is 3 or 4 ? 1 : 0;
            return;
        }

        switch (diceType)
        {
            case 5:
            case 6:
            case 7:
                dice.diceType = DiceController.DiceType.CubicalDice;
                dice.numberOfDice = diceType - 4;
                break;
            case 8:
            case 9:
            case 10:
                dice.diceType = DiceController.DiceType.Cowries;
                dice.numberOfDice = diceType - 3;
                break;
            default:
                Error.Report("GameController", "SetDiceSettings", "unknown-dice-type");
                dice.numberOfDice = 3;
                break;
        }
    }

    /// <summary>Reads the camera view, piece model, animation speeds and automatic throw and move.</summary>
    public void LoadBoardIndependentSettings()
    {
        var prefs = mApp.Prefs;
        cameraView = SettingsKeys.CameraView.Read(prefs) == 2 ? CameraView.ThreeDimensional : CameraView.TwoDimensional;
        var piece = SettingsKeys.PieceType;
        switch (prefs.HasKey(piece.Name) ? piece.Read(prefs, 0) : piece.Default)
        {
            case 1:
                pieceType = PieceType.Piece;
                break;
            case 2:
                pieceType = PieceType.Pawn;
                break;
            case 3:
                pieceType = PieceType.Knob;
                break;
            default:
                Error.Report("GameController", "LoadBoardIndependentSettings", "unknown-piece-type");
                break;
        }

        fastAnimations = SettingsKeys.FastAnimations.Read(prefs);
        fastAIAnimations = SettingsKeys.FastAIAnimations.Read(prefs);
        mAutoThrow = SettingsKeys.AutoThrow.Read(prefs);
        mAutoMove = SettingsKeys.AutoMove.Read(prefs);
        seatMarks = SettingsKeys.SeatMarks.Read(prefs);
    }
}
