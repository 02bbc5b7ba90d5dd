/*
 * Holds the sockets of one local link and passes their events to delegates supplied by the caller.
 * Search collects host endpoints that FoundEndpoint returns later, StartHost runs a listener
 * together with its search responder, and OpenClient prepares a connection. OpenClient does not
 * connect: the caller gets the client back and has to do that. Work runs on pool threads, so mLock
 * guards the swapping of searches, hosts and clients, and a replaced search or client is
 * recognised by comparing it with the current field.
 */
using System.Net;
using Kaudi.Links.Discovery;
using Kaudi.Links.Transport;

namespace Kaudi.Links.Plugins;

/// <summary>
/// The sockets behind a local link: the running search and the hosts it found, the listening host with
/// its search responder, and the one connection to a host. Each plugin turns its events into its own
/// callbacks.
/// </summary>
internal sealed class SocketLink
{
    private readonly LinkSettings mSettings;
    private readonly string mScript;
    private readonly string mMyId;
    private readonly string mMyName;
    private readonly Action<string, string, string>? mQuietReport;
    private readonly Lock mLock = new();
    /// <summary>
    /// Endpoints by host id, kept after their search ends; a later find of the same id overwrites
    /// the entry.
    /// </summary>
    private readonly Dictionary<string, IPEndPoint> mFound = [];
    private LinkHost? mHost;
    private DiscoveryResponder? mResponder;
    private LinkClient? mClient;
    private DiscoverySearch? mSearch;

    public SocketLink(LinkSettings settings, string script, string link, string myId, string myName, Action<string, string, string>? quietReport)
    {
        mSettings = settings;
        mScript = script;
        Link = link;
        mMyId = myId;
        mMyName = myName;
        mQuietReport = quietReport;
    }

    /// <summary>
    /// Read whenever a search, host or client is created, so a new value affects those created
    /// afterwards and not the ones already running.
    /// </summary>
    public string Link { get; set; }

    /// <summary>Replaces any running search; <paramref name="finished"/> runs unless a newer search took over.</summary>
    public void Search(Action<HostAnnouncement> found, Action finished)
    {
        var search = new DiscoverySearch(mSettings, Link);
        lock (mLock)
        {
            mSearch?.Cancel();
            mSearch = search;
        }

        _ = Task.Run(async () =>
        {
            await search.Search(host =>
            {
                lock (mLock)
                {
                    // Stored before the callback, so the caller can already use FoundEndpoint from
                    // inside it.
                    mFound[host.HostId] = host.Endpoint;
                }

                found(host);
            }).ConfigureAwait(false);
            lock (mLock)
            {
                // If search B replaced A, A's task sees B here and leaves without calling
                // finished; B's task clears the field and calls its own.
                if (mSearch != search)
                {
                    return;
                }

                mSearch = null;
            }

            finished();
        });
    }

    public void CancelSearch()
    {
        lock (mLock)
        {
            // The field is left set, so the cancelled search still passes the check in its task
            // and finished runs when Search returns.
            mSearch?.Cancel();
        }
    }

    public IPEndPoint? FoundEndpoint(string address)
    {
        lock (mLock)
        {
            // Null when no search has found this address; Locate can then ask the network for it.
            return mFound.GetValueOrDefault(address);
        }
    }

    /// <summary>
    /// Uses a search of its own that is not kept in mSearch, so CancelSearch does not stop it, and
    /// the result is not added to mFound.
    /// </summary>
    public Task<HostAnnouncement?> Locate(string address) => new DiscoverySearch(mSettings, Link).Locate(address);

    /// <summary>Replaces any running host; <paramref name="wire"/> subscribes to the new host before it starts.</summary>
    public void StartHost(int port, bool visible, Action<LinkHost> wire, Action<string, string> fault)
    {
        StopHost();
        var host = new LinkHost(mSettings, Link, mMyId, mMyName);
        wire(host);
        host.Fault += fault;
        host.StrangerFault += (method, message) => mQuietReport?.Invoke(mScript, method, message);
        try
        {
            host.Start(port);
            // Needs the started host, because it announces the port the host listens on.
            var responder = new DiscoveryResponder(mSettings, Link, mMyId, mMyName, host.Port)
            {
                Visible = visible,
            };
            responder.Start();
            lock (mLock)
            {
                // Set once both have started. After a SocketException they stay null from
                // StopHost, and sending falls to the client, if there is one.
                mHost = host;
                mResponder = responder;
            }
        }
        catch (System.Net.Sockets.SocketException e)
        {
            host.Dispose();
            // A taken port gives "host-not-started;AddressAlreadyInUse", through the same delegate
            // that receives the host's later faults.
            fault("startHost", "host-not-started;" + e.SocketErrorCode);
        }
    }

    public void SetVisible(bool visible)
    {
        // Does nothing without a responder, that is before hosting, after StopHost and once
        // StopAccepting has run.
        if (mResponder is { } responder)
        {
            responder.Visible = visible;
        }
    }

    public void StopAccepting()
    {
        lock (mLock)
        {
            // The host stays in its field so that messages still go through it; the responder
            // goes, so searches get no more answers.
            mHost?.StopAccepting();
            mResponder?.Dispose();
            mResponder = null;
        }
    }

    public void CloseConnection(string address) => mHost?.CloseConnection(address);

    public void StopHost()
    {
        lock (mLock)
        {
            mResponder?.Dispose();
            mHost?.Dispose();
            mResponder = null;
            mHost = null;
        }
    }

    /// <summary>
    /// Replaces any connection with a new client to <paramref name="address"/>. Its joining, failures
    /// and the end of the connection are reported only while it is still the current one.
    /// </summary>
    public LinkClient OpenClient(string address, Action<string, string> connected, Action<string> received, Action connectFailed, Action<string, string> fault, Action disconnected)
    {
        // The old client is dropped before the new one exists, so its late events fail the
        // IsCurrent check.
        CancelClient();
        var client = new LinkClient(mSettings, Link, mMyId, mMyName);
        client.Connected += (id, name) =>
        {
            if (IsCurrent(client))
            {
                connected(id, name);
            }
        };
        client.ConnectFailed += _ =>
        {
            if (IsCurrent(client))
            {
                connectFailed();
            }
        };
        client.MessageReceived += received;
        client.Disconnected += message =>
        {
            if (!IsCurrent(client))
            {
                return;
            }

            // Null means the connection ended without an error. A fault is reported before the
            // disconnection, so the caller knows the cause first.
            if (message is not null)
            {
                fault("ReadFrame", message);
            }

            disconnected();
        };
        lock (mLock)
        {
            // Set before the client is returned, so its events count as current by the time the
            // caller connects it.
            mClient = client;
        }

        return client;
    }

    public bool IsCurrent(LinkClient client)
    {
        lock (mLock)
        {
            // Compares references, so a second client to the same address is a different one, and
            // after CancelClient the old client no longer matches.
            return mClient == client;
        }
    }

    public void CancelClient()
    {
        lock (mLock)
        {
            mClient?.Dispose();
            mClient = null;
        }
    }

    public void SendToAll(string message)
    {
        // Hosting takes precedence over a client connection; with neither, the message is dropped.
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
    public void Send(string[] addresses, string message)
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
            // One copy goes to the host however many addresses are named, and none for an empty
            // list.
            mClient?.Send(message);
        }
    }
}
