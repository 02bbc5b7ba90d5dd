using System.Net;
using System.Net.Sockets;

namespace Kaudi.Links.Transport;

/// <summary>
/// The joining side of a link: one TCP connection to the host, opened with a join frame and accepted
/// by the host's welcome. Events are raised on thread-pool threads.
/// </summary>
public sealed class LinkClient : IDisposable
{
    private readonly LinkSettings mSettings;
    private readonly JoinRequest mJoin;
    private readonly CancellationTokenSource mStop = new();
    private readonly Lock mLock = new();
    private readonly TaskCompletionSource<string?> mAnswer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private LinkConnection? mConnection;
    private volatile bool mJoined;

    public LinkClient(LinkSettings settings, string link, string myId, string myName)
    {
        mSettings = settings;
        mJoin = new JoinRequest(link, myId, myName);
    }

    /// <summary>The host welcomed this client: the host's participant id and name.</summary>
    public event Action<string, string>? Connected;

    /// <summary>Connecting or joining failed: the reason.</summary>
    public event Action<string>? ConnectFailed;

    /// <summary>A message text from the host.</summary>
    public event Action<string>? MessageReceived;

    /// <summary>The joined connection ended: null, or the frame fault that closed it.</summary>
    public event Action<string?>? Disconnected;

    public string? HostId { get; private set; }

    /// <summary>Connects in the background; the outcome comes as <see cref="Connected"/> or <see cref="ConnectFailed"/>.</summary>
    public void Connect(IPEndPoint host) => _ = Task.Run(() => ConnectAsync(host));

    public bool Send(string text) => mJoined && mConnection!.Send(FrameKind.Message, text);

    /// <summary>Ends the connection after sending what is queued (a bye); no <see cref="Disconnected"/> follows.</summary>
    public void Dispose()
    {
        mStop.Cancel();
        mJoined = false;
        mConnection?.CloseGracefully(TimeSpan.FromSeconds(2));
    }

    private async Task ConnectAsync(IPEndPoint host)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(mStop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(mSettings.JoinTimeoutSeconds));
        try
        {
            await socket.ConnectAsync(host, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            socket.Dispose();
            ConnectFailed?.Invoke(e is SocketException s ? s.SocketErrorCode.ToString() : "timed out");
            return;
        }

        var connection = new LinkConnection(socket, mSettings.MaxFrameBytes);
        mConnection = connection;
        connection.FrameReceived += OnFrame;
        connection.Closed += OnClosed;
        connection.Start();
        connection.Send(FrameKind.Join, mJoin.ToText());
        try
        {
            await mAnswer.Task.WaitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            mAnswer.TrySetResult("timed out");
        }

        // The answer decides once: a welcome that came as the time ran out still counts, one after it does not.
        var refusal = await mAnswer.Task.ConfigureAwait(false);
        if (refusal is null)
        {
            return;
        }

        connection.Close();
        ConnectFailed?.Invoke(refusal);
    }

    private void OnFrame(LinkConnection connection, Frame frame)
    {
        if (mJoined)
        {
            if (frame.Kind == FrameKind.Message)
            {
                MessageReceived?.Invoke(frame.Text);
            }
            else
            {
                connection.Close();
            }

            return;
        }

        switch (frame.Kind)
        {
            case FrameKind.Welcome when frame.Text.Split('\n', 3) is [JoinRequest.PROTOCOL, var id, var name] && ParticipantIdentity.IsValid(id):
                lock (mLock)
                {
                    if (!mAnswer.TrySetResult(null))
                    {
                        return;
                    }

                    HostId = id;
                    connection.PeerId = id;
                    connection.PeerName = name;
                    mJoined = true;
                    Connected?.Invoke(id, name);
                }

                break;
            case FrameKind.Refuse:
                mAnswer.TrySetResult(frame.Text);
                break;
            default:
                mAnswer.TrySetResult("welcome-malformed");
                break;
        }
    }

    private void OnClosed(LinkConnection connection, string? fault)
    {
        lock (mLock)
        {
            if (mAnswer.TrySetResult(fault ?? "closed") || !mJoined)
            {
                return;
            }

            mJoined = false;
            Disconnected?.Invoke(fault);
        }
    }
}
