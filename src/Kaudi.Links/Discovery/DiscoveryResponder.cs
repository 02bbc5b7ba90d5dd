using System.Net;
using System.Net.Sockets;

namespace Kaudi.Links.Discovery;

/// <summary>
/// A host's side of the search: answers probes for its link on the first free UDP port of the
/// search range. Searches are answered only while <see cref="Visible"/>; a probe that locates this
/// host by its participant id is answered whenever it hosts.
/// </summary>
public sealed class DiscoveryResponder : IDisposable
{
    private readonly LinkSettings mSettings;
    private readonly string mLink;
    private readonly string mHostId;
    private readonly string mHostName;
    private readonly int mTcpPort;
    private readonly CancellationTokenSource mStop = new();
    private Socket? mSocket;
    private volatile bool mVisible = true;

    public DiscoveryResponder(LinkSettings settings, string link, string hostId, string hostName, int tcpPort)
    {
        mSettings = settings;
        mLink = link;
        mHostId = hostId;
        mHostName = hostName;
        mTcpPort = tcpPort;
    }

    /// <summary>Whether searches are answered (a Bluetooth host only while discoverable).</summary>
    public bool Visible
    {
        get => mVisible;
        set => mVisible = value;
    }

    /// <summary>The UDP port taken, once started.</summary>
    public int Port { get; private set; }

    /// <summary>Takes the first free port of the range; throws when every port is taken.</summary>
    public void Start()
    {
        var address = mSettings.UseLan ? IPAddress.Any : IPAddress.Loopback;
        for (var i = 0; i < mSettings.DiscoveryPortCount; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                socket.Bind(new IPEndPoint(address, mSettings.DiscoveryPort + i));
            }
            catch (SocketException)
            {
                socket.Dispose();
                continue;
            }

            mSocket = socket;
            Port = mSettings.DiscoveryPort + i;
            _ = Task.Run(AnswerLoop);
            return;
        }

        throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public void Dispose()
    {
        mStop.Cancel();
        mSocket?.Dispose();
    }

    private async Task AnswerLoop()
    {
        var buffer = new byte[DiscoveryDatagram.MAX_BYTES + 1];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!mStop.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await mSocket!.ReceiveFromAsync(buffer, SocketFlags.None, any, mStop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                if (mStop.IsCancellationRequested)
                {
                    return;
                }

                continue;
            }

            if (!DiscoveryDatagram.TryReadProbe(buffer.AsSpan(0, received.ReceivedBytes), out var link, out var kind, out var target)
                || link != mLink
                || (kind == DiscoveryDatagram.SEARCH ? !Visible : target != mHostId))
            {
                continue;
            }

            try
            {
                await mSocket.SendToAsync(DiscoveryDatagram.Answer(mLink, mHostId, mTcpPort, mHostName), SocketFlags.None, received.RemoteEndPoint, mStop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }
}
