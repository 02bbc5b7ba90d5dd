/*
 * Lets one device search for peers, host a link or join one, and turns what the sockets do into
 * calls on a single callback. Initialize must come first, since every later outcome is reported
 * through the callback it stores. A joining device goes through DiscoverPeers, Connect and
 * StartClient, which share the table of found endpoints; a hosting one uses CreateGroup and
 * StartHost. Sends go through the host if there is one, otherwise through the client. Disconnect
 * ends both roles, and Clear also detaches the callback and the radio.
 */
using System.Net;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Links.Discovery;
using Kaudi.Links.Transport;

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
    private readonly Action<string, string, string>? mQuietReport;
    /// <summary>
    /// Held whenever the found table or the host, responder, client and search fields are changed,
    /// because callers and pool threads both reach them.
    /// </summary>
    private readonly Lock mLock = new();
    /// <summary>
    /// Maps host id to endpoint. Entries outlast their search, so a host can still be joined after
    /// discovery stops; a later answer with the same id replaces the endpoint.
    /// </summary>
    private readonly Dictionary<string, IPEndPoint> mFound = [];
    private readonly string mLink;
    /// <summary>
    /// Volatile because Clear sets it to null while pool threads may be about to report.
    /// </summary>
    private volatile IWifiP2pPluginCallback? mCallback;
    private LinkHost? mHost;
    private DiscoveryResponder? mResponder;
    private LinkClient? mClient;
    private DiscoverySearch? mSearch;

    public SocketWifiP2pPlugin(LinkSettings settings, SimulatedWifiRadio radio, string myId, string myName, Action<string, string, string>? quietReport = null)
    {
        mSettings = settings;
        mRadio = radio;
        mMyId = myId;
        mMyName = myName;
        mQuietReport = quietReport;
        mLink = settings.LinkName("wifi");
    }

    public void Initialize(IWifiP2pPluginCallback callback)
    {
        mCallback = callback;
        mRadio.StateChanged += OnRadioStateChanged;
        // One task makes the three calls, so they arrive in this order and Initialize returns
        // without waiting for them.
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

        var search = new DiscoverySearch(mSettings, mLink);
        lock (mLock)
        {
            // Only one search is current. Replacing it here also keeps the old one from reporting
            // a stop, through the comparison made when it ends.
            mSearch?.Cancel();
            mSearch = search;
        }

        // Raised before the task starts, so the start is reported ahead of this search's finds and
        // its stop.
        mCallback?.OnDiscoveryChanged(DISCOVERY_STARTED);
        _ = Task.Run(async () =>
        {
            await search.Search(found =>
            {
                lock (mLock)
                {
                    mFound[found.HostId] = found.Endpoint;
                }

                mCallback?.OnDeviceFound(found.HostId, found.HostName);
            }).ConfigureAwait(false);
            lock (mLock)
            {
                // A replaced search ends silently. Two quick DiscoverPeers calls report started,
                // started, stopped, not a stop while the second still runs.
                if (mSearch != search)
                {
                    return;
                }

                mSearch = null;
            }

            mCallback?.OnDiscoveryChanged(DISCOVERY_STOPPED);
        });
    }

    public void StopDiscovery()
    {
        lock (mLock)
        {
            // The field stays set: the search's own task clears it and reports the stop once
            // Search returns.
            mSearch?.Cancel();
        }
    }

    public void Connect(string address)
    {
        bool known;
        lock (mLock)
        {
            // Only an id that a search has found can be connected to, because StartClient needs
            // its endpoint.
            known = mFound.ContainsKey(address);
        }

        if (!known)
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
        // The previous host must release its listener first, or binding the same port again would
        // fail.
        StopHost();
        var host = new LinkHost(mSettings, mLink, mMyId, mMyName);
        // Handlers are attached before Start, so a client that joins at once is not missed.
        host.ClientJoined += (id, _) => mCallback?.OnPeerConnected(id);
        host.ClientLeft += _ => mCallback?.OnPeersChanged();
        host.MessageReceived += (id, text) => mCallback?.OnMessageReceived(id, text);
        host.Fault += (method, message) => mCallback?.OnError(SCRIPT, method, message);
        // Faults of connections that never joined go to the quiet report only, not to the
        // callback's OnError.
        host.StrangerFault += (method, message) => mQuietReport?.Invoke(SCRIPT, method, message);
        try
        {
            host.Start(mSettings.WifiHostPort);
            // Built after the host has started, since host.Port is known only then: with a port
            // setting of 0 the system picks a free one.
            var responder = new DiscoveryResponder(mSettings, mLink, mMyId, mMyName, host.Port);
            responder.Start();
            lock (mLock)
            {
                mHost = host;
                mResponder = responder;
            }
        }
        catch (System.Net.Sockets.SocketException e)
        {
            // Reached before the fields are set, so they stay null from StopHost. A taken port
            // reports "host-not-started;AddressAlreadyInUse".
            host.Dispose();
            mCallback?.OnError(SCRIPT, "startHost", "host-not-started;" + e.SocketErrorCode);
        }
    }

    public void StopAcceptingNewConnectionsOnHost()
    {
        lock (mLock)
        {
            // Later joins are refused with "not-accepting". The host field stays set, so joined
            // clients can still be sent to.
            mHost?.StopAccepting();
            mResponder?.Dispose();
            mResponder = null;
        }
    }

    /// <summary>
    /// The host drops the client from its table before closing, so ClientLeft is not raised and no
    /// OnPeersChanged follows.
    /// </summary>
    public void HostCloseConnection(string address) => mHost?.CloseConnection(address);

    public void HostRemoveConnection(string address) => mHost?.CloseConnection(address);

    public void StartClient(string address, int port)
    {
        CancelConnect();
        IPEndPoint? endpoint;
        lock (mLock)
        {
            mFound.TryGetValue(address, out endpoint);
        }

        if (endpoint is null)
        {
            mCallback?.OnConnectFailed(address);
            return;
        }

        var client = new LinkClient(mSettings, mLink, mMyId, mMyName);
        client.Connected += (id, _) => mCallback?.OnConnectedToHost(id, mMyId);
        client.ConnectFailed += _ =>
        {
            // Cancelling an attempt also ends in ConnectFailed, so only the client still held in
            // the field may report.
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

            // Null is an orderly end or a lost peer and only changes the peer list; a frame fault
            // is reported as an error first.
            if (fault is not null)
            {
                mCallback?.OnError(SCRIPT, "ReadFrame", fault);
            }

            mCallback?.OnPeersChanged();
        };
        // Stored before connecting, otherwise an immediate failure would not count as current and
        // would be lost.
        lock (mLock)
        {
            mClient = client;
        }

        client.Connect(endpoint);
    }

    public void Disconnect()
    {
        StopHost();
        CancelConnect();
    }

    public void CancelConnect()
    {
        lock (mLock)
        {
            // Dispose still sends what is queued, for at most two seconds, so a last message sent
            // just before can go out.
            mClient?.Dispose();
            mClient = null;
        }
    }

    public void SendMessageToAll(string message)
    {
        if (mHost is { } host)
        {
            host.SendToAll(message);
        }
        else
        {
            // Until the host's welcome arrives Send returns false and the message is dropped, not
            // queued.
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
            // One frame goes to the host however many addresses are named: three give one send,
            // none gives no send.
            mClient?.Send(message);
        }
    }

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
        // Cleared first, so nothing the teardown below sets off reaches the callback.
        mCallback = null;
        mRadio.StateChanged -= OnRadioStateChanged;
        StopDiscovery();
        Disconnect();
    }

    private void StopHost()
    {
        lock (mLock)
        {
            // The responder goes first, so searches are no longer answered for a host that is
            // closing. With nothing running this does nothing.
            mResponder?.Dispose();
            mHost?.Dispose();
            mResponder = null;
            mHost = null;
        }
    }

    private bool IsCurrent(LinkClient client)
    {
        lock (mLock)
        {
            return mClient == client;
        }
    }

    private void OnRadioStateChanged(int state, int previous)
    {
        // Links and search end before the callback hears of the state; other states are only
        // passed on.
        if (state == SimulatedWifiRadio.WIFI_STATE_DISABLING)
        {
            StopDiscovery();
            Disconnect();
        }

        mCallback?.OnWifiStateChanged(state, previous);
    }
}
