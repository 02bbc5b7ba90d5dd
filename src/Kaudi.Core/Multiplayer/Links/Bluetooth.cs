/*
 * Connects a platform Bluetooth plug-in to the multiplayer match and its lobby screen. Initialize
 * obtains the plug-in and must come before hosting, joining or scanning, because without a plug-in
 * those calls quietly do nothing. Requests go out through the public methods; the answers come
 * back later through the internal On... methods, which update the remembered adapter state and
 * device lists and then inform the match or the lobby. Waiting flags link a request to its later
 * answer. ClearAll releases the plug-in, after which Initialize is needed again.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// The Bluetooth link: drives the Bluetooth layer, keeps what it reports (adapter state, scan mode,
/// paired and found devices) and turns its callbacks, brought onto the frame loop, into calls on the
/// match, the delivery layer and the Bluetooth lobby. The host is the server of a client-server match.
/// </summary>
public sealed class Bluetooth : IMultiplayerLink
{
    public const int STATE_OFF = 10;
    public const int STATE_TURNING_ON = 11;
    public const int STATE_ON = 12;
    public const int STATE_TURNING_OFF = 13;
    public const int SCAN_MODE_NONE = 20;
    public const int SCAN_MODE_CONNECTABLE = 21;
    public const int SCAN_MODE_CONNECTABLE_DISCOVERABLE = 23;
    public const int DISCOVERABLE_SECONDS = 120;
    public const string LAST_GAME_VARIANT = "bluetooth_last_game_variant";
    public const string SERVICE_NAME = "Kaudi";
    public const string SERVICE_UUID = "5a1d7e2c-4b8f-4e61-9c3a-0d2f6b8e4a17";
    private const string SCRIPT = "Bluetooth";

    /// <summary>
    /// Errors that LinkErrors.HandledAlike matches against this list end in OnError with neither a
    /// toast nor a report.
    /// </summary>
    private static readonly string[] IGNORED_ERRORS = ["closed", "read failed", "Broken pipe", "timed out", "connection-null-or-not-alive", "failed to connect"];

    private readonly KaudiApp mApp;
    private readonly LinkSender mSender;
    /// <summary>
    /// Null before Initialize, after ClearAll and when the platform offers no plug-in; hence the
    /// null-conditional calls throughout.
    /// </summary>
    private IBluetoothPlugin? mBluetooth;
    private List<LinkDevice>? mPairedDevices;
    private List<LinkDevice>? mFoundDevices;
    /// <summary>
    /// The three waiting flags mark a request made by this class, so that its answer can be told
    /// from a change the user or the system caused.
    /// </summary>
    private bool mWaitingForBTEnable;
    private bool mWaitingForBTDiscoverable;
    private bool mWaitingForDiscovery;
    private bool mInitialized;
    private bool mIsAvailable;
    /// <summary>
    /// Both values hold -1 until they are read, and the plug-in also returns -1 when there is no
    /// adapter. Since -1 equals none of the constants, isEnabled and isConnectable are then false.
    /// </summary>
    private int mState = -1;
    private int mScanMode = -1;
    private bool mIsDiscovering;
    private string mMyAddress = "";
    private string mMyName = "";

    public Bluetooth(KaudiApp app)
    {
        mApp = app;
        // The plug-in is passed as a function rather than a value, because it does not exist yet
        // here and is replaced by each Initialize and ClearAll.
        mSender = new LinkSender(SCRIPT, "bluetooth-is-null", () => mBluetooth, ClearAll);
    }

    public static Bluetooth Instance => KaudiApp.Current.Bluetooth;

    public bool isInitialized => mInitialized;

    public bool isAvailable => mIsAvailable;

    public bool isEnabled => mState == STATE_ON;

    public bool isConnectable => mScanMode is SCAN_MODE_CONNECTABLE or SCAN_MODE_CONNECTABLE_DISCOVERABLE;

    public bool isDiscoverable => mScanMode == SCAN_MODE_CONNECTABLE_DISCOVERABLE;

    public bool isDiscovering => mIsDiscovering;

    public int state => mState;

    public int scanMode => mScanMode;

    public string myAddress => mMyAddress;

    public string myName => mMyName;

    public int pairedDevicesCount => mPairedDevices?.Count ?? 0;

    public int foundDevicesCount => mFoundDevices?.Count ?? 0;

    public void Initialize()
    {
        // Set before the plug-in is known to work, so isInitialized only says that an attempt was
        // made; isAvailable tells whether it succeeded.
        mInitialized = true;
        mPairedDevices = [];
        mFoundDevices = [];
        var plugin = mApp.BluetoothPlugins?.Invoke();
        // Stored before the plug-in is initialised, so that IsCurrent already recognises it if a
        // callback arrives during that call.
        mBluetooth = plugin;
        if (plugin is null)
        {
            mIsAvailable = false;
            Error.Report(SCRIPT, "Initialize", "bluetooth-not-available");
            return;
        }

        plugin.Initialize(new QueuedBluetoothCallback(mApp, this, plugin), SERVICE_NAME, SERVICE_UUID);
        mIsAvailable = plugin.IsAvailable();
        if (!mIsAvailable)
        {
            Error.Report(SCRIPT, "Initialize", "bluetooth-not-available");
            return;
        }

        // Read once here as a starting point; from then on OnStateChanged, OnScanModeChanged and
        // the discovery callbacks keep these values current.
        mState = plugin.GetState();
        if (mState == -1)
        {
            Error.Report(SCRIPT, "Initialize", "getState-adapter-null");
        }

        mScanMode = plugin.GetScanMode();
        if (mScanMode == -1)
        {
            Error.Report(SCRIPT, "Initialize", "getScanMode-adapter-null");
        }

        mIsDiscovering = plugin.IsDiscovering();
        mMyAddress = plugin.GetAddress();
        mMyName = plugin.GetName();
    }

    /// <summary>True while <paramref name="plugin"/> is the plug-in object in use: callbacks of a released one are dropped.</summary>
    internal bool IsCurrent(IBluetoothPlugin plugin) => ReferenceEquals(mBluetooth, plugin);

    public void RequestEnable()
    {
        // Set before the request goes out, so that the change to STATE_ON finds it and opens the
        // lobby.
        mWaitingForBTEnable = true;
        mBluetooth?.RequestEnable();
    }

    public void RequestDiscoverable()
    {
        mWaitingForBTDiscoverable = true;
        mBluetooth?.RequestDiscoverable(DISCOVERABLE_SECONDS);
    }

    public void QueryPairedDevices()
    {
        // Emptied first because the results arrive one by one through OnQueryPairedDevice;
        // otherwise a second query would add to the old list.
        mPairedDevices?.Clear();
        mBluetooth?.QueryPairedDevices();
    }

    public void DiscoverDevices()
    {
        mWaitingForDiscovery = true;
        mFoundDevices?.Clear();
        mBluetooth?.DiscoverDevices();
    }

    public void CancelDiscovery() => mBluetooth?.CancelDiscovery();

    public string? GetPairedDeviceAddress(int index) => LinkDeviceList.Address(mPairedDevices, SCRIPT, "paired", index, "GetPairedDeviceAddress");

    public string? GetFoundDeviceAddress(int index) => LinkDeviceList.Address(mFoundDevices, SCRIPT, "found", index, "GetFoundDeviceAddress");

    /// <summary>
    /// Opens this device as the server and sets up the match around it. Technology and role are set
    /// before StartMatchSetup, and LeaveMatch later relies on the role to know what to cancel. The
    /// variant last saved is restored, or Ludo if none was.
    /// </summary>
    public void StartHost()
    {
        mApp.GameController.gameType = GameController.GameType.Multiplayer;
        var match = Multiplayer.Instance;
        match.technology = Technology.Bluetooth;
        match.communicationRole = CommunicationRole.Server;
        mBluetooth?.StartHost();
        match.StartMatchSetup(mMyAddress, mMyName);
        match.OnChangeGameVariant(Prefs.Load(LAST_GAME_VARIANT, GameController.GAME_VARIANT_LUDO));
    }

    public void StopAcceptingNewConnetionsOnHost() => mBluetooth?.StopAcceptingNewConnectionsOnHost();

    public void HostCloseConnection(string address) => mBluetooth?.HostCloseConnection(address);

    public void HostRemoveConnection(string address) => mBluetooth?.HostRemoveConnection(address);

    public void CancelHost() => mBluetooth?.CancelHost();

    public void StartClient(string address)
    {
        // Makes LeaveMatch cancel the client side. The attempt's result comes later, through
        // OnConnectedToHost or OnConnectFailed.
        Multiplayer.Instance.communicationRole = CommunicationRole.Client;
        mBluetooth?.StartClient(address);
    }

    public void CancelClient() => mBluetooth?.CancelClient();

    public void SendMessageToAll(string message) => mSender.SendMessageToAll(message);

    public void SendMessage(string participantId, string message) => mSender.SendMessage([participantId], message);

    public void SendMessage(IReadOnlyList<string> participantIds, string message) => mSender.SendMessage(participantIds, message);

    public void OnParticipantDropped(string participantId) => OnDeviceDisconnected(participantId);

    public bool DoNeedLocationPermission() => mBluetooth?.DoNeedLocationPermission() ?? false;

    public void RequestLocationPermission() => mBluetooth?.RequestLocationPermission();

    /// <summary>A device dropped: its connection closes on the host, the match and the lobby follow.</summary>
    public void OnDeviceDisconnected(string address) =>
        LinkPeers.Dropped(address, a => mBluetooth?.HostCloseConnection(a), BluetoothUI.Instance);

    /// <summary>
    /// Shuts down the side this device runs. Any role but Server takes the client path, None
    /// included.
    /// </summary>
    public void LeaveMatch()
    {
        if (Multiplayer.Instance.communicationRole == CommunicationRole.Server)
        {
            mBluetooth?.CancelHost();
        }
        else
        {
            mBluetooth?.CancelClient();
        }
    }

    /// <summary>
    /// Releases the plug-in and drops pending requests, so IsCurrent no longer accepts its
    /// callbacks. The device lists and the last reported adapter values stay as they were.
    /// </summary>
    public void ClearAll()
    {
        mBluetooth?.Clear();
        mBluetooth = null;
        mInitialized = false;
        mWaitingForBTEnable = false;
        mWaitingForBTDiscoverable = false;
        mWaitingForDiscovery = false;
    }

    internal void OnStateChanged(int newState, int previousState)
    {
        mState = newState;
        if (newState == STATE_TURNING_OFF)
        {
            // An adapter that is going down ends a pending enable request, so a later switch-on by
            // the user does not open the lobby.
            mWaitingForBTEnable = false;
            var match = Multiplayer.Instance;
            // Only a visible lobby or a connected match sends the player back to the main menu;
            // elsewhere the change is just recorded.
            if (BluetoothUI.Instance.isVisible || match.state == MatchState.Connected)
            {
                if (match.state == MatchState.Connected)
                {
                    // The match is left before ClearAll, since afterwards calls to the plug-in
                    // have no effect.
                    match.LeaveMatch();
                }

                ClearAll();
                MainMenuUI.Instance.Show(true, "ब्लूटूथ अक्षम");
            }
        }
        else if (newState == STATE_ON && mWaitingForBTEnable)
        {
            BluetoothUI.Instance.Show(true);
            mWaitingForBTEnable = false;
        }
    }

    internal void OnScanModeChanged(int newScanMode, int previousScanMode)
    {
        mScanMode = newScanMode;
        var lobby = BluetoothUI.Instance;
        // The device became discoverable on request. With the host panel already open, hosting is
        // under way and only the hint goes away; otherwise the panel opens and StartHost runs.
        if (newScanMode == SCAN_MODE_CONNECTABLE_DISCOVERABLE && mWaitingForBTDiscoverable)
        {
            if (lobby.isHostPanelActive)
            {
                lobby.HideHostDiscoverableInfo();
            }
            else
            {
                lobby.ShowHostPanel();
                lobby.HideHostDiscoverableInfo();
                StartHost();
            }
        }
        else if (lobby.isHostPanelActive && newScanMode != SCAN_MODE_CONNECTABLE_DISCOVERABLE)
        {
            if (newScanMode == SCAN_MODE_NONE)
            {
                lobby.ShowDiscoverablePanel(true);
            }
            else
            {
                lobby.ShowHostDiscoverableInfo();
            }
        }

        // Cleared on any scan mode change, so a request is matched only against the first change
        // that follows it.
        mWaitingForBTDiscoverable = false;
    }

    internal void OnDiscoveryStarted()
    {
        mIsDiscovering = true;
        BluetoothUI.Instance.SetDiscoveryTitle("खोजा जा रहा है...");
    }

    internal void OnDiscoveryFinished()
    {
        mIsDiscovering = false;
        // A scan this class did not ask for still updates mIsDiscovering, but leaves the lobby's
        // title and scan button untouched.
        if (!mWaitingForDiscovery)
        {
            return;
        }

        mWaitingForDiscovery = false;
        var lobby = BluetoothUI.Instance;
        lobby.SetDiscoveryTitle(foundDevicesCount == 0 ? "कोई उपकरण नहीं मिला" : "खोज समाप्त");
        lobby.EnableScanButton();
    }

    internal void OnDeviceFound(string address, string name)
    {
        // A lobby row is added only when the list returns an index. The row gets that index, the
        // same key GetFoundDeviceAddress takes.
        if (LinkDeviceList.Add(mFoundDevices, address, name) is { } index)
        {
            BluetoothUI.Instance.AddFoundDevice(name, index);
        }
    }

    internal void OnQueryPairedDevice(string address, string name)
    {
        if (LinkDeviceList.Add(mPairedDevices, address, name) is { } index)
        {
            BluetoothUI.Instance.AddPairedDevice(name, index);
        }
    }

    internal void OnDeviceConnected(string address, string name)
    {
        // The match learns of the participant before the lobby lists the device.
        Multiplayer.Instance.OnParticipantConnected(address, name);
        BluetoothUI.Instance.HostAddConnectedDevice(address, name);
    }

    internal void OnConnectedToHost(string address, string name) =>
        LinkPeers.JoinedHost(mApp, Technology.Bluetooth, BluetoothUI.Instance, mMyAddress, mMyName, address, name);

    internal void OnMessageReceived(string address, string message) =>
        MultiplayerCommunication.Instance.OnMessageReceived(address, message);

    internal void OnConnectFailed() => BluetoothUI.Instance.OnDeviceConnectFailed();

    internal void OnError(string script, string method, string message)
    {
        // Checked first, so a message matched here never reaches the toasts below.
        if (LinkErrors.HandledAlike(IGNORED_ERRORS, message))
        {
            return;
        }

        // These three failures are shown to the player as toasts and not reported; anything else
        // goes to the error report. The comparison is case-sensitive, so the plug-in's wording
        // must match exactly.
        if (message.Contains("Unable to start Service Discovery", StringComparison.Ordinal))
        {
            Toast.Instance.Show("सेवा खोज प्रारंभ करने में अक्षम", Toast.DURATION_LONG);
        }
        else if (message.Contains("Service discovery failed", StringComparison.Ordinal))
        {
            Toast.Instance.Show("सेवा खोज विफल रही", Toast.DURATION_LONG);
        }
        else if (message.Contains("Software caused connection abort", StringComparison.Ordinal))
        {
            Toast.Instance.Show("सॉफ्टवेयर के चलते कनेक्शन समाप्त हो गया", Toast.DURATION_LONG);
        }
        else
        {
            Error.Report(script, method, message);
        }
    }
}
