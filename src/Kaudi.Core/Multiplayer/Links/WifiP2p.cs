/*
 * Runs a match over Wi-Fi Direct through a plug-in object whose callbacks arrive on the frame
 * loop. Initialize creates the plug-in and turns Wi-Fi on if needed; once a group is formed,
 * OnGroupFormed makes the owner the host and the other device a client. Peers then enter the match
 * through OnPeerConnected on the host and OnConnectedToHost on the client. Flags for enabling,
 * restarting, discovery and the group decide how later state reports are read. ClearAll drops the
 * plug-in, after which link calls do nothing until the next Initialize.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// The Wi-Fi Direct link: drives the Wi-Fi Direct layer like the Bluetooth link drives its own, and
/// beyond it switches Wi-Fi on, forms the group first, starts the ping check when the peer list
/// changes, counts radio problems (the third opens the lobby's problem panel) and offers a restart.
/// </summary>
public sealed class WifiP2p : IMultiplayerLink
{
    /// <summary>
    /// These states, like the failure reasons below, are compared with plain numbers from the
    /// plug-in, so the values must stay equal to what it sends.
    /// </summary>
    public const int WIFI_STATE_DISABLING = 0;
    public const int WIFI_STATE_DISABLED = 1;
    public const int WIFI_STATE_ENABLING = 2;
    public const int WIFI_STATE_ENABLED = 3;
    public const int WIFI_STATE_UNKNOWN = 4;
    public const int WIFI_P2P_STATE_DISABLED = 1;
    public const int WIFI_P2P_STATE_ENABLED = 2;
    public const int WIFI_P2P_DISCOVERY_STOPPED = 1;
    public const int WIFI_P2P_DISCOVERY_STARTED = 2;
    public const int FAILURE_REASON_ERROR = 0;
    public const int FAILURE_REASON_P2P_UNSUPPORTED = 1;
    public const int FAILURE_REASON_BUSY = 2;
    /// <summary>
    /// Used by both StartHost and StartClient; devices whose builds differ here can't connect to
    /// each other.
    /// </summary>
    public const int HOST_PORT = 28363;
    public const int PROBLEMS_FOR_PANEL = 3;
    public const string LAST_GAME_VARIANT = "wifip2p_last_game_variant";
    public const string WIFI_ENABLING_TEXT = "वाई-फ़ाई चालू हो रहा है...";
    private const string SCRIPT = "WifiP2p";

    /// <summary>
    /// Handed to LinkErrors with each error text. Errors it handles are neither reported here nor
    /// counted as radio problems.
    /// </summary>
    private static readonly string[] IGNORED_ERRORS = ["closed", "ECONNREFUSED", "ETIMEDOUT", "Broken pipe", "timed out", "failed to connect"];

    private readonly KaudiApp mApp;
    private readonly LinkSender mSender;
    /// <summary>
    /// Null before Initialize and after ClearAll, when calls made through it are skipped. It also
    /// identifies the plug-in whose callbacks still count.
    /// </summary>
    private IWifiP2pPlugin? mWifi;
    private List<LinkDevice>? mFoundDevices;
    /// <summary>
    /// Set from EnableWifi until Wi-Fi reports enabled or disabling. Meanwhile a report of disabled
    /// is expected and doesn't close the lobby.
    /// </summary>
    private bool mWaitingForEnable;
    private bool mWaitingForDiscovery;
    private bool mInitialized;
    private int mWifiState = WIFI_STATE_DISABLED;
    private bool mP2pSupported;
    private int mDiscoveryState = WIFI_P2P_DISCOVERY_STOPPED;
    /// <summary>
    /// Makes OnGroupFormed act once per group and protects the own address from OnThisDeviceChanged
    /// while the group lasts.
    /// </summary>
    private bool mGroupFormed;
    private string mMyAddress = "";
    private string mMyName = "";
    private int mWifiProblemsCount;
    /// <summary>
    /// Covers the off phase of a restart: disabled is then no reason to end the match. The next
    /// enabled report resets it.
    /// </summary>
    private bool mWaitForWifiRestart;

    public WifiP2p(KaudiApp app)
    {
        mApp = app;
        // The sender gets a function, not the plug-in, because mWifi is still null here and
        // changes with each Initialize and ClearAll.
        mSender = new LinkSender(SCRIPT, "wifi-is-null", () => mWifi, ClearAll);
    }

    public static WifiP2p Instance => KaudiApp.Current.WifiP2p;

    public bool isInitialized => mInitialized;

    public bool p2pSupported => mP2pSupported;

    public bool isEnabled => mWifiState == WIFI_STATE_ENABLED;

    public bool isDiscovering => mDiscoveryState == WIFI_P2P_DISCOVERY_STARTED;

    public string myAddress => mMyAddress;

    public string myName => mMyName;

    public int foundDevicesCount => mFoundDevices?.Count ?? 0;

    public int wifiProblemsCount => mWifiProblemsCount;

    public void Initialize()
    {
        mInitialized = true;
        mFoundDevices = [];
        mWifiState = WIFI_STATE_DISABLED;
        mP2pSupported = false;
        mDiscoveryState = WIFI_P2P_DISCOVERY_STOPPED;
        mGroupFormed = false;
        mWifiProblemsCount = 0;
        var plugin = mApp.WifiP2pPlugins?.Invoke();
        // Assigned before the plug-in is initialized, since IsCurrent compares against this field
        // and would otherwise drop the first callbacks.
        mWifi = plugin;
        if (plugin is null)
        {
            Error.Report(SCRIPT, "Initialize", "wifi-is-null");
            return;
        }

        plugin.Initialize(new QueuedWifiP2pCallback(mApp, this, plugin));
    }

    /// <summary>
    /// Compares by reference, so a new plug-in object doesn't let callbacks of an earlier one
    /// through; after ClearAll none match.
    /// </summary>
    internal bool IsCurrent(IWifiP2pPlugin plugin) => ReferenceEquals(mWifi, plugin);

    public void EnableWifi()
    {
        mWaitingForEnable = true;
        mWifi?.EnableWifi();
    }

    /// <summary>
    /// The found list is emptied so that devices of an earlier scan don't remain selectable by
    /// index.
    /// </summary>
    public void DiscoverDevices()
    {
        mWaitingForDiscovery = true;
        mFoundDevices?.Clear();
        mWifi?.DiscoverPeers();
    }

    public void CancelDiscovery()
    {
        // Without the wait flag, the discovery-stopped report that follows leaves the lobby's
        // title and scan button alone.
        mWaitingForDiscovery = false;
        mWifi?.StopDiscovery();
    }

    public string? GetFoundDeviceAddress(int index) => LinkDeviceList.Address(mFoundDevices, SCRIPT, "found", index, "GetFoundDeviceAddress");

    public void Connect(string address) => mWifi?.Connect(address);

    public void CreateGroup() => mWifi?.CreateGroup();

    public void RemoveGroup() => mWifi?.RemoveGroup();

    /// <summary>
    /// Needs mMyAddress to be set, as the match registers the own participant under it;
    /// OnGroupFormed does so just before the call. The last variant played is applied after setup,
    /// with Ludo when none is stored.
    /// </summary>
    public void StartHost()
    {
        mApp.GameController.gameType = GameController.GameType.Multiplayer;
        var match = Multiplayer.Instance;
        match.technology = Technology.Wifi;
        match.communicationRole = CommunicationRole.Server;
        mWifi?.StartHost(HOST_PORT);
        match.StartMatchSetup(mMyAddress, mMyName);
        match.OnChangeGameVariant(Prefs.Load(LAST_GAME_VARIANT, GameController.GAME_VARIANT_LUDO));
    }

    public void StopAcceptingNewConnetionsOnHost() => mWifi?.StopAcceptingNewConnectionsOnHost();

    public void HostCloseConnection(string address) => mWifi?.HostCloseConnection(address);

    public void HostRemoveConnection(string address) => mWifi?.HostRemoveConnection(address);

    /// <summary>
    /// Sets only the role and opens the connection; the match setup waits for OnConnectedToHost.
    /// </summary>
    public void StartClient(string address)
    {
        Multiplayer.Instance.communicationRole = CommunicationRole.Client;
        mWifi?.StartClient(address, HOST_PORT);
    }

    public void Disconnect()
    {
        // Lets the next group be accepted and the device's own name and address be updated again.
        mGroupFormed = false;
        mWifi?.Disconnect();
    }

    public void CancelConnect() => mWifi?.CancelConnect();

    public void SendMessageToAll(string message) => mSender.SendMessageToAll(message);

    public void SendMessage(string participantId, string message) => mSender.SendMessage([participantId], message);

    public void SendMessage(IReadOnlyList<string> participantIds, string message) => mSender.SendMessage(participantIds, message);

    public void OnParticipantDropped(string participantId) => OnPeerDisconnected(participantId);

    public void RestartWifi()
    {
        // Set before the restart begins, so that the disabled report it causes is recognized. The
        // problem count starts over, and three new problems are needed to open the panel again.
        mWaitForWifiRestart = true;
        mWifiProblemsCount = 0;
        mGroupFormed = false;
        mWifi?.RestartWifi();
    }

    /// <summary>A peer dropped: its connection closes on the host, the match and the lobby follow.</summary>
    public void OnPeerDisconnected(string address) =>
        LinkPeers.Dropped(address, a => mWifi?.HostCloseConnection(a), WifiP2pUI.Instance);

    public void OnPauseStatusChanged(bool pauseStatus)
    {
        if (!mInitialized)
        {
            return;
        }

        if (pauseStatus)
        {
            mWifi?.OnPause();
        }
        else
        {
            mWifi?.OnResume();
        }
    }

    public void OnApplicationQuit()
    {
        if (mInitialized)
        {
            ClearAll();
        }
    }

    public void LeaveMatch() => Disconnect();

    public void ClearAll()
    {
        // The plug-in is cleared while the field still holds it; setting null then makes callbacks
        // still in the queue fail IsCurrent.
        mWifi?.Clear();
        mWifi = null;
        mInitialized = false;
        mWaitingForEnable = false;
        mWaitingForDiscovery = false;
        mGroupFormed = false;
    }

    internal void OnInitialized(int wifiState, bool? supported)
    {
        mWifiState = wifiState;
        // Null means the plug-in gave no answer about support, and the value from Initialize
        // stays.
        if (supported is { } value)
        {
            mP2pSupported = value;
        }

        if (wifiState != WIFI_STATE_ENABLED)
        {
            EnableWifi();
            WifiP2pUI.Instance.ShowInfoPanel(WIFI_ENABLING_TEXT);
        }
    }

    /// <summary>
    /// Wi-Fi going off is read in two ways: as a step the link itself asked for, or as a loss that
    /// ends the match and closes the lobby.
    /// </summary>
    internal void OnWifiStateChanged(int newState, int previousState)
    {
        mWifiState = newState;
        var lobby = WifiP2pUI.Instance;
        switch (newState)
        {
            case WIFI_STATE_DISABLED:
                if (mWaitForWifiRestart || mWaitingForEnable)
                {
                    return;
                }

                var match = Multiplayer.Instance;
                if (lobby.isVisible || match.state == MatchState.Connected)
                {
                    // The match is left before ClearAll, because after it mWifi is null and the
                    // link could no longer disconnect.
                    if (match.state == MatchState.Connected)
                    {
                        match.LeaveMatch();
                    }

                    ClearAll();
                    MainMenuUI.Instance.Show(true, "वाई - फाई अक्षम");
                }

                break;
            case WIFI_STATE_ENABLING:
                if (mWaitForWifiRestart)
                {
                    lobby.ShowInfoPanel(WIFI_ENABLING_TEXT);
                }

                break;
            case WIFI_STATE_ENABLED:
                if (mWaitForWifiRestart)
                {
                    mWaitForWifiRestart = false;
                    lobby.HideInfoPanel();
                }

                if (mWaitingForEnable)
                {
                    lobby.HideInfoPanel();
                    mWaitingForEnable = false;
                }

                break;
            case WIFI_STATE_DISABLING:
                // Wi-Fi is going down, so the wait for enabling ends; unless a restart is running,
                // the disabled report that follows counts as a loss.
                mWaitingForEnable = false;
                break;
        }
    }

    internal void OnStateChanged(int p2pState)
    {
        if (p2pState == WIFI_P2P_STATE_ENABLED)
        {
            return;
        }

        if (p2pState == WIFI_P2P_STATE_DISABLED)
        {
            mP2pSupported = false;
            return;
        }

        Error.Report(SCRIPT, "onStateChanged", "unknown-state");
    }

    internal void OnPeersChanged()
    {
        // A changed peer list may mean that someone has gone, so the connected participants are
        // pinged. With no participants, or while the host's connection dialog is active, no check
        // is started.
        if (Multiplayer.Instance.ConnectedParticipantsCount > 0 && !Multiplayer.Instance.Dialogs.HostConnectionInfoActive)
        {
            MultiplayerCommunication.Instance.StartPingConnectionCheck();
        }
    }

    internal void OnThisDeviceChanged(string name, string address)
    {
        // Inside a group the address comes from OnGroupFormed or OnConnectedToHost, and the match
        // knows this device by it; a later device report must not replace it.
        if (mGroupFormed)
        {
            return;
        }

        mMyName = name;
        mMyAddress = address;
    }

    internal void OnDiscoveryChanged(int discoveryState)
    {
        mDiscoveryState = discoveryState;
        if (!mWaitingForDiscovery)
        {
            return;
        }

        var lobby = WifiP2pUI.Instance;
        if (discoveryState == WIFI_P2P_DISCOVERY_STARTED)
        {
            lobby.SetDiscoveryTitle("खोजा जा रहा है...");
            return;
        }

        // Reached for any state other than started. The flag is dropped so that a further stop
        // report doesn't change the title again.
        mWaitingForDiscovery = false;
        lobby.SetDiscoveryTitle(foundDevicesCount == 0 ? "कोई उपकरण नहीं मिला" : "खोज समाप्त");
        lobby.EnableScanButton();
    }

    internal void OnDeviceFound(string address, string name)
    {
        // Add gives the index of a newly listed device, or null when there is nothing to show. The
        // lobby keeps that index for GetFoundDeviceAddress.
        if (LinkDeviceList.Add(mFoundDevices, address, name) is { } index)
        {
            WifiP2pUI.Instance.AddFoundDevice(name, index);
        }
    }

    internal void OnGroupFormed(bool isGroupOwner, string hostAddress)
    {
        // A repeated report for the same group would start the host or client a second time.
        if (mGroupFormed)
        {
            return;
        }

        mGroupFormed = true;
        if (isGroupOwner)
        {
            // The owner is the host, so the host address is its own; StartHost passes it to the
            // match and must come after.
            mMyAddress = hostAddress;
            StartHost();
            WifiP2pUI.Instance.SetHostDialogWaiting();
        }
        else
        {
            StartClient(hostAddress);
        }
    }

    /// <summary>
    /// Only the address is known at this point, so it serves as both participant id and name.
    /// </summary>
    internal void OnPeerConnected(string address)
    {
        Multiplayer.Instance.OnParticipantConnected(address, address);
        WifiP2pUI.Instance.HostAddConnectedDevice(address, address);
    }

    internal void OnConnectedToHost(string hostAddress, string localAddress)
    {
        // Set first, because JoinedHost receives it as the own id. The host's address stands for
        // both its id and its name.
        mMyAddress = localAddress;
        CancelDiscovery();
        LinkPeers.JoinedHost(mApp, Technology.Wifi, WifiP2pUI.Instance, mMyAddress, mMyName, hostAddress, hostAddress);
    }

    internal void OnMessageReceived(string address, string message) =>
        MultiplayerCommunication.Instance.OnMessageReceived(address, message);

    internal void OnConnectFailed() => WifiP2pUI.Instance.OnDeviceConnectFailed();

    internal void OnFailure(string action, int reason)
    {
        var lobby = WifiP2pUI.Instance;
        switch (action)
        {
            case "discoverPeers":
                lobby.HideScanPanel(true);
                break;
            case "connect":
                lobby.OnDeviceConnectFailed();
                break;
            case "createGroup":
                // No group came about, so the flag is reset and a later attempt can be handled by
                // OnGroupFormed.
                mGroupFormed = false;
                lobby.HideHostPanel();
                break;
        }

        Toast.Instance.Show(
            reason switch
            {
                FAILURE_REASON_BUSY => "वाई-फ़ाई डाइरेक्ट व्यस्त है",
                FAILURE_REASON_P2P_UNSUPPORTED => "वाई-फ़ाई डाइरेक्ट समर्थित नहीं है",
                _ => "वाई-फ़ाई डाइरेक्ट आंतरिक त्रुटि",
            },
            Toast.DURATION_SHORT);
        // Each failure counts, also one whose action has no case above.
        CountProblem();
    }

    internal void OnError(string script, string method, string message)
    {
        if (LinkErrors.HandledAlike(IGNORED_ERRORS, message))
        {
            return;
        }

        Error.Report(script, method, message);
        CountProblem();
    }

    private void CountProblem()
    {
        mWifiProblemsCount++;
        // Tests for equality, not for at least: the third problem opens the panel, while the
        // fourth and later ones don't open it again. Counting restarts with Initialize or
        // RestartWifi.
        if (mWifiProblemsCount == PROBLEMS_FOR_PANEL)
        {
            WifiP2pUI.Instance.ShowProblemPanel();
        }
    }
}
