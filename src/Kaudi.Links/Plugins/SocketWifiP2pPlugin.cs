using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Links.Plugins;

/// <summary>
/// The Wi-Fi Direct layer over the local network. Creating a group makes this device its owner at
/// once; hosting listens on the host port of the settings (28363 unless set otherwise) and answers
/// searches until it stops accepting. Connecting to a found host forms the group as a member; the
/// socket to the host follows with <see cref="StartClient"/>. A connection that ends is a change of
/// the peer list: the link's ping check finds out who is gone. Participant ids stand for device
/// addresses. Callbacks come from pool threads.
/// </summary>
public sealed class SocketWifiP2pPlugin : IWifiP2pPlugin
{
    private const string SCRIPT = "WifiP2pPlugin";
    private const int DISCOVERY_STOPPED = 1;
    private const int DISCOVERY_STARTED = 2;
    private const int P2P_ENABLED = 2;
    private const int FAILURE_REASON_ERROR = 0;

    private readonly LinkSettings mSettings;
    private readonly SimulatedWifiRadio mRadio;
    private readonly string mMyId;
    private readonly string mMyName;
    private readonly SocketLink mSockets;
    private volatile IWifiP2pPluginCallback? mCallback;

    public SocketWifiP2pPlugin(LinkSettings settings, SimulatedWifiRadio radio, string myId, string myName, Action<string, string, string>? quietReport = null)
    {
        mSettings = settings;
        mRadio = radio;
        mMyId = myId;
        mMyName = myName;
        mSockets = new SocketLink(settings, SCRIPT, settings.LinkName("wifi"), myId, myName, quietReport);
    }

    public void Initialize(IWifiP2pPluginCallback callback)
    {
        mCallback = callback;
        mRadio.StateChanged += OnRadioStateChanged;
        _ = Task.Run(() =>
        {
            callback.OnInitialized(mRadio.State, true);
            callback.OnStateChanged(P2P_ENABLED);
            callback.OnThisDeviceChanged(0, mMyName, mMyId, false);
        });
    }

    public void EnableWifi() => mRadio.Enable();

    public void DiscoverPeers()
    {
        if (mRadio.State != SimulatedWifiRadio.WIFI_STATE_ENABLED)
        {
            mCallback?.OnFailure("discoverPeers", FAILURE_REASON_ERROR);
            return;
        }

        mCallback?.OnDiscoveryChanged(DISCOVERY_STARTED);
        mSockets.Search(
            found => mCallback?.OnDeviceFound(found.HostId, found.HostName),
            () => mCallback?.OnDiscoveryChanged(DISCOVERY_STOPPED));
    }

    public void StopDiscovery() => mSockets.CancelSearch();

    public void Connect(string address)
    {
        if (mSockets.FoundEndpoint(address) is null)
        {
            mCallback?.OnFailure("connect", FAILURE_REASON_ERROR);
            return;
        }

        _ = Task.Run(() => mCallback?.OnGroupFormed(false, address));
    }

    public void CreateGroup()
    {
        if (mRadio.State != SimulatedWifiRadio.WIFI_STATE_ENABLED)
        {
            mCallback?.OnFailure("createGroup", FAILURE_REASON_ERROR);
            return;
        }

        _ = Task.Run(() => mCallback?.OnGroupFormed(true, mMyId));
    }

    public void RemoveGroup() => Disconnect();

    public void StartHost(int port)
    {
        mSockets.StartHost(
            mSettings.WifiHostPort,
            true,
            host =>
            {
                host.ClientJoined += (id, _) => mCallback?.OnPeerConnected(id);
                host.ClientLeft += _ => mCallback?.OnPeersChanged();
                host.MessageReceived += (id, text) => mCallback?.OnMessageReceived(id, text);
            },
            OnFault);
    }

    public void StopAcceptingNewConnectionsOnHost() => mSockets.StopAccepting();

    public void HostCloseConnection(string address) => mSockets.CloseConnection(address);

    public void HostRemoveConnection(string address) => mSockets.CloseConnection(address);

    public void StartClient(string address, int port)
    {
        CancelConnect();
        if (mSockets.FoundEndpoint(address) is not { } endpoint)
        {
            mCallback?.OnConnectFailed(address);
            return;
        }

        var client = mSockets.OpenClient(
            address,
            (id, _) => mCallback?.OnConnectedToHost(id, mMyId),
            text => mCallback?.OnMessageReceived(address, text),
            () => mCallback?.OnConnectFailed(address),
            OnFault,
            () => mCallback?.OnPeersChanged());
        client.Connect(endpoint);
    }

    public void Disconnect()
    {
        mSockets.StopHost();
        CancelConnect();
    }

    public void CancelConnect() => mSockets.CancelClient();

    public void SendMessageToAll(string message) => mSockets.SendToAll(message);

    /// <summary>On the host to each named client; a joining device reaches everyone through its host.</summary>
    public void SendMessage(string[] addresses, string message) => mSockets.Send(addresses, message);

    public void RestartWifi()
    {
        Disconnect();
        mRadio.Restart();
    }

    public void OnPause()
    {
    }

    public void OnResume()
    {
    }

    public void Clear()
    {
        mCallback = null;
        mRadio.StateChanged -= OnRadioStateChanged;
        StopDiscovery();
        Disconnect();
    }

    private void OnFault(string method, string message) => mCallback?.OnError(SCRIPT, method, message);

    private void OnRadioStateChanged(int state, int previous)
    {
        if (state == SimulatedWifiRadio.WIFI_STATE_DISABLING)
        {
            StopDiscovery();
            Disconnect();
        }

        mCallback?.OnWifiStateChanged(state, previous);
    }
}
