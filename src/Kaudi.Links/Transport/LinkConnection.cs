using System.Net.Sockets;
using System.Threading.Channels;

namespace Kaudi.Links.Transport;

/// <summary>
/// One TCP connection of a link: a read loop that turns bytes into frames, and a write loop that
/// sends queued frames in order, so a send never blocks the caller. Both run on thread-pool threads;
/// <see cref="FrameReceived"/> and <see cref="Closed"/> are raised there. Bytes that are no frame
/// close this connection only, and <see cref="Closed"/> carries the fault.
/// </summary>
public sealed class LinkConnection : IDisposable
{
    private const int READ_BUFFER_BYTES = 8192;

    private readonly Socket mSocket;
    private readonly int mMaxTextBytes;
    private readonly Channel<byte[]> mOutgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource mStop = new();
    private int mClosed;

    public LinkConnection(Socket socket, int maxTextBytes)
    {
        mSocket = socket;
        mMaxTextBytes = maxTextBytes;
        mSocket.NoDelay = true;
        mSocket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
    }

    /// <summary>A whole frame arrived.</summary>
    public event Action<LinkConnection, Frame>? FrameReceived;

    /// <summary>The connection ended: null for an orderly end or a lost peer, else the frame fault.</summary>
    public event Action<LinkConnection, string?>? Closed;

    /// <summary>The participant id the other side introduced itself with, once known.</summary>
    public string? PeerId { get; set; }

    public string PeerName { get; set; } = "";

    public bool IsClosed => Volatile.Read(ref mClosed) != 0;

    public void Start()
    {
        _ = Task.Run(ReadLoop);
        _ = Task.Run(WriteLoop);
    }

    /// <summary>Queues a frame; false when the connection is closed or the text is over the limit.</summary>
    public bool Send(FrameKind kind, string text)
    {
        if (IsClosed || FrameCodec.STRICT_UTF8.GetByteCount(text) > mMaxTextBytes)
        {
            return false;
        }

        return mOutgoing.Writer.TryWrite(FrameCodec.Encode(kind, text, mMaxTextBytes));
    }

    /// <summary>Sends what is queued, then closes.</summary>
    public void CloseAfterSending() => mOutgoing.Writer.TryComplete();

    /// <summary>Sends what is queued (a last bye, say) and closes, at the latest after the given time.</summary>
    public void CloseGracefully(TimeSpan limit)
    {
        CloseAfterSending();
        _ = Task.Delay(limit).ContinueWith(_ => Close(), TaskScheduler.Default);
    }

    public void Close() => Finish(null);

    public void Dispose() => Close();

    private async Task ReadLoop()
    {
        var decoder = new FrameDecoder(mMaxTextBytes);
        var buffer = new byte[READ_BUFFER_BYTES];
        try
        {
            while (!IsClosed)
            {
                var read = await mSocket.ReceiveAsync(buffer, SocketFlags.None, mStop.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                decoder.Push(buffer.AsSpan(0, read));
                while (!IsClosed && decoder.TryRead(out var frame))
                {
                    FrameReceived?.Invoke(this, frame);
                }
            }
        }
        catch (FrameFormatException e)
        {
            Finish(e.Message);
            return;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }

        Finish(null);
    }

    private async Task WriteLoop()
    {
        try
        {
            await foreach (var bytes in mOutgoing.Reader.ReadAllAsync(mStop.Token).ConfigureAwait(false))
            {
                var sent = 0;
                while (sent < bytes.Length)
                {
                    sent += await mSocket.SendAsync(bytes.AsMemory(sent), SocketFlags.None, mStop.Token).ConfigureAwait(false);
                }
            }

            mSocket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            Finish(null);
        }
    }

    private void Finish(string? fault)
    {
        if (Interlocked.Exchange(ref mClosed, 1) != 0)
        {
            return;
        }

        mOutgoing.Writer.TryComplete();
        mStop.Cancel();
        mSocket.Dispose();
        Closed?.Invoke(this, fault);
    }
}
