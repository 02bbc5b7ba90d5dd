using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Links.Plugins;

/// <summary>
/// The Bluetooth layer over the local network: the host listens on its own TCP port and answers
/// searches while its simulated adapter is discoverable (and lookups of its id while it hosts); a
/// joining device finds hosts by search, or a paired one by its id, and keeps one connection to its
/// host. Participant ids stand for device addresses. The service UUID is part of the link name, so
/// only devices with the same service find and join each other. Callbacks come from pool threads.
/// </summary>
public sealed class SocketBluetoothPlugin : IBluetoothPlugin
{
    private const string SCRIPT = "BluetoothPlugin";

    private readonly LinkSettings mSettings;
    private readonly SimulatedBluetoothAdapter mAdapter;
    private readonly string mMyId;
    private readonly string mMyName;
    private readonly SocketLink mSockets;
    private volatile IBluetoothPluginCallback? mCallback;
    private volatile bool mDiscovering;

    public SocketBluetoothPlugin(LinkSettings settings, SimulatedBluetoothAdapter adapter, string myId, string myName, Action<string, string, string>? quietReport = null)
    {
        mSettings = settings;
        mAdapter = adapter;
        mMyId = myId;
        mMyName = myName;
        mSockets = new SocketLink(settings, SCRIPT, "bluetooth", myId, myName, quietReport);
    }

    public void Initialize(IBluetoothPluginCallback callback, string serviceName, string serviceUuid)
    {
        mSockets.Link = mSettings.LinkName("bluetooth/" + serviceUuid);
        mCallback = callback;
        mAdapter.StateChanged += OnAdapterStateChanged;
        mAdapter.ScanModeChanged += OnAdapterScanModeChanged;
    }

    public bool IsAvailable() => true;

    public int GetState() => mAdapter.State;

    public int GetScanMode() => mAdapter.ScanMode;

    public bool IsDiscovering() => mDiscovering;

    public string GetAddress() => mMyId;

    public string GetName() => mMyName;

    public void RequestEnable() => mAdapter.RequestEnable();

    public void RequestDiscoverable(int seconds) => mAdapter.RequestDiscoverable(seconds);

    public void QueryPairedDevices()
    {
        foreach (var (address, name) in mAdapter.PairedDevices)
        {
            mCallback?.OnQueryPairedDevice(address, name);
        }
    }

    public void DiscoverDevices()
    {
        if (!IsOn("discoverDevices"))
        {
            return;
        }

        mDiscovering = true;
        mCallback?.OnDiscoveryStarted();
        mSockets.Search(
            found => mCallback?.OnDeviceFound(found.HostId, found.HostName),
            () =>
            {
                mDiscovering = false;
                mCallback?.OnDiscoveryFinished();
            });
    }

    public void CancelDiscovery() => mSockets.CancelSearch();

    public void StartHost()
    {
        if (!IsOn("startHost"))
        {
            return;
        }

        mSockets.StartHost(
            mSettings.BluetoothHostPort,
            mAdapter.ScanMode == SimulatedBluetoothAdapter.SCAN_MODE_CONNECTABLE_DISCOVERABLE,
            host =>
            {
                host.ClientJoined += (id, name) =>
                {
                    mAdapter.Pair(id, name);
                    mCallback?.OnDeviceConnected(id, name);
                };
                host.ClientLeft += id => mCallback?.OnDeviceDisconnected(id);
                host.MessageReceived += (id, text) => mCallback?.OnMessageReceived(id, text);
            },
            OnFault);
    }

    public void StopAcceptingNewConnectionsOnHost() => mSockets.StopAccepting();

    public void HostCloseConnection(string address) => mSockets.CloseConnection(address);

    public void HostRemoveConnection(string address) => mSockets.CloseConnection(address);

    public void CancelHost() => mSockets.StopHost();

    public void StartClient(string address)
    {
        var client = mSockets.OpenClient(
            address,
            (id, name) =>
            {
                mAdapter.Pair(id, name);
                mCallback?.OnConnectedToHost(id, name);
            },
            text => mCallback?.OnMessageReceived(address, text),
            () => mCallback?.OnConnectFailed(address),
            OnFault,
            () => mCallback?.OnDeviceDisconnected(address));
        _ = Task.Run(async () =>
        {
            var endpoint = mSockets.FoundEndpoint(address)
                ?? (await mSockets.Locate(address).ConfigureAwait(false))?.Endpoint;
            if (!mSockets.IsCurrent(client))
            {
                return;
            }

            if (endpoint is null)
            {
                mCallback?.OnConnectFailed(address);
                return;
            }

            client.Connect(endpoint);
        });
    }

    public void CancelClient() => mSockets.CancelClient();

    public void SendMessageToAll(string message) => mSockets.SendToAll(message);

    /// <summary>On the host to each named client; a joining device reaches everyone through its host.</summary>
    public void SendMessage(string[] addresses, string message) => mSockets.Send(addresses, message);

    public bool DoNeedLocationPermission() => !mAdapter.LocationPermissionGranted;

    public void RequestLocationPermission() => mAdapter.LocationPermissionGranted = true;

    public void Clear()
    {
        mCallback = null;
        mAdapter.StateChanged -= OnAdapterStateChanged;
        mAdapter.ScanModeChanged -= OnAdapterScanModeChanged;
        CancelDiscovery();
        CancelHost();
        CancelClient();
    }

    private void OnFault(string method, string message) => mCallback?.OnError(SCRIPT, method, message);

    private bool IsOn(string method)
    {
        if (mAdapter.State == SimulatedBluetoothAdapter.STATE_ON)
        {
            return true;
        }

        mCallback?.OnError(SCRIPT, method, "adapter-off");
        return false;
    }

    private void OnAdapterStateChanged(int state, int previous)
    {
        if (state == SimulatedBluetoothAdapter.STATE_TURNING_OFF)
        {
            CancelDiscovery();
            CancelHost();
            CancelClient();
        }

        mCallback?.OnStateChanged(state, previous);
    }

    private void OnAdapterScanModeChanged(int scanMode, int previous)
    {
        mSockets.SetVisible(scanMode == SimulatedBluetoothAdapter.SCAN_MODE_CONNECTABLE_DISCOVERABLE);
        mCallback?.OnScanModeChanged(scanMode, previous);
    }
}
