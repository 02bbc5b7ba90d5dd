using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>
/// Every stored setting outside the saved game, with its default and the values it accepts: the one
/// place readers and writers take them from. A stored value out of range reads as the default.
/// </summary>
public static class SettingsKeys
{
    /// <summary>Longest seat name the set-up screen accepts, with room for older, longer names.</summary>
    public const int MAX_NAME_LENGTH = 64;

    public const int MAX_ADDRESS_LENGTH = 2048;

    /// <summary>The most seats a board has.</summary>
    public const int MAX_SEATS = Board.MAX_SEATS;

    public const int MIN_INTERFACE_SCALE = 75;
    public const int MAX_INTERFACE_SCALE = 150;

    public static readonly FlagKey Sound = new(GameController.PREF_SOUND, true);

    public static readonly IntKey CameraView = new(GameController.SETTINGS_CAMERA_VIEW, 1, 1, 2);

    public static readonly IntKey PieceType = new(GameController.SETTINGS_PIECE_TYPE, 1, 1, 3);

    public static readonly FlagKey FastAnimations = new(GameController.SETTINGS_FAST_ANIMATIONS, false);

    public static readonly FlagKey FastAIAnimations = new(GameController.SETTINGS_FAST_AI_ANIMATIONS, false);

    public static readonly FlagKey AutoThrow = new(GameController.SETTINGS_AUTO_THROW, false);

    public static readonly FlagKey AutoMove = new(GameController.SETTINGS_AUTO_MOVE, false);

    /// <summary>Seats take the colour-blind-safe palette; the colours picked otherwise are kept for when it is off.</summary>
    public static readonly FlagKey ColorBlindPalette = new(GameController.SETTINGS_COLOR_BLIND_PALETTE, false);

    /// <summary>Each seat's pieces carry the seat's number on top, in 2D and 3D.</summary>
    public static readonly FlagKey SeatMarks = new("settings_seat_marks", false);

    /// <summary>The size of the interface in per cent of its normal size.</summary>
    public static readonly IntKey InterfaceScale = new("settings_interface_scale", 100, MIN_INTERFACE_SCALE, MAX_INTERFACE_SCALE);

    /// <summary>Usage statistics are recorded and sent; the player may switch them off.</summary>
    public static readonly FlagKey Analytics = new(Services.Analytics.SETTINGS_ANALYTICS, true);

    public static readonly IntKey CustomBoardType =
        new(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, Board.BOARD_TYPE_CHAUPAR, Board.BOARD_TYPE_CHAUPAR, Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS);

    /// <summary>The dice setting 1 to 10: long dice 1-4, cubical dice 5-7, cowries 8-10.</summary>
    public static readonly IntKey CustomDiceType = new(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 1, 1, 10);

    /// <summary>1 clockwise, 2 anticlockwise.</summary>
    public static readonly IntKey CustomMovementDirection = new(GameController.CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION, 1, 1, 2);

    public static readonly IntKey CustomMaxPiecesOnField =
        new(GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 4, 1, GameVariantUI.MAX_PIECES_OFFERED);

    public static readonly FlagKey CustomCanPassTurn = new(GameController.CUSTOM_GAME_OPTIONS_CAN_PASS_TURN, false);

    public static readonly FlagKey CustomDiceThrowBonusTurn = new(GameController.CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN, false);

    public static readonly FlagKey CustomPieceCaptureBonusTurn = new(GameController.CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN, false);

    public static readonly FlagKey CustomPieceGroupBlocksWay = new(GameController.CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY, false);

    public static readonly FlagKey CustomPiecesStartsOutsideHome = new(GameController.CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME, false);

    public static readonly FlagKey CustomPieceEnterOnlyWithGrace = new(GameController.CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE, false);

    public static readonly FlagKey CustomFirstPieceEnterWithAnyThrow = new(GameController.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW, true);

    public static readonly FlagKey CustomCastleFieldsEnabled = new(GameVariantUI.CUSTOM_GAME_OPTIONS_CASTLE_FIELDS_ENABLED, false);

    public static readonly FlagKey CustomTeamPlay = new(GameVariantUI.CUSTOM_GAME_OPTIONS_TEAM_PLAY, false);

    public static readonly FlagKey CustomPieceNeedsCaptureToGoHome = new(GameVariantUI.CUSTOM_GAME_OPTIONS_PIECE_NEEDS_CAPTURE_TO_GO_HOME, false);

    public static readonly FlagKey CustomPieceCanGoMultipleTimes = new(GameVariantUI.CUSTOM_GAME_OPTIONS_PIECE_CAN_GO_MULTIPLE_TIMES, false);

    public static readonly FlagKey CustomAllPiecesNeedsToBeOutOfHome = new(GameVariantUI.CUSTOM_GAME_OPTIONS_ALL_PIECES_NEEDS_TO_BE_OUT_OF_HOME, false);

    public static readonly FlagKey CustomGroupMoveOnlyWithDoublet = new(GameVariantUI.CUSTOM_GAME_OPTIONS_GROUP_MOVE_ONLY_WITH_DOUBLET, false);

    public static readonly FlagKey IsFirstCustomGame = new(GameVariantUI.IS_FIRST_CUSTOM_GAME, true);

    /// <summary>Index into <see cref="GameSetupUI.NAMES"/> of the computer name given last.</summary>
    public static readonly IntKey LastAIName = new(GameSetupUI.LAST_AI_NAME, 0, 0, GameSetupUI.NAMES.Count - 1);

    public static readonly TextKey InternetTestAddress =
        new(GameManager.INTERNET_TEST_ADDRESS, GameManager.DEFAULT_INTERNET_TEST_ADDRESS, MAX_ADDRESS_LENGTH);

    public static readonly TextKey ServiceAddress = new(GameManager.SERVICE_ADDRESS, GameManager.DEFAULT_SERVICE_ADDRESS, MAX_ADDRESS_LENGTH);

    /// <summary>When the last interstitial was loaded, as a file time; empty for never.</summary>
    public static readonly TextKey InterstitialLoadTime = new(Ads.PREF_INTERSTITIAL_LOAD_TIME, "", 32);

    /// <summary>The error reports not yet sent.</summary>
    public static readonly TextKey UnsentErrors = new(UnsentErrorStore.PREF_KEY, "", 2 * UnsentErrorStore.MAX_CHARS);

    /// <summary>Highest port number of the local links' search range and hosts.</summary>
    public const int MAX_PORT = 65535;

    /// <summary>The most UDP ports a search range may span.</summary>
    public const int MAX_DISCOVERY_PORTS = 64;

    /// <summary>Longest group name of the local links.</summary>
    public const int MAX_LINK_GROUP_LENGTH = 32;

    /// <summary>The local links search and host on the local network instead of the loopback interface.</summary>
    public static readonly FlagKey LinkUseLan = new("link_use_lan", false);

    /// <summary>First UDP port of the search range; the range stays below <see cref="MAX_PORT"/> at its widest.</summary>
    public static readonly IntKey LinkDiscoveryPort = new("link_discovery_port", 28360, 1, MAX_PORT + 1 - MAX_DISCOVERY_PORTS);

    public static readonly IntKey LinkDiscoveryPortCount = new("link_discovery_port_count", 8, 1, MAX_DISCOVERY_PORTS);

    /// <summary>TCP port of a Wi-Fi Direct host; 0 takes any free port.</summary>
    public static readonly IntKey LinkWifiHostPort = new("link_wifip2p_host_port", 28363, 0, MAX_PORT);

    /// <summary>TCP port of a Bluetooth host; 0 takes any free port.</summary>
    public static readonly IntKey LinkBluetoothHostPort = new("link_bluetooth_host_port", 28364, 0, MAX_PORT);

    /// <summary>Largest text a link frame may carry, in UTF-8 bytes: what one connection may make a device hold.</summary>
    public static readonly IntKey LinkMaxFrameBytes = new("link_max_frame_bytes", 64 * 1024, 1024, 16 * 1024 * 1024);

    public static readonly FloatKey LinkDiscoverySeconds = new("link_discovery_seconds", 3f, 0.2f, 60f);

    /// <summary>Only devices of the same group meet; empty for the common group. Its characters are checked where it is read.</summary>
    public static readonly TextKey LinkGroup = new("link_group", "", MAX_LINK_GROUP_LENGTH);

    /// <summary>This installation's participant id on the local links, a GUID; empty until first made.</summary>
    public static readonly TextKey LinkParticipantId = new("link_participant_id", "", 36);

    private static readonly SetupKeys[] SETUP =
        Enumerable.Range(GameController.GAME_VARIANT_CUSTOM_GAME, GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS + 1)
            .Select(variant => new SetupKeys(variant))
            .ToArray();

    /// <summary>Every key above, the set-up table of every variant included.</summary>
    public static IReadOnlyList<StoredKey> All { get; } =
    [
        Sound, CameraView, PieceType, FastAnimations, FastAIAnimations, AutoThrow, AutoMove, ColorBlindPalette, SeatMarks, InterfaceScale,
        CustomBoardType, CustomDiceType, CustomMovementDirection, CustomMaxPiecesOnField, CustomCanPassTurn,
        CustomDiceThrowBonusTurn, CustomPieceCaptureBonusTurn, CustomPieceGroupBlocksWay, CustomPiecesStartsOutsideHome,
        CustomPieceEnterOnlyWithGrace, CustomFirstPieceEnterWithAnyThrow, CustomCastleFieldsEnabled, CustomTeamPlay,
        CustomPieceNeedsCaptureToGoHome, CustomPieceCanGoMultipleTimes, CustomAllPiecesNeedsToBeOutOfHome,
        CustomGroupMoveOnlyWithDoublet, IsFirstCustomGame, LastAIName, InternetTestAddress, ServiceAddress,
        InterstitialLoadTime, UnsentErrors, Analytics,
        LinkUseLan, LinkDiscoveryPort, LinkDiscoveryPortCount, LinkWifiHostPort, LinkBluetoothHostPort, LinkMaxFrameBytes,
        LinkDiscoverySeconds, LinkGroup, LinkParticipantId,
        .. SETUP.SelectMany(setup => setup.All),
    ];

    /// <summary>The stored set-up table of a variant.</summary>
    public static SetupKeys Setup(int variant) => SETUP[variant];

    internal static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
