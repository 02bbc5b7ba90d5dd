/*
 * Tests a LinkHost on loopback with real LinkClients and with raw sockets that send hand-made
 * bytes. The constructor starts a host for each test and routes its events into Signals, which the
 * test thread takes from with a time-out. Join connects a client and returns once the client knows
 * it is connected. The host's own report arrives separately, so tests take it from mJoined before
 * they rely on the host's state. Faults come in two kinds: those of joined clients, and those of
 * connections that never joined.
 */
using System.Net;
using System.Net.Sockets;
using Kaudi.Links.Transport;

namespace Kaudi.Links.Tests.Transport;

public sealed class LinkHostTests : IDisposable
{
    private const string HOST_ID = "6f1c2d3e-0000-4000-8000-000000000001";
    /// <summary>
    /// The short join time-out lets the test of an unfinished join end in about a second.
    /// </summary>
    private readonly LinkSettings mSettings = LoopbackSettings.Create(joinTimeoutSeconds: 1f);
    private readonly LinkHost mHost;
    private readonly Signal<(string Id, string Name)> mJoined = new();
    private readonly Signal<string> mLeft = new();
    private readonly Signal<(string Id, string Text)> mReceived = new();
    private readonly Signal<string> mFaults = new();
    private readonly Signal<string> mStrangerFaults = new();
    /// <summary>
    /// Clients to dispose after the test. Some tests dispose a client or the host themselves, so
    /// Dispose is called twice on those and must allow it.
    /// </summary>
    private readonly List<IDisposable> mOwned = [];

    public LinkHostTests()
    {
        mHost = new LinkHost(mSettings, "wifi", HOST_ID, "मेज़बान");
        mHost.ClientJoined += (id, name) => mJoined.Add((id, name));
        mHost.ClientLeft += mLeft.Add;
        mHost.MessageReceived += (id, text) => mReceived.Add((id, text));
        mHost.Fault += (_, message) => mFaults.Add(message);
        mHost.StrangerFault += (_, message) => mStrangerFaults.Add(message);
        // Handlers are attached before the start, so no early event is lost. Port 0 lets the
        // system pick a free port, which Endpoint reads back.
        mHost.Start(0);
    }

    public void Dispose()
    {
        foreach (var owned in mOwned)
        {
            owned.Dispose();
        }

        mHost.Dispose();
    }

    [Fact]
    public void AJoinedClientAndItsHostExchangeMessagesBothWays()
    {
        var (client, id, fromHost, _) = Join("खिलाड़ी");
        Assert.Equal((id, "खिलाड़ी"), mJoined.Next());

        Assert.True(client.Send("<m><_t>1</_t></m>"));
        Assert.Equal((id, "<m><_t>1</_t></m>"), mReceived.Next());
        Assert.True(mHost.Send(id, "to-one"));
        mHost.SendToAll("to-all");
        Assert.Equal("to-one", fromHost.Next());
        Assert.Equal("to-all", fromHost.Next());
        Assert.Equal(HOST_ID, client.HostId);
    }

    [Fact]
    public void AClientThatGoesIsReportedAsLeftAndItsIdCanJoinAgain()
    {
        var (client, id, _, _) = Join("a");
        mJoined.Next();

        client.Dispose();
        // The host must have let go of the id before it is used again; a join before that is
        // refused as "duplicate-id".
        Assert.Equal(id, mLeft.Next());
        Assert.False(mHost.Send(id, "gone"));

        var again = new LinkClient(mSettings, "wifi", id, "a");
        mOwned.Add(again);
        var connected = new Signal<string>();
        again.Connected += (host, _) => connected.Add(host);
        again.Connect(Endpoint());
        Assert.Equal(HOST_ID, connected.Next());
    }

    [Fact]
    public void TheHostGoingEndsTheClientsConnectionAfterWhatItSentLast()
    {
        var (_, _, fromHost, disconnected) = Join("a");
        mJoined.Next();

        mHost.SendToAll("bye");
        mHost.Dispose();

        Assert.Equal("bye", fromHost.Next());
        // A null reason marks an ordinary close. The message sent just before Dispose must still
        // have arrived.
        Assert.Null(disconnected.Next());
    }

    /// <summary>
    /// Each row has the client's link name, a step that prepares the host, and the expected reason.
    /// The first row needs no preparation, since the link name alone is wrong.
    /// </summary>
    public static TheoryData<string, Action<LinkHost>, string> Refusals => new()
    {
        { "bluetooth", _ => { }, "wrong-link" },
        { "wifi", host => host.StopAccepting(), "not-accepting" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AJoinTheHostCannotTakeFailsWithTheReason(string link, Action<LinkHost> prepare, string reason)
    {
        prepare(mHost);
        var client = new LinkClient(mSettings, link, Guid.NewGuid().ToString("D"), "x");
        mOwned.Add(client);
        var failed = new Signal<string>();
        client.ConnectFailed += failed.Add;
        client.Connect(Endpoint());

        Assert.Equal(reason, failed.Next());
        Assert.Equal(0, mHost.ClientCount);
    }

    [Fact]
    public void ASecondConnectionWithAJoinedIdIsRefused()
    {
        var (_, id, _, _) = Join("a");
        mJoined.Next();
        var twin = new LinkClient(mSettings, "wifi", id, "b");
        mOwned.Add(twin);
        var failed = new Signal<string>();
        twin.ConnectFailed += failed.Add;
        twin.Connect(Endpoint());

        Assert.Equal("duplicate-id", failed.Next());
        // The first client keeps its place; only the newcomer is turned away.
        Assert.Equal(1, mHost.ClientCount);
    }

    [Fact]
    public void ConnectingWhereNoHostListensFails()
    {
        // The port is read while the host is still running, then freed, so nothing listens there
        // when the client connects.
        var port = mHost.Port;
        mHost.Dispose();
        var client = new LinkClient(mSettings, "wifi", Guid.NewGuid().ToString("D"), "x");
        mOwned.Add(client);
        var failed = new Signal<string>();
        client.ConnectFailed += failed.Add;
        client.Connect(new IPEndPoint(IPAddress.Loopback, port));

        // The wording is left open, so only the presence of a reason is checked.
        Assert.NotEmpty(failed.Next());
    }

    /// <summary>
    /// The first row is a valid frame, length 5 for the kind byte and four letters, whose text is
    /// no join request. The others break the frame itself: a huge length, kind 200, and bytes that
    /// are not UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "join-malformed", [0, 0, 0, 5, 4, 104, 101, 108, 108] },
        { "frame-too-large", [0x7F, 0xFF, 0xFF, 0xFF, 4] },
        { "frame-kind-unknown", [0, 0, 0, 2, 200, 1] },
        { "frame-not-utf8", [0, 0, 0, 3, 1, 0xC3, 0x28] },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void AStrangerSendingGarbageIsClosedAloneWithAFault(string fault, byte[] garbage)
    {
        var (client, id, fromHost, _) = Join("a");
        mJoined.Next();
        using var stranger = RawConnection();
        stranger.Send(garbage);

        Assert.StartsWith(fault, mStrangerFaults.Next());
        Assert.Equal(0, ReadUntilClosed(stranger));
        mHost.SendToAll("still here");
        Assert.Equal("still here", fromHost.Next());
        Assert.True(client.Send("and me"));
        Assert.Equal((id, "and me"), mReceived.Next());
    }

    [Fact]
    public void AJoinedClientSendingGarbageIsClosedAndReportedAsLeft()
    {
        var (_, id, _, _) = Join("a");
        // Takes the first client's join off the signal, so the later wait can only be met by the
        // raw connection.
        mJoined.Next();
        using var raw = RawConnection();
        var rawId = Guid.NewGuid().ToString("D");
        raw.Send(FrameCodec.Encode(FrameKind.Join, new JoinRequest("wifi", rawId, "raw").ToText(), 4096));
        mJoined.Next();
        // Just the four length bytes are sent, so the host must refuse the length without waiting
        // for a kind byte.
        raw.Send([0xFF, 0xFF, 0xFF, 0xFF]);

        Assert.StartsWith("frame-too-large", mFaults.Next());
        Assert.Equal(rawId, mLeft.Next());
        Assert.True(mHost.Send(id, "fine"));
        Assert.Equal(1, mHost.ClientCount);
        Assert.True(mStrangerFaults.StaysQuiet(TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public void AConnectionThatNeverFinishesItsJoinIsClosedAfterTheJoinTimeOut()
    {
        using var slow = RawConnection();
        var join = FrameCodec.Encode(FrameKind.Join, new JoinRequest("wifi", Guid.NewGuid().ToString("D"), "slow").ToText(), 4096);
        // Six bytes are the five-byte header and one byte of text, so the host sees a frame begin
        // that never ends.
        slow.Send(join.AsSpan(0, 6));
        slow.ReceiveTimeout = 10_000;

        Assert.Equal(0, ReadUntilClosed(slow));
        Assert.True(mJoined.StaysQuiet(TimeSpan.FromMilliseconds(100)));
    }

    /// <summary>
    /// A refusal is put into the same signal as success, so the assertion fails at once and shows
    /// the reason instead of running into the time-out.
    /// </summary>
    private (LinkClient Client, string Id, Signal<string> FromHost, Signal<string?> Disconnected) Join(string name)
    {
        var id = Guid.NewGuid().ToString("D");
        var client = new LinkClient(mSettings, "wifi", id, name);
        mOwned.Add(client);
        var connected = new Signal<string>();
        var fromHost = new Signal<string>();
        var disconnected = new Signal<string?>();
        client.Connected += (host, _) => connected.Add(host);
        client.ConnectFailed += reason => connected.Add("failed " + reason);
        client.MessageReceived += fromHost.Add;
        client.Disconnected += disconnected.Add;
        client.Connect(Endpoint());
        Assert.Equal(HOST_ID, connected.Next());
        return (client, id, fromHost, disconnected);
    }

    private IPEndPoint Endpoint() => new(IPAddress.Loopback, mHost.Port);

    private Socket RawConnection()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000 };
        socket.Connect(Endpoint());
        return socket;
    }

    /// <summary>
    /// Returns 0 when the host closed the connection, whether in order or by a reset, and -1 if
    /// data still comes after 100 reads. Other socket errors, such as the ten-second receive
    /// time-out, are thrown and fail the test.
    /// </summary>
    private static int ReadUntilClosed(Socket socket)
    {
        var buffer = new byte[256];
        for (var reads = 0; reads < 100; reads++)
        {
            int read;
            try
            {
                read = socket.Receive(buffer);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                return 0;
            }

            if (read == 0)
            {
                return 0;
            }
        }

        return -1;
    }
}
