/*
 * Serves the IBluetoothPlugin calls with TCP links and network discovery, turning socket and
 * adapter events into callbacks. Initialize comes first, because it sets the link name and the
 * callback that the rest relies on. DiscoverDevices stores the endpoints it finds and StartClient
 * connects to one of them, or looks the id up if no search has found it. StartHost pairs a
 * listening host with a responder that answers searches. Searches and clients can be replaced
 * while their tasks still run, so late events compare themselves with the current field under
 * mLock before they report.
 */
using System.Net;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Links.Discovery;
using Kaudi.Links.Transport;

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
    /// <summary>
    /// Labels the errors and quiet reports this class raises.
    /// </summary>
    private const string SCRIPT = "BluetoothPlugin";

    private readonly LinkSettings mSettings;
    private readonly SimulatedBluetoothAdapter mAdapter;
    private readonly string mMyId;
    private readonly string mMyName;
    private readonly Action<string, string, string>? mQuietReport;
    private readonly Lock mLock = new();
    /// <summary>
    /// Endpoints by host id, filled by searches and read by StartClient. Entries outlive their
    /// search; finding the same id again overwrites the endpoint.
    /// </summary>
    private readonly Dictionary<string, IPEndPoint> mFound = [];
    /// <summary>
    /// Clear sets this to null while pool threads may still be reporting, so each use goes through
    /// ?. and late events are dropped.
    /// </summary>
    private volatile IBluetoothPluginCallback? mCallback;
    private string mLink = "bluetooth";
    private LinkHost? mHost;
    private DiscoveryResponder? mResponder;
    private LinkClient? mClient;
    private DiscoverySearch? mSearch;
    /// <summary>
    /// Written on a pool thread when a search ends and read by IsDiscovering without the lock,
    /// hence volatile.
    /// </summary>
    private volatile bool mDiscovering;

    public SocketBluetoothPlugin(LinkSettings settings, SimulatedBluetoothAdapter adapter, string myId, string myName, Action<string, string, string>? quietReport = null)
    {
        mSettings = settings;
        mAdapter = adapter;
        mMyId = myId;
        mMyName = myName;
        mQuietReport = quietReport;
    }

    public void Initialize(IBluetoothPluginCallback callback, string serviceName, string serviceUuid)
    {
        // Searches, hosts and clients take the link name when they are constructed, so it has to
        // be set before any of them is created.
        mLink = mSettings.LinkName("bluetooth/" + serviceUuid);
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

        var search = new DiscoverySearch(mSettings, mLink);
        lock (mLock)
        {
            // The replaced search ends silently: if B starts while A runs, A's task later finds
            // mSearch is B and returns, and B's task alone clears the flag and reports the finish.
            mSearch?.Cancel();
            mSearch = search;
        }

        // Set before the callback, so a listener that asks IsDiscovering from OnDiscoveryStarted
        // gets true.
        mDiscovering = true;
        mCallback?.OnDiscoveryStarted();
        _ = Task.Run(async () =>
        {
            await search.Search(found =>
            {
                lock (mLock)
                {
                    // Stored before the callback, so StartClient called from OnDeviceFound already
                    // finds the endpoint.
                    mFound[found.HostId] = found.Endpoint;
                }

                mCallback?.OnDeviceFound(found.HostId, found.HostName);
            }).ConfigureAwait(false);
            lock (mLock)
            {
                if (mSearch != search)
                {
                    return;
                }

                mSearch = null;
            }

            mDiscovering = false;
            mCallback?.OnDiscoveryFinished();
        });
    }

    public void CancelDiscovery()
    {
        lock (mLock)
        {
            // mSearch stays set, so the cancelled search still counts as the current one and its
            // task reports OnDiscoveryFinished when Search returns.
            mSearch?.Cancel();
        }
    }

    public void StartHost()
    {
        if (!IsOn("startHost"))
        {
            return;
        }

        // Comes after the adapter check, so a call with the adapter off leaves a running host
        // untouched.
        CancelHost();
        var host = new LinkHost(mSettings, mLink, mMyId, mMyName);
        // The handlers are attached before Start, so the first client to join is not missed.
        host.ClientJoined += (id, name) =>
        {
            mAdapter.Pair(id, name);
            mCallback?.OnDeviceConnected(id, name);
        };
        host.ClientLeft += id => mCallback?.OnDeviceDisconnected(id);
        host.MessageReceived += (id, text) => mCallback?.OnMessageReceived(id, text);
        host.Fault += (method, message) => mCallback?.OnError(SCRIPT, method, message);
        // Stranger faults go to the quiet report instead of the game's OnError.
        host.StrangerFault += (method, message) => mQuietReport?.Invoke(SCRIPT, method, message);
        try
        {
            host.Start(mSettings.BluetoothHostPort);
            // Created after host.Start because it announces the port the host listens on. Its
            // first visibility comes from the current scan mode; OnAdapterScanModeChanged keeps it
            // up to date from then on.
            var responder = new DiscoveryResponder(mSettings, mLink, mMyId, mMyName, host.Port)
            {
                Visible = mAdapter.ScanMode == SimulatedBluetoothAdapter.SCAN_MODE_CONNECTABLE_DISCOVERABLE,
            };
            responder.Start();
            lock (mLock)
            {
                // Published once both have started; after a SocketException the fields stay null,
                // as CancelHost left them.
                mHost = host;
                mResponder = responder;
            }
        }
        catch (System.Net.Sockets.SocketException e)
        {
            host.Dispose();
            // The socket error name follows the semicolon, for example
            // "host-not-started;AddressAlreadyInUse" when the port is taken.
            mCallback?.OnError(SCRIPT, "startHost", "host-not-started;" + e.SocketErrorCode);
        }
    }

    public void StopAcceptingNewConnectionsOnHost()
    {
        lock (mLock)
        {
            // mHost stays set, so sending still goes through the host, while disposing the
            // responder ends the answers to searches.
            mHost?.StopAccepting();
            mResponder?.Dispose();
            mResponder = null;
        }
    }

    public void HostCloseConnection(string address) => mHost?.CloseConnection(address);

    public void HostRemoveConnection(string address) => mHost?.CloseConnection(address);

    public void CancelHost()
    {
        lock (mLock)
        {
            mResponder?.Dispose();
            mHost?.Dispose();
            mResponder = null;
            mHost = null;
        }
    }

    public void StartClient(string address)
    {
        CancelClient();
        var client = new LinkClient(mSettings, mLink, mMyId, mMyName);
        client.Connected += (id, name) =>
        {
            mAdapter.Pair(id, name);
            mCallback?.OnConnectedToHost(id, name);
        };
        // A client that was cancelled or replaced must not report a failure for an attempt the
        // game has given up.
        client.ConnectFailed += _ =>
        {
            if (IsCurrent(client))
            {
                mCallback?.OnConnectFailed(address);
            }
        };
        client.MessageReceived += text => mCallback?.OnMessageReceived(address, text);
        client.Disconnected += fault =>
        {
            if (!IsCurrent(client))
            {
                return;
            }

            // A null fault means the connection ended without an error. Otherwise the error is
            // reported first, then the disconnection.
            if (fault is not null)
            {
                mCallback?.OnError(SCRIPT, "ReadFrame", fault);
            }

            mCallback?.OnDeviceDisconnected(address);
        };
        lock (mLock)
        {
            // Must happen before the task starts, because the task gives up when its client is not
            // the current one.
            mClient = client;
        }

        _ = Task.Run(async () =>
        {
            IPEndPoint? endpoint;
            lock (mLock)
            {
                mFound.TryGetValue(address, out endpoint);
            }

            // An address no search has found, such as a device paired earlier, is looked up by its
            // id; null means no host answered to it.
            endpoint ??= (await new DiscoverySearch(mSettings, mLink).Locate(address).ConfigureAwait(false))?.Endpoint;
            // The lookup takes time, and CancelClient or another StartClient may have run
            // meanwhile. This attempt then ends without connecting or reporting.
            if (!IsCurrent(client))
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

    public void CancelClient()
    {
        lock (mLock)
        {
            mClient?.Dispose();
            mClient = null;
        }
    }

    public void SendMessageToAll(string message)
    {
        // A host takes precedence: the client connection is used when there is no host, and
        // without either the message is dropped.
        if (mHost is { } host)
        {
            host.SendToAll(message);
        }
        else
        {
            mClient?.Send(message);
        }
    }

    /// <summary>On the host to each named client; a joining device reaches everyone through its host.</summary>
    public void SendMessage(string[] addresses, string message)
    {
        if (mHost is { } host)
        {
            foreach (var address in addresses)
            {
                host.Send(address, message);
            }
        }
        else if (addresses.Length > 0)
        {
            // Sent once however many addresses are named: for three addresses a host sends three
            // messages, a joining device one. An empty list sends nothing.
            mClient?.Send(message);
        }
    }

    public bool DoNeedLocationPermission() => !mAdapter.LocationPermissionGranted;

    public void RequestLocationPermission() => mAdapter.LocationPermissionGranted = true;

    public void Clear()
    {
        // Cleared first, so closing the search, host and client below reports nothing to the game.
        // The adapter outlives this object, so its events must be unsubscribed or they would keep
        // it alive and calling.
        mCallback = null;
        mAdapter.StateChanged -= OnAdapterStateChanged;
        mAdapter.ScanModeChanged -= OnAdapterScanModeChanged;
        CancelDiscovery();
        CancelHost();
        CancelClient();
    }

    private bool IsCurrent(LinkClient client)
    {
        lock (mLock)
        {
            return mClient == client;
        }
    }

    /// <summary>
    /// Guards searching and hosting. The adapter must be fully on; while it is still turning on,
    /// the call is refused with "adapter-off" too.
    /// </summary>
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
        // Links close at the start of switching off, before the game hears of the change, so it
        // does not see a turning-off adapter with a live host or client.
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
        // Copied to a local because another thread may set the field to null between the check and
        // the use. When discoverability runs out, the mode falls back to connectable and Visible
        // becomes false.
        if (mResponder is { } responder)
        {
            responder.Visible = scanMode == SimulatedBluetoothAdapter.SCAN_MODE_CONNECTABLE_DISCOVERABLE;
        }

        mCallback?.OnScanModeChanged(scanMode, previous);
    }
}
