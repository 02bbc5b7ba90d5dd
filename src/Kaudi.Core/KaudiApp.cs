using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Replays;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;

namespace Kaudi.Core;

/// <summary>
/// The game: one instance of every manager and screen over the engine's frame loop. Each manager's
/// static <c>Instance</c> resolves through <see cref="Current"/>, the app ticking on this thread.
/// </summary>
public sealed class KaudiApp : EngineApp
{
    private readonly List<ErrorReport> mErrors = [];

    private KaudiApp(EngineServices services)
        : base(services)
    {
        using var scope = Enter();
        var storeProblems = new StoreProblems(this, services.Prefs);
        Analytics = new Analytics(this, services.DataDirectory is { } data ? new RotatingFile(Path.Combine(data, Kaudi.Core.Services.Analytics.FILE_NAME)) : null);
        GameManager = new GameManager(this);
        UIController = new UIController(this);
        GameController = new GameController(this);
        Board = new Board(this);
        SceneRoot.AddChild(Board.node);
        DiceController = new DiceController(this);
        SceneRoot.AddChild(DiceController.node);
        MovePossibilities = new MovePossibilities(this);
        AIController = new AIController(this);
        Statistics = new GameStatistics(this);
        GameUI = new GameUI(this);
        Canvas.Root.Add(GameUI.panel);
        Canvas.Root.Add(MovePossibilities.panel);
        AddUpdate(GameController);
        AddUpdate(MovePossibilities);
        MainMenuUI = new MainMenuUI(this);
        GameVariantUI = new GameVariantUI(this);
        GameSetupUI = new GameSetupUI(this);
        MultiplayerGameSetupUI = new MultiplayerGameSetupUI(this);
        Chat = new Chat(this);
        AddUpdate(Chat);
        ConflictDialog = new ConflictDialog(this);
        MultiplayerColorPicker = new MultiplayerColorPicker(this);
        SettingsUI = new SettingsUI(this);
        InfoUI = new InfoUI(this);
        ColorPicker = new ColorPicker(this);
        QuitToMainMenuUI = new QuitToMainMenuUI(this);
        QuitGameUI = new QuitGameUI(this);
        NoInternetConnectionUI = new NoInternetConnectionUI(this);
        FeedbackUI = new FeedbackUI(this);
        StatisticsUI = new StatisticsUI(this);
        ResetStatisticsUI = new ResetStatisticsUI(this);
        Replay = new ReplayController(this);
        AddUpdate(Replay);
        ReplayUI = new ReplayUI(this);
        GameLogs = new GameLogKeeper(this);
        Multiplayer = new Multiplayer.Multiplayer(this);
        Match = Multiplayer;
        MultiplayerCommunication = new MultiplayerCommunication(this);
        MultiplayerMessageProcessing = new MultiplayerMessageProcessing(this);
        RemoteTurns = new RemoteTurns(this);
        AddUpdate(MultiplayerCommunication);
        AddUpdate(RemoteTurns);
        Bluetooth = new Bluetooth(this);
        WifiP2p = new WifiP2p(this);
        BluetoothUI = new BluetoothUI(this);
        WifiP2pUI = new WifiP2pUI(this);
        Multiplayer.SetLink(Technology.Bluetooth, Bluetooth);
        Multiplayer.SetLink(Technology.Wifi, WifiP2p);
        OnlineGame = new OnlineGame(this);
        Multiplayer.SetLink(Technology.Online, OnlineGame);
        OnlineGameUI = new OnlineGameUI(this);
        OnlineRecordsUI = new OnlineRecordsUI(this);
        OnlineGameInvitationUI = new OnlineGameInvitationUI(this);
        OnlineSignInUI = new OnlineSignInUI(this);
        OnlineInviteUI = new OnlineInviteUI(this);
        OnlineInboxUI = new OnlineInboxUI(this);
        MultiplayerMessageProcessing.GameVariantAnnounced += name => LinkLobby?.ClientChangeGameVariant(name);
        AddUpdate(UIController);
        AddUpdate(new KeyboardControl(this));
        Toast = new Toast(this);
        Canvas.Root.Add(Toast.panel);
        AddUpdate(Toast);
        UIController.Start();
        Fireworks = new FireworkSpawner(this, SceneRoot);
        CameraController = new CameraController(this, GameManager, () => GameController.gameState == GameController.GameState.Menu);
        AddUpdate(CameraController);
        Log.MessageLogged += GameManager.HandleLog;
        storeProblems.Report();

        GameManager.Start();
    }

    public static KaudiApp Current =>
        CurrentEngine as KaudiApp ?? throw new InvalidOperationException("no Kaudi app is current on this thread");

    public GameManager GameManager { get; }

    public UIController UIController { get; }

    public GameController GameController { get; }

    public Board Board { get; }

    public DiceController DiceController { get; }

    public MovePossibilities MovePossibilities { get; }

    public AIController AIController { get; }

    public GameStatistics Statistics { get; }

    /// <summary>The replay of a log on the board, when one runs.</summary>
    public ReplayController Replay { get; }

    public ReplayUI ReplayUI { get; }

    /// <summary>The logs of the games played to their end on this device.</summary>
    public GameLogKeeper GameLogs { get; }

    public IPlayServices PlayServices { get; set; } = new SignedOutPlayServices();

    public IAds Ads { get; set; } = new NoAds();

    public IAnalytics Analytics { get; set; }

    /// <summary>The match the turn cycle talks to; the multiplayer match unless a test puts another in place.</summary>
    public IMultiplayerMatch Match { get; set; }

    public Multiplayer.Multiplayer Multiplayer { get; }

    /// <summary>The set-up of a match: seats, names, colours and readiness of its participants.</summary>
    public MultiplayerGameSetupUI MultiplayerGameSetupUI { get; }

    public MultiplayerColorPicker MultiplayerColorPicker { get; }

    /// <summary>Tells this device it gave way in a seat or colour conflict.</summary>
    public ConflictDialog ConflictDialog { get; }

    public Chat Chat { get; }

    public MultiplayerCommunication MultiplayerCommunication { get; }

    public MultiplayerMessageProcessing MultiplayerMessageProcessing { get; }

    /// <summary>Other devices' throws, moves and passes waiting for the turn cycle.</summary>
    public RemoteTurns RemoteTurns { get; }

    public FireworkSpawner Fireworks { get; }

    public GameUI GameUI { get; }

    public Toast Toast { get; }

    public MainMenuUI MainMenuUI { get; }

    public GameVariantUI GameVariantUI { get; }

    public GameSetupUI GameSetupUI { get; }

    public SettingsUI SettingsUI { get; }

    public InfoUI InfoUI { get; }

    public ColorPicker ColorPicker { get; }

    public QuitToMainMenuUI QuitToMainMenuUI { get; }

    public QuitGameUI QuitGameUI { get; }

    public NoInternetConnectionUI NoInternetConnectionUI { get; }

    public FeedbackUI FeedbackUI { get; }

    public Bluetooth Bluetooth { get; }

    public WifiP2p WifiP2p { get; }

    public BluetoothUI BluetoothUI { get; }

    /// <summary>The online link; it does nothing online until a room service is installed (<see cref="OnlineGame.Install"/>).</summary>
    public OnlineGame OnlineGame { get; }

    public OnlineGameUI OnlineGameUI { get; }

    public OnlineGameInvitationUI OnlineGameInvitationUI { get; }

    public OnlineRecordsUI OnlineRecordsUI { get; }

    /// <summary>The dialogs a room service opens to ask the player: sign-in, the friends to invite, the invitation to accept.</summary>
    public OnlineSignInUI OnlineSignInUI { get; }

    public OnlineInviteUI OnlineInviteUI { get; }

    public OnlineInboxUI OnlineInboxUI { get; }

    /// <summary>The achievements and leaderboards of the online service for the records screen; null without one.</summary>
    public IOnlineRecords? OnlineRecords { get; set; }

    public WifiP2pUI WifiP2pUI { get; }

    /// <summary>The lobby of the match's local link; null for another technology.</summary>
    public LinkLobbyUI? LinkLobby => Multiplayer.technology switch
    {
        Technology.Bluetooth => BluetoothUI,
        Technology.Wifi => WifiP2pUI,
        _ => null,
    };

    /// <summary>Makes the Bluetooth layer when the link initializes; without one the device has no Bluetooth.</summary>
    public Func<IBluetoothPlugin>? BluetoothPlugins { get; set; }

    /// <summary>Makes the Wi-Fi Direct layer when the link initializes.</summary>
    public Func<IWifiP2pPlugin>? WifiP2pPlugins { get; set; }

    public StatisticsUI StatisticsUI { get; }

    public ResetStatisticsUI ResetStatisticsUI { get; }

    public CameraController CameraController { get; }

    /// <summary>The game state's fingerprint (see <see cref="GameController.StateHash"/>); equal on devices that agree.</summary>
    public ulong StateHash => GameController.StateHash;

    /// <summary>Every error report made in this app since it was built or last cleared for a next game.</summary>
    public IReadOnlyList<ErrorReport> Errors => mErrors;

    /// <summary>Raised for each error report as it is made.</summary>
    public event Action<ErrorReport>? ErrorReported;

    /// <summary>Builds every manager and screen without a window; a fresh in-memory store by default.</summary>
    public static KaudiApp CreateHeadless(int seed = 0, IPrefsBackend? prefs = null) =>
        Create(new EngineServices
        {
            Prefs = prefs ?? new MemoryPrefsBackend(),
            Random = new SeededRandom(seed),
        });

    /// <summary>Builds the app over the given platform services (the desktop host passes its own).</summary>
    public static KaudiApp Create(EngineServices services) => new(services);

    /// <summary>Shows the house advertisements: the banner from now on, an interstitial per game.</summary>
    public void StartHouseAds()
    {
        using var scope = Enter();
        var ads = new Ads(this, new HouseAdSource(this));
        Ads = ads;
        ads.Start();
    }

    /// <summary>Called by the host when the window is left (it loses the focus).</summary>
    public void OnApplicationPause()
    {
        using var scope = Enter();
        Multiplayer.OnApplicationPause(true);
    }

    /// <summary>Called by the host when the window is in front again after it was left.</summary>
    public void OnApplicationResume()
    {
        using var scope = Enter();
        Multiplayer.OnApplicationPause(false);
        (Ads as Ads)?.OnApplicationResume();
    }

    /// <summary>
    /// Called by the host when the window closes: lets a Wi-Fi Direct link go, saves a single-device
    /// game and flushes the store.
    /// </summary>
    public void OnApplicationQuit()
    {
        using var scope = Enter();
        Multiplayer.OnApplicationQuit();
        GameController.SaveOnExit();
        Statistics.Save();
        GameManager.OnApplicationQuit();
        (Ads as Ads)?.DestroyAds();
        Fireworks.OnApplicationQuit();
        Prefs.SaveToDisk();
    }

    /// <summary>
    /// Drops every stored entry that its key in <paramref name="table"/> does not accept, so it reads
    /// as the key's default, and reports each once; the host checks its own keys with this.
    /// </summary>
    public void CheckStoredKeys(IEnumerable<StoredKey> table) => StoreProblems.ReportDropped(this, Prefs.DropRejected(table), "entry-out-of-range");

    /// <summary>
    /// Clears the game so the next one set up on this app plays as it would on a new app given the same
    /// random numbers: game, turn, dice and their throw, pieces, result, toasts and fireworks cleared,
    /// the seats put back as built (a next game on the same kind of board keeps the board),
    /// time restarted (every timed sequence stopped, the clock at zero) and the error reports
    /// forgotten. Stored settings and statistics stay.
    /// </summary>
    public void ClearForNextGame()
    {
        using var scope = Enter();
        GameController.Clear();
        GameController.Turn.Reset();
        DiceController.ForgetThrows();
        Board.ClearForNextGame();
        GameUI.HideResult();
        Toast.Clear();
        Fireworks.OnApplicationQuit();
        RestartTime();
        mErrors.Clear();
    }

    /// <summary>The multiplayer status text for error reports; none without a match.</summary>
    internal string? MultiplayerInformation() => Match.GetStatusInformation();

    internal void AddError(ErrorReport report)
    {
        mErrors.Add(report);
        ErrorReported?.Invoke(report);
    }
}
