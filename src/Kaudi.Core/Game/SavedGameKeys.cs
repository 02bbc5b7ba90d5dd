/*
 * Describes the stored form of a game as key objects, each holding a name, a default and its
 * limits. Single values are fields, while entries repeated per die, cowrie or seat sit in private
 * arrays behind the indexed methods at the end; SavedSeatKeys and SavedPieceKeys add the levels
 * below a seat. Game and All collect the same objects into lists. Static initializers run from top
 * to bottom, so a key or array must be declared above the lists that use it, or they would be
 * built from null.
 */
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Game;

/// <summary>
/// The keys of the saved game, with the default a key takes when it is absent and the values it
/// accepts: the one table the saving and the loading code and the check of a save read.
/// </summary>
public static class SavedGameKeys
{
    /// <summary>
    /// Part of the stored names: after a change here, the entries of existing saves count as absent
    /// and read as their defaults.
    /// </summary>
    public const string PREFIX = "saved_game_";

    /// <summary>Longest route of any board, in steps; a stored <c>moved</c> beyond it cannot be a piece's progress.</summary>
    public const int MAX_MOVED = 200;

    /// <summary>
    /// Set by the cowries, of which up to seven are thrown; long and cubical dice stop at three.
    /// </summary>
    public const int MAX_DICE = 7;

    /// <summary>More throws than any game makes.</summary>
    public const int MAX_STREAM_POSITION = 1_000_000_000;

    /// <summary>
    /// After the name come the default, the lowest and the highest accepted value. The custom game
    /// is the lower bound here, while an absent entry reads as Chaupar.
    /// </summary>
    public static readonly IntKey GameVariant =
        new(PREFIX + "game_variant", GameController.GAME_VARIANT_CHAUPAR, GameController.GAME_VARIANT_CUSTOM_GAME, GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS);

    /// <summary>
    /// Stored apart from the variant because a custom game does not determine its board.
    /// </summary>
    public static readonly IntKey BoardType =
        new(PREFIX + "board_type", Board.BOARD_TYPE_CHAUPAR, Board.BOARD_TYPE_CHAUPAR, Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS);

    /// <summary>0 clockwise, 1 anticlockwise.</summary>
    public static readonly IntKey MovementDirection = new(PREFIX + "movement_direction", 0, 0, 1);

    /// <summary>
    /// The upper limit equals the four pieces of a seat. SavedGameCheck takes the value as the
    /// largest size of a group.
    /// </summary>
    public static readonly IntKey MaxPiecesOnField = new(PREFIX + "max_pieces_on_field", 4, 1, 4);

    public static readonly FlagKey CastleFieldsEnabled = new(PREFIX + "castle_fields_enabled", false);

    /// <summary>
    /// Stored names mix "piece_" and "pieces_". Keep the spelling, as evening it out would lose the
    /// entry in existing saves.
    /// </summary>
    public static readonly FlagKey PieceNeedsCaptureToGoHome = new(PREFIX + "pieces_needs_capture_to_go_home", false);

    public static readonly FlagKey PieceCanGoMultipleTimes = new(PREFIX + "pieces_can_go_multiple_times", false);

    public static readonly FlagKey PieceCaptureBonusTurn = new(PREFIX + "pieces_capture_bonus_turn", false);

    public static readonly FlagKey DiceThrowBonusTurn = new(PREFIX + "dice_throw_bonus_turn", false);

    public static readonly FlagKey TeamPlay = new(PREFIX + "team_play", false);

    public static readonly FlagKey AllPiecesNeedsToBeOutOfHome = new(PREFIX + "all_pieces_needs_to_be_out_of_home", false);

    public static readonly FlagKey GroupMoveOnlyWithDoublet = new(PREFIX + "group_move_only_with_doublet", false);

    public static readonly FlagKey CanPassTurn = new(PREFIX + "can_pass_turn", false);

    /// <summary>
    /// This flag, PiecesStartsOutsideHome and FirstPieceEnterWithAnyThrow default to true, unlike
    /// the other flags here, so a save without them has these rules on.
    /// </summary>
    public static readonly FlagKey PieceGroupBlocksWay = new(PREFIX + "pieces_group_blocks_way", true);

    public static readonly FlagKey PiecesStartsOutsideHome = new(PREFIX + "pieces_starts_outside_home", true);

    public static readonly FlagKey PieceEnterOnlyWithGrace = new(PREFIX + "piece_enter_only_with_grace", false);

    public static readonly FlagKey FirstPieceEnterWithAnyThrow = new(PREFIX + "first_piece_enter_with_any_throw", true);

    /// <summary>
    /// Seats count from 1, so the 0 that TurnState uses for no seat is not accepted. SavedGameCheck
    /// also requires the seat to be playing.
    /// </summary>
    public static readonly IntKey CurrentPlayerId = new(PREFIX + "current_player_id", 1, 1, SettingsKeys.MAX_SEATS);

    /// <summary>
    /// This and the next three flags default to false, so an absent entry enables no throw or move.
    /// </summary>
    public static readonly FlagKey MoveEnabled = new(PREFIX + "move_enabled", false);

    public static readonly FlagKey ThrowEnabled = new(PREFIX + "throw_enabled", false);

    public static readonly FlagKey AiMoveEnabled = new(PREFIX + "ai_move_enabled", false);

    public static readonly FlagKey AiThrowEnabled = new(PREFIX + "ai_throw_enabled", false);

    public static readonly FlagKey IgnoreInput = new(PREFIX + "ignore_input", false);

    /// <summary>
    /// Has to agree with the places stored per seat: a count of 2 needs one seat finished as 1 and
    /// one as 2.
    /// </summary>
    public static readonly IntKey FinishedPlayersCount = new(PREFIX + "finished_players_count", 0, 0, SettingsKeys.MAX_SEATS);

    public static readonly FlagKey DiceAnotherTurn = new(PREFIX + "dice_another_turn", false);

    public static readonly FlagKey PieceCaptureAnotherTurn = new(PREFIX + "piece_capture_another_turn", false);

    public static readonly IntKey DiceThrowAttempt = new(PREFIX + "dice_throw_attempt", 0, 0, 100);

    public static readonly IntKey DiceAnotherTurnInRow = new(PREFIX + "dice_another_turn_in_row", 0, 0, 100);

    public static readonly FlagKey PassTurnButtonVisibility = new(PREFIX + "pass_turn_button_visibility", false);

    /// <summary>
    /// Has no prefix and is left out of Game, so SavedGameCheck does not look at it; All includes
    /// it.
    /// </summary>
    public static readonly FlagKey CanLoadGame = new("can_load_game", false);

    /// <summary>0 long dice, 1 cubical dice, 2 cowries.</summary>
    public static readonly IntKey DiceType = new(PREFIX + "dice_type", 0, 0, 2);

    /// <summary>
    /// The range spans all dice types, since a key judges just its own value. SavedGameCheck
    /// narrows it by type.
    /// </summary>
    public static readonly IntKey NumberOfDice = new(PREFIX + "number_of_dice", 3, 1, MAX_DICE);

    /// <summary>The long-dice model; absent, the model in force is kept.</summary>
    public static readonly IntKey LongDiceType = new(PREFIX + "long_dice_type", 0, 0, 1);

    /// <summary>The seed of the game's throws, 16 hex digits; absent in saves from before it was kept.</summary>
    public static readonly TextKey DiceSeed = new(PREFIX + "dice_seed", "", DiceStream.SEED_HEX_DIGITS);

    public static readonly TextKey DiceSalt = new(PREFIX + "dice_salt", "", DiceStream.SALT_HEX_DIGITS);

    /// <summary>The number of throws drawn from the seed's stream.</summary>
    public static readonly IntKey DiceStreamPosition = new(PREFIX + "dice_stream_position", 0, 0, MAX_STREAM_POSITION);

    /// <summary>
    /// The index is the seat id less one. The keys are built once, so Seat returns the same objects
    /// on every call.
    /// </summary>
    private static readonly SavedSeatKeys[] SEATS =
        Enumerable.Range(1, SettingsKeys.MAX_SEATS).Select(id => new SavedSeatKeys(id)).ToArray();

    /// <summary>
    /// Three flags whatever the dice type, even when five to seven cowries are thrown.
    /// </summary>
    private static readonly FlagKey[] DICE_USED =
        Enumerable.Range(0, 3).Select(i => new FlagKey(PREFIX + "dice_side_" + SettingsKeys.Number(i) + "_used", false)).ToArray();

    private static readonly FlagKey[] COWRIE_FACING_UP =
        Enumerable.Range(0, MAX_DICE).Select(i => new FlagKey(PREFIX + "cowrie_" + SettingsKeys.Number(i) + "_facing_up", false)).ToArray();

    /// <summary>
    /// Three entries, as cowries are stored by their facing instead. An absent entry reads as 1, a
    /// face found on both long-dice models.
    /// </summary>
    private static readonly IntKey[] DICE_POINTS =
        Enumerable.Range(0, 3).Select(i => new IntKey(PREFIX + "dice_" + SettingsKeys.Number(i) + "_points", 1, 1, 6)).ToArray();

    /// <summary>The game keys in the order they are written.</summary>
    public static IReadOnlyList<StoredKey> Game { get; } =
    [
        GameVariant, BoardType, MovementDirection, MaxPiecesOnField, CastleFieldsEnabled, PieceNeedsCaptureToGoHome,
        PieceCanGoMultipleTimes, PieceCaptureBonusTurn, DiceThrowBonusTurn, TeamPlay, AllPiecesNeedsToBeOutOfHome,
        GroupMoveOnlyWithDoublet, CanPassTurn, PieceGroupBlocksWay, PiecesStartsOutsideHome, PieceEnterOnlyWithGrace,
        FirstPieceEnterWithAnyThrow, CurrentPlayerId, MoveEnabled, ThrowEnabled, AiMoveEnabled, AiThrowEnabled, IgnoreInput,
        FinishedPlayersCount, DiceAnotherTurn, PieceCaptureAnotherTurn, DiceThrowAttempt, DiceAnotherTurnInRow,
        PassTurnButtonVisibility,
    ];

    /// <summary>Every key of the saved game.</summary>
    public static IReadOnlyList<StoredKey> All { get; } =
    [
        .. Game, CanLoadGame, DiceType, NumberOfDice, LongDiceType, DiceSeed, DiceSalt, DiceStreamPosition,
        .. DICE_USED, .. COWRIE_FACING_UP, .. DICE_POINTS, .. SEATS.SelectMany(seat => seat.All),
    ];

    /// <summary>
    /// Takes a 1-based id, unlike the methods below, whose index starts at 0: Seat(1) is SEATS[0].
    /// An id of 0 or above MAX_SEATS throws.
    /// </summary>
    public static SavedSeatKeys Seat(int playerId) => SEATS[playerId - 1];

    /// <summary>Die <paramref name="index"/>+1 has been used by a move.</summary>
    public static FlagKey DiceUsed(int index) => DICE_USED[index];

    public static FlagKey CowrieFacingUp(int index) => COWRIE_FACING_UP[index];

    public static IntKey DicePoints(int index) => DICE_POINTS[index];
}
