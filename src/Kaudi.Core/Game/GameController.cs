using System.Numerics;
using System.Runtime.CompilerServices;
using Kaudi.Core.Game.Turns;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>
/// The single driver of a game in progress: state, rule options, whose turn it is, throws and moves,
/// and the timed pauses between them.
/// </summary>
public sealed partial class GameController : FrameUpdate
{
    public const int GAME_VARIANT_CUSTOM_GAME = (int)GameVariant.CustomGame;

    /// <summary>How far the 3D view leans back from straight down, in degrees, about the board's x axis.</summary>
    public const float THREE_D_TILT = -28;

    /// <summary>The camera's distance in front of the board's surface.</summary>
    public const float CAMERA_Z = -100;
    public const int GAME_VARIANT_CHAUPAR = (int)GameVariant.Chaupar;
    public const int GAME_VARIANT_PACHISI = (int)GameVariant.Pachisi;
    public const int GAME_VARIANT_LUDO = (int)GameVariant.Ludo;
    public const int GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED = (int)GameVariant.ManDoNotGetAnnoyed;
    public const int GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS = (int)GameVariant.ManDoNotGetAnnoyed6Players;

    public const SoundEffect AUDIO_DICE_THROW = SoundEffect.DiceThrow;
    public const SoundEffect AUDIO_PIECE_MOVE = SoundEffect.PieceMove;
    public const SoundEffect AUDIO_PIECE_RETURN = SoundEffect.PieceReturn;
    public const SoundEffect AUDIO_PIECE_FINISH = SoundEffect.PieceFinish;
    public const SoundEffect AUDIO_PLAYER_WIN = SoundEffect.PlayerWin;

    public const string PREF_SOUND = "pref_sound";

    public const float PIECE_MOVE_DURATION = 0.2f;
    public const float FAST_PIECE_MOVE_DURATION = 0.05f;
    public const float AI_DELAY = 1.0f;
    public const float FAST_AI_DELAY = 0.2f;

    /// <summary>The clip group and volume of each <see cref="SoundEffect"/>, by its number.</summary>
    private static readonly string[] SOUND_GROUPS = ["throw", "step", "return", "finish", "win"];
    private static readonly float[] SOUND_VOLUMES = [1f, 1f, 1f, 0.3f, 0.3f];

    private readonly KaudiApp mApp;

    /// <summary>Each sound's clips, asked of the audio output once: an output lists its groups' clips when it is made.</summary>
    private readonly string[]?[] mSoundClips = new string[]?[SOUND_GROUPS.Length];
    private bool mSound;
    private bool mAutoThrow;
    private bool mAutoMove;
    private bool mGameLoaded;
    private int mStartedSingleplayerGamesCount;
    private int mStartedMultiplayerGamesCount;
    private GameState mGameState;

    /// <summary>Play time of the running spells before the current one.</summary>
    private double mElapsedBefore;

    /// <summary>When the current running spell began, in game time.</summary>
    private double mRunningSince;

    public GameController(KaudiApp app)
        : base(drawnFramesOnly: true)
    {
        mApp = app;
        mSound = SettingsKeys.Sound.Read(app.Prefs);
        Services.EventHandler.onScreenOrientationChanged += _ => InitCameraWhileTheBoardIsShown();
        Services.EventHandler.onAdBannerVisibilityChanged += _ => InitCameraWhileTheBoardIsShown();
        app.Analytics.LogScreen("Game");
    }

    public enum GameState
    {
        Menu,
        Running,
        Ended,
    }

    public enum GameType
    {
        Singleplayer,
        Multiplayer,
    }

    public enum CameraView
    {
        TwoDimensional,
        ThreeDimensional,
    }

    public enum MovementDirection
    {
        Clockwise,
        Anticlockwise,
    }

    public enum PieceType
    {
        Piece,
        Pawn,
        Knob,
    }

    public static GameController Instance => KaudiApp.Current.GameController;

    public GameState gameState
    {
        get => mGameState;
        set
        {
            var now = mApp.Clock.time;
            if (mGameState == GameState.Running)
            {
                mElapsedBefore += now - mRunningSince;
            }

            mRunningSince = now;
            mGameState = value;
        }
    }

    public GameType gameType { get; set; }

    public int gameVariant { get; set; }

    public CameraView cameraView { get; set; }

    public MovementDirection movementDirection { get; set; }

    public int maxPiecesOnField { get; set; } = 4;

    public bool castleFieldsEnabled { get; set; }

    public bool pieceNeedsCaptureToGoHome { get; set; }

    public bool pieceCanGoMultipleTimes { get; set; }

    public bool pieceCaptureBonusTurn { get; set; }

    public bool diceThrowBonusTurn { get; set; }

    public bool teamPlay { get; set; }

    public bool allPiecesNeedsToBeOutOfHome { get; set; }

    public bool groupMoveOnlyWithDoublet { get; set; }

    public bool canPassTurn { get; set; }

    public bool pieceGroupBlocksWay { get; set; } = true;

    public bool piecesStartsOutsideHome { get; set; } = true;

    public bool pieceEnterOnlyWithGrace { get; set; }

    public bool firstPieceEnterWithAnyThrow { get; set; } = true;

    public bool fastAnimations { get; set; }

    /// <summary>The pieces carry their seat's number (the stored setting, read when a game is set up).</summary>
    public bool seatMarks { get; set; }

    public bool fastAIAnimations { get; set; }

    public PieceType pieceType { get; set; }

    /// <summary>The turn cycle's state; the flags below are views of it.</summary>
    public TurnState Turn { get; } = new();

    public int CurrentPlayerId
    {
        get => Turn.CurrentSeat;
        private set => Turn.CurrentSeat = value;
    }

    /// <summary>Who keeps taps, clicks and keys off the board now.</summary>
    public InputLock InputLock { get; } = new();

    /// <summary>Board input is ignored: some holder has the input lock.</summary>
    public bool IgnoreInput => InputLock.IsHeld;

    public bool Sound
    {
        get => mSound;
        set
        {
            mSound = value;
            SettingsKeys.Sound.Write(mApp.Prefs, value);
        }
    }

    public bool AIThrowEnabled => Turn.ComputerThrow;

    public bool AIMoveEnabled => Turn.ComputerMove;

    public bool ThrowEnabled => Turn.LocalThrow;

    public bool MoveEnabled => Turn.LocalMove;

    public bool DiceAnotherTurn => Turn.DiceBonus;

    public bool PieceCaptureAnotherTurn => Turn.CaptureBonus;

    public int DiceThrowAttempt => Turn.GraceAttempts;

    public int DiceAnotherTurnInRow => Turn.DiceBonusInRow;

    public int FinishedPlayersCount => Turn.FinishedCount;

    public bool AutoThrowSetting => mAutoThrow;

    public bool AutoMoveSetting => mAutoMove;

    /// <summary>The game on the board is a replay of a log: nothing of it is saved, counted or kept as a log.</summary>
    public bool isReplay { get; private set; }

    /// <summary>
    /// Marks the game set up last as a replay: every step comes from its log, so the one possible move
    /// is not made for it, nor the automatic throw.
    /// </summary>
    internal void BeginReplay()
    {
        isReplay = true;
        mAutoMove = false;
        mAutoThrow = false;
    }

    public bool GameLoaded => mGameLoaded;

    /// <summary>Game time spent running since the game started (a loaded game adds to the time before).</summary>
    public float ElapsedTime => (float)(mElapsedBefore + (mGameState == GameState.Running ? mApp.Clock.time - mRunningSince : 0));

    public IReadOnlyList<Player> Players => mApp.Board.players;

    public int PlayersCount => mApp.Board.PlayerList.Count;

    public int CurrentPlayerIndex => CurrentPlayerId - 1;

    // The turn's getters below are asked several times per step: inlined, also where no profile says so.
    public Player CurrentPlayer
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => mApp.Board.GetPlayer(CurrentPlayerId);
    }

    public bool AITurn
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // The seats' list itself rather than its read-only view: no interface call on every step of the turn cycle.
            var id = CurrentPlayerId;
            var players = mApp.Board.PlayerList;
            return id > 0 && id <= players.Count && players[id - 1].isAI;
        }
    }

    public int ActivePlayersCount => CountPlayers(false);

    public int PlayingPlayersCount => CountPlayers(true);

    public int ActiveHumansCount => GetActiveHumansCount();

    public bool IsHumanPlaying => ActiveHumansCount > 0;

    public bool CanLoadGame
    {
        get => SavedGameKeys.CanLoadGame.Read(mApp.Prefs);
        set => SavedGameKeys.CanLoadGame.Write(mApp.Prefs, value);
    }

    /// <summary>Seconds a piece takes per field now.</summary>
    public float PieceStepDuration
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => fastAnimations || (AITurn && fastAIAnimations) ? FAST_PIECE_MOVE_DURATION : PIECE_MOVE_DURATION;
    }

    /// <summary>A human at this device plays the current seat; in a multiplayer game only this device's own seat can be one.</summary>
    public bool IsLocalTurn
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => CurrentPlayerId > 0 && !CurrentPlayer.isAI && (gameType == GameType.Singleplayer || CurrentPlayerId == mApp.Match.mySelectedPlayerId);
    }

    /// <summary>The current turn is a computer player's.</summary>
    public bool IsComputerTurn => !IsLocalTurn && AITurn;

    public List<Player> GetActivePlayers() => Players.Where(p => p.isPlaying).ToList();

    public List<Player> GetPlayingPlayers() => Players.Where(p => p.isPlaying && !p.hasFinished).ToList();

    public int GetActiveHumansCount()
    {
        var count = 0;
        var players = Players;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.isPlaying && !player.isAI)
            {
                count++;
            }
        }

        return count;
    }

    public Player? GetActiveHumanPlayer() => Players.FirstOrDefault(p => p.isPlaying && !p.isAI);

    public void SetPlayerPlaying(int playerId, bool playing)
    {
        var player = GetPlayer(playerId);
        player.isPlaying = playing;
        if (!playing)
        {
            player.isAI = false;
        }
    }

    public void SetPlayerAI(int playerId, bool ai) => GetPlayer(playerId).isAI = ai;

    public void SetPlayerName(int playerId, string name) => GetPlayer(playerId).playerName = name;

    public void SetPlayerColor(int playerId, Color color) => GetPlayer(playerId).color = color;

    public Color GetPlayerColor(int playerId) => GetPlayer(playerId).color;

    public Color GetPlayerDefaultColor(int playerId) => GetPlayer(playerId).defaultColor;

    /// <summary>A seat's colour before anyone picks one: the board's, or the colour-blind-safe palette's when that is set.</summary>
    public Color GetSeatColor(int playerId) =>
        SettingsKeys.ColorBlindPalette.Read(mApp.Prefs) ? Boards.SeatColors.ColorBlindSafe[(playerId - 1) % Boards.SeatColors.ColorBlindSafe.Count] : GetPlayerDefaultColor(playerId);

    public Player GetPlayer(int playerId) => mApp.Board.GetPlayer(playerId);

    /// <summary>Prepares a game on the current board: camera, seats with fresh pieces, dice, panel.</summary>
    public void Init()
    {
        InitCamera();
        foreach (var player in Players)
        {
            player.Init();
        }

        mApp.DiceController.Init();
        mApp.DiceController.Stream.Begin(mApp.Random);
        mApp.MovePossibilities.Hide();
    }

    public void BoardClick()
    {
        if (ThrowEnabled && mApp.DiceController.ready)
        {
            ThrowDice();
        }
    }

    public void PlaySound(SoundEffect audioType) => PlaySound(audioType, 1);

    /// <summary>The sound <paramref name="times"/> times over, as that many calls of <see cref="PlaySound(SoundEffect)"/> play it.</summary>
    public void PlaySound(SoundEffect audioType, int times)
    {
        var effect = (int)audioType;
        if (!mSound || times <= 0 || (uint)effect >= (uint)SOUND_GROUPS.Length)
        {
            return;
        }

        var audio = mApp.Services.Audio;
        var clips = mSoundClips[effect] ??= [.. audio.Clips(SOUND_GROUPS[effect])];
        if (clips.Length == 0)
        {
            return;
        }

        var volume = SOUND_VOLUMES[effect];
        for (var i = 0; i < times; i++)
        {
            audio.Play(clips.Length == 1 ? clips[0] : clips[mApp.Random.Range(0, clips.Length)], volume);
        }
    }

    private void InitCameraWhileTheBoardIsShown()
    {
        if (mApp.Board.boardActive)
        {
            InitCamera();
        }
    }

    /// <summary>Canvas units kept free above the board in a wide window for the turn lines: the board grows no closer to them with a larger interface.</summary>
    private const float LANDSCAPE_TOP_ROOM = 140;

    /// <summary>Canvas units the board keeps free under it in a wide window for a bar over the game screen (a replay's).</summary>
    public float boardBottomRoom { get; private set; }

    /// <summary>Keeps <paramref name="height"/> canvas units free under the board in a wide window and places the camera again; 0 gives them back.</summary>
    public void KeepRoomUnderBoard(float height)
    {
        boardBottomRoom = height;
        if (mApp.Board.boardActive)
        {
            InitCamera();
        }
    }

    /// <summary>Places the board's base and the orthographic camera for the orientation and the view.</summary>
    public void InitCamera()
    {
        var board = mApp.Board;
        if (board.template is null)
        {
            return;
        }

        var camera = mApp.MainCamera;
        var settings = camera.Camera!;
        var landscape = ScreenUtil.screenOrientation == ScreenUtil.Orientation.Landscape;
        var threeD = cameraView == CameraView.ThreeDimensional;
        if (board.wood is { } wood)
        {
            var z = wood.LocalPosition.Z;
            wood.LocalPosition = landscape ? new Vector3(0, 4, z) : new Vector3(0, 0, z);
            wood.LocalRotation = landscape ? Quaternion.Identity : Rotations.Euler(0, 0, 90);
        }

        var rotation = threeD ? Rotations.Euler(THREE_D_TILT, 0, 0) : Quaternion.Identity;
        var banner = mApp.Ads.bannerVisible || mApp.Ads.IsBannerLoading ? mApp.Ads.BannerHeight / Math.Max(1, ScreenUtil.height) : 0;
        var bands = BoardBands(landscape, banner);
        var (position, size) = CameraFit.Fit(BoardCorners(board), rotation, (float)ScreenUtil.width / Math.Max(1, ScreenUtil.height), bands, CAMERA_Z);
        camera.LocalRotation = rotation;
        camera.LocalPosition = position;
        settings.orthographicSize = size;
        mApp.GameManager.SetCameraStart(size, new Vector2(camera.LocalPosition.X, camera.LocalPosition.Y));
    }

    /// <summary>
    /// The window's share kept free round the board: the turn lines at the top, the seats' cards at
    /// the sides in a wide window and above and below it in a tall one, the pass button and the banner
    /// at the bottom.
    /// </summary>
    private CameraFit.Bands BoardBands(bool landscape, float banner)
    {
        var canvas = mApp.Canvas;
        canvas.LayOut(mApp.ScreenSize);
        var scale = canvas.ScaleFactor;
        var width = Math.Max(1, ScreenUtil.width);
        var height = Math.Max(1, ScreenUtil.height);
        var card = Ui.SeatPanels.SIZE * scale;
        return landscape
            ? new CameraFit.Bands(Math.Max(0.13f, LANDSCAPE_TOP_ROOM * scale / height), Math.Max(0.02f, boardBottomRoom * scale / height) + banner, Math.Max(0.02f, (card.X + (40 * scale)) / width))
            : new CameraFit.Bands((Ui.SeatPanels.TOP_RESERVE_PORTRAIT * scale + card.Y + (20 * scale)) / height, ((Ui.SeatPanels.BOTTOM_RESERVE * scale) + card.Y + (20 * scale)) / height + banner, 0.02f);
    }

    /// <summary>The corners of the board's wooden base, or of its fields' square when it has none.</summary>
    private static List<Vector3> BoardCorners(Board board)
    {
        var corners = new List<Vector3>(8);
        var wood = board.wood;
        var half = board.template!.description.woodSize / 2;
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            foreach (var y in new[] { -0.5f, 0.5f })
            {
                foreach (var z in new[] { -0.5f, 0.5f })
                {
                    corners.Add(wood is null ? new Vector3(x * 2 * half.X, y * 2 * half.Y, 0) : wood.TransformPoint(new Vector3(x, y, z)));
                }
            }
        }

        return corners;
    }

    private int CountPlayers(bool unfinishedOnly)
    {
        var count = 0;
        var players = Players;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.isPlaying && !(unfinishedOnly && player.hasFinished))
            {
                count++;
            }
        }

        return count;
    }
}
