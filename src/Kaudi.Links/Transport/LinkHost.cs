using System.Net;
using System.Net.Sockets;

namespace Kaudi.Links.Transport;

/// <summary>
/// The host side of a link: listens on one TCP port and keeps one connection per client, keyed by
/// the participant id the client joined with. A connection must join within the join time-out; one
/// that sends anything that is no frame, or a frame out of turn, is closed alone and reported through
/// <see cref="Fault"/> (a joined client) or <see cref="StrangerFault"/> (a connection that never
/// joined). Events are raised on thread-pool threads.
/// </summary>
public sealed class LinkHost : IDisposable
{
    private static readonly TimeSpan CLOSE_LIMIT = TimeSpan.FromSeconds(2);

    private readonly LinkSettings mSettings;
    private readonly string mLink;
    private readonly string mHostId;
    private readonly string mHostName;
    private readonly Dictionary<string, LinkConnection> mClients = [];
    private readonly HashSet<LinkConnection> mPending = [];
    private readonly Lock mLock = new();

    /// <summary>Held while a join or a leave is decided and raised, so a client's leave and its next join are raised in the order they happened.</summary>
    private readonly Lock mMembership = new();
    private readonly CancellationTokenSource mStop = new();
    private Socket? mListener;
    private volatile bool mAccepting = true;

    public LinkHost(LinkSettings settings, string link, string hostId, string hostName)
    {
        mSettings = settings;
        mLink = link;
        mHostId = hostId;
        mHostName = hostName;
    }

    /// <summary>A client joined: its participant id and name.</summary>
    public event Action<string, string>? ClientJoined;

    /// <summary>A joined client's connection ended.</summary>
    public event Action<string>? ClientLeft;

    /// <summary>A message text from a joined client.</summary>
    public event Action<string, string>? MessageReceived;

    /// <summary>A joined client's connection was closed for what it sent: the method and the fault text.</summary>
    public event Action<string, string>? Fault;

    /// <summary>A connection that never joined was closed for what it sent: the method and the fault text.</summary>
    public event Action<string, string>? StrangerFault;

    /// <summary>The port listened on, once started.</summary>
    public int Port { get; private set; }

    public int ClientCount
    {
        get
        {
            lock (mLock)
            {
                return mClients.Count;
            }
        }
    }

    /// <summary>Listens on the given port (0: any free one) of the loopback interface, or of every interface on the LAN.</summary>
    public void Start(int port)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(mSettings.UseLan ? IPAddress.Any : IPAddress.Loopback, port));
            listener.Listen(16);
        }
        catch
        {
            listener.Dispose();
            throw;
        }

        mListener = listener;
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Further joins are refused; joined clients stay.</summary>
    public void StopAccepting() => mAccepting = false;

    public bool Send(string participantId, string text)
    {
        LinkConnection? connection;
        lock (mLock)
        {
            mClients.TryGetValue(participantId, out connection);
        }

        return connection is not null && connection.Send(FrameKind.Message, text);
    }

    public void SendToAll(string text)
    {
        foreach (var connection in Snapshot())
        {
            connection.Send(FrameKind.Message, text);
        }
    }

    /// <summary>Closes the connection of one client; it is not reported as left.</summary>
    public void CloseConnection(string participantId)
    {
        LinkConnection? connection;
        lock (mLock)
        {
            if (mClients.Remove(participantId, out connection))
            {
                connection.PeerId = null;
            }
        }

        connection?.Close();
    }

    /// <summary>Stops listening; each connection still sends what is queued (a bye) before it closes.</summary>
    public void Dispose()
    {
        mStop.Cancel();
        mListener?.Dispose();
        List<LinkConnection> all;
        lock (mLock)
        {
            all = [.. mClients.Values, .. mPending];
            mClients.Clear();
            mPending.Clear();
        }

        foreach (var connection in all)
        {
            connection.PeerId = null;
            connection.CloseGracefully(CLOSE_LIMIT);
        }
    }

    private List<LinkConnection> Snapshot()
    {
        lock (mLock)
        {
            return [.. mClients.Values];
        }
    }

    private async Task AcceptLoop()
    {
        while (!mStop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await mListener!.AcceptAsync(mStop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                if (mStop.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            var connection = new LinkConnection(socket, mSettings.MaxFrameBytes);
            lock (mLock)
            {
                mPending.Add(connection);
            }

            connection.FrameReceived += OnFrame;
            connection.Closed += OnClosed;
            connection.Start();
            _ = CloseUnlessJoined(connection);
        }
    }

    private async Task CloseUnlessJoined(LinkConnection connection)
    {
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(mSettings.JoinTimeoutSeconds), mStop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        bool pending;
        lock (mLock)
        {
            pending = mPending.Contains(connection);
        }

        if (pending)
        {
            connection.Close();
        }
    }

    private void OnFrame(LinkConnection connection, Frame frame)
    {
        if (connection.PeerId is { } id)
        {
            if (frame.Kind == FrameKind.Message)
            {
                MessageReceived?.Invoke(id, frame.Text);
                return;
            }

            Fault?.Invoke("ReadFrame", $"frame-out-of-turn;kind-{frame.Kind}");
            connection.Close();
            return;
        }

        lock (mLock)
        {
            if (!mPending.Contains(connection))
            {
                return;
            }
        }

        var join = frame.Kind == FrameKind.Join ? JoinRequest.Parse(frame.Text) : null;
        if (join is null)
        {
            StrangerFault?.Invoke("ReadFrame", $"join-malformed;kind-{frame.Kind}");
            connection.Close();
            return;
        }

        lock (mMembership)
        {
            var refusal = Admit(connection, join);
            if (refusal is not null)
            {
                connection.Send(FrameKind.Refuse, refusal);
                connection.CloseAfterSending();
                return;
            }

            connection.Send(FrameKind.Welcome, string.Join('\n', JoinRequest.PROTOCOL, mHostId, mHostName));
            ClientJoined?.Invoke(join.ParticipantId, join.Name);
        }
    }

    private string? Admit(LinkConnection connection, JoinRequest join)
    {
        lock (mLock)
        {
            mPending.Remove(connection);
            if (join.Link != mLink)
            {
                return "wrong-link";
            }

            if (!mAccepting || mStop.IsCancellationRequested)
            {
                return "not-accepting";
            }

            if (join.ParticipantId == mHostId || mClients.ContainsKey(join.ParticipantId))
            {
                return "duplicate-id";
            }

            connection.PeerId = join.ParticipantId;
            connection.PeerName = join.Name;
            mClients[join.ParticipantId] = connection;
            return null;
        }
    }

    private void OnClosed(LinkConnection connection, string? fault)
    {
        lock (mMembership)
        {
            string? left = null;
            lock (mLock)
            {
                mPending.Remove(connection);
                if (connection.PeerId is { } id && mClients.TryGetValue(id, out var current) && current == connection)
                {
                    mClients.Remove(id);
                    left = id;
                }
            }

            if (fault is not null)
            {
                (left is null ? StrangerFault : Fault)?.Invoke("ReadFrame", fault);
            }

            if (left is not null)
            {
                ClientLeft?.Invoke(left);
            }
        }
    }
}
