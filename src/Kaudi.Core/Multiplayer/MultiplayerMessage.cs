/*
 * Names the keys and type numbers by which devices recognise the parts of a message, so both ends
 * of a link must agree on each value. MultiplayerMessageProcessing reads the type number first,
 * picks a handler by it, and the handler then looks up the body keys it needs. Changing a value
 * cuts off any device that still uses the old one.
 */
namespace Kaudi.Core.Multiplayer;

/// <summary>The vocabulary of the wire messages: the root element, header and body keys, message types.</summary>
public static class MultiplayerMessage
{
    public const string MESSAGE = "m";

    /// <summary>
    /// Header keys start with an underscore, which keeps them apart from the body keys further
    /// down.
    /// </summary>
    public const string MESSAGE_ID = "_i";
    public const string MESSAGE_TYPE = "_t";
    public const string MESSAGE_FROM = "_mf";
    public const string MESSAGE_TO = "_mt";

    /// <summary>
    /// The numbers serve as case labels in ProcessMessage, so a new type needs a number not yet
    /// taken there. Types 0 to 4 have no case in that switch and pass through it without effect.
    /// </summary>
    public const int TYPE_MESSAGE_CONFIRMATION = 0;
    public const int TYPE_HELLO_MESSAGE = 1;
    public const int TYPE_BYE_MESSAGE = 2;
    public const int TYPE_PING_MESSAGE = 3;
    public const int TYPE_PING_MESSAGE_CONFIRMATION = 4;
    public const int TYPE_PARTICIPANT_CONNECTED = 5;
    public const int TYPE_PARTICIPANT_READY = 6;
    public const int TYPE_PARTICIPANT_DISCONNECTED = 7;
    public const int TYPE_PARTICIPANT_SELECTED_PLAYER_ID = 8;
    public const int TYPE_PARTICIPANT_SELECTED_PLAYER_ID_CONFLICT = 9;
    public const int TYPE_PARTICIPANT_NAME = 10;
    public const int TYPE_PARTICIPANT_COLOR = 11;
    public const int TYPE_PARTICIPANT_COLOR_CONFLICT = 12;
    public const int TYPE_PARTICIPANTS_INFO = 13;
    public const int TYPE_HOST_STARTS_MATCH = 14;
    public const int TYPE_REMATCH_REQUEST = 15;
    public const int TYPE_CHAT_MESSAGE = 16;
    public const int TYPE_APP_VERSION = 17;
    /// <summary>
    /// Types 31 to 36 are the turn events: GameMessage queues them for RemoteTurns instead of
    /// acting on the match at once.
    /// </summary>
    public const int TYPE_DICE_POINTS = 31;
    public const int TYPE_2DICE_POINTS = 32;
    public const int TYPE_3DICE_POINTS = 33;
    public const int TYPE_COWRIES_POINTS = 34;
    public const int TYPE_MOVE_PIECE = 35;
    public const int TYPE_PASS_TURN = 36;
    public const int TYPE_GAME_SETTINGS = 37;

    /// <summary>The host's state hash after a move; a build that does not know the type confirms and ignores it.</summary>
    public const int TYPE_STATE_HASH = 38;

    /// <summary>
    /// A body key may occur several times in one message: a participants-info message repeats the
    /// id, name and last message id, and the reader pairs them by position.
    /// </summary>
    public const string PARTICIPANT_ID = "pi";
    public const string PARTICIPANT_NAME = "pn";
    public const string PARTICIPANT_SELECTED_PLAYER_ID = "pspi";
    public const string PARTICIPANT_COLOR_INDEX = "pci";
    public const string PARTICIPANT_LAST_MESSAGE_ID = "plmi";
    public const string YOUR_PARTICIPANT_ID = "ypi";
    public const string CHAT_MESSAGE = "chm";
    public const string APP = "a";
    public const string APP_VERSION = "av";
    public const string DICE_POINTS = "dp";
    public const string DICE_SIDE1_POINTS = "dsp1";
    public const string DICE_SIDE2_POINTS = "dsp2";
    public const string DICE_SIDE3_POINTS = "dsp3";
    public const string COWRIE_FACING_UP = "cfu";
    public const string MOVE_PLAYER_ID = "mpli";
    public const string MOVE_PIECE_ID = "mpi";
    public const string MOVE_GROUP = "mpg";
    public const string MOVE_POSSIBILITY_TYPE = "mppt";
    public const string STATE_HASH_MOVE = "shm";
    public const string STATE_HASH = "sh";

    /// <summary>
    /// The variant is read first; the other settings keys are read only when it is the custom game.
    /// </summary>
    public const string GAME_SETTINGS_GAME_VARIANT = "gsgv";
    public const string GAME_SETTINGS_BOARD_TYPE = "gsbt";
    public const string GAME_SETTINGS_DICE_TYPE = "gsdt";
    public const string GAME_SETTINGS_MOVEMENT_DIRECTION = "gsmd";
    public const string GAME_SETTINGS_CAN_PASS_TURN = "gscpt";
    public const string GAME_SETTINGS_MAX_PIECES_ON_FIELD = "gsmpof";
    public const string GAME_SETTINGS_PIECE_CAPTURE_BONUS_TURN = "gspcbt";
    public const string GAME_SETTINGS_PIECE_GROUP_BLOCKS_WAY = "gspgbw";
    public const string GAME_SETTINGS_PIECES_STARTS_OUTSIDE_HOME = "gspsoh";
    public const string GAME_SETTINGS_PIECE_ENTER_ONLY_WITH_GRACE = "gspeowg";
    public const string GAME_SETTINGS_FIRST_PIECE_ENTER_WITH_ANY_THROW = "gsfpewat";
    public const string GAME_SETTINGS_DICE_THROW_BONUS_TURN = "gsdtbt";
}
