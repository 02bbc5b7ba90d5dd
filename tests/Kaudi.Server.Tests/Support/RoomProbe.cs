/*
 * Records a hub connection's room events so that a test can await them in any order. Connect
 * builds the connection, wires each hub callback to Record and only then starts it. Record appends
 * the event to mEvents and then writes it to mArrivals; Next searches the list and sleeps on the
 * channel when nothing matches. The list is the lasting record, while the channel only wakes a
 * waiting Next.
 */
using System.Threading.Channels;
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kaudi.Server.Tests.Support;

/// <summary>A signed-in hub connection that records every room event it receives, in order.</summary>
public sealed class RoomProbe : IAsyncDisposable
{
    public static readonly TimeSpan TIME_OUT = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Grows only, and is guarded by locking itself, because hub callbacks add to it while the test
    /// reads.
    /// </summary>
    private readonly List<object> mEvents = [];
    /// <summary>
    /// The items read from here are thrown away; Next takes its result from mEvents.
    /// </summary>
    private readonly Channel<object> mArrivals = Channel.CreateUnbounded<object>();

    private RoomProbe(HubConnection connection, TokenPair account)
    {
        Connection = connection;
        Account = account;
    }

    public HubConnection Connection { get; }

    public TokenPair Account { get; }

    public string UserName => Account.UserName;

    public static async Task<RoomProbe> SignIn(ServerProcess server, string? name = null) =>
        await Connect(server, await TestAccounts.Register(server, name));

    public static async Task<RoomProbe> Connect(ServerProcess server, TokenPair account)
    {
        // The token is handed over through a provider callback, which returns the same access
        // token each time it is asked.
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Address, ServicePaths.ROOM_HUB), o => o.AccessTokenProvider = () => Task.FromResult<string?>(account.AccessToken))
            .Build();
        var probe = new RoomProbe(connection, account);
        // Handlers are registered before StartAsync, so an event sent right after connecting is
        // not lost. Callbacks with several arguments are packed into one of the records below,
        // which gives Next a distinct type to search for.
        connection.On<RoomJoin>(nameof(IRoomClient.RoomJoined), j => probe.Record(j));
        connection.On<string, int>(nameof(IRoomClient.RoomSetupProgress), (r, p) => probe.Record(new Progress(r, p)));
        connection.On<RoomSnapshot>(nameof(IRoomClient.WaitingRoomChanged), s => probe.Record(new Waiting(s)));
        connection.On<bool, RoomSnapshot>(nameof(IRoomClient.RoomConnected), (ok, s) => probe.Record(new Connected(ok, s)));
        connection.On<string, string[]>(nameof(IRoomClient.PeersConnected), (r, ids) => probe.Record(new PeersConnected(r, ids)));
        connection.On<string, string[]>(nameof(IRoomClient.PeersDisconnected), (r, ids) => probe.Record(new PeersDisconnected(r, ids)));
        connection.On<string, RoomParticipant>(nameof(IRoomClient.ParticipantLeft), (r, p) => probe.Record(new Left(r, p)));
        connection.On<string, bool, string, byte[]>(nameof(IRoomClient.MessageReceived), (r, rel, s, d) => probe.Record(new Message(r, rel, s, d)));
        connection.On<Invitation>(nameof(IRoomClient.InvitationReceived), i => probe.Record(i));
        using var timeOut = new CancellationTokenSource(TIME_OUT);
        await connection.StartAsync(timeOut.Token);
        return probe;
    }

    /// <summary>The first event of the type, received or yet to come, that matches.</summary>
    public async Task<T> Next<T>(Func<T, bool>? match = null)
    {
        // One limit covers the whole wait; unrelated events do not extend it.
        using var timeOut = new CancellationTokenSource(TIME_OUT);
        // Starts at zero in each call, so events that came earlier count and a returned event is
        // not used up. With Progress 50 and Progress 100 recorded, asking for Percent 100 skips
        // index 0 and returns index 1, and asking again returns the same event. Use match to tell
        // repeats apart.
        var seen = 0;
        while (true)
        {
            lock (mEvents)
            {
                for (; seen < mEvents.Count; seen++)
                {
                    if (mEvents[seen] is T found && (match == null || match(found)))
                    {
                        return found;
                    }
                }
            }

            try
            {
                // Leftover items from events already searched merely cause another pass that finds
                // nothing new, since seen keeps its place. The await stays outside the lock, which
                // Record needs in order to add.
                await mArrivals.Reader.ReadAsync(timeOut.Token);
            }
            catch (OperationCanceledException)
            {
                // Turns the cancellation into a failure that names the user, the awaited type and
                // what did arrive.
                throw new TimeoutException($"{UserName} received no {typeof(T).Name}; events: {string.Join(", ", Events())}");
            }
        }
    }

    public IReadOnlyList<object> Events()
    {
        lock (mEvents)
        {
            // A copy, so callers can enumerate it while new events are being added.
            return mEvents.ToList();
        }
    }

    /// <summary>Waits until a started room is announced.</summary>
    public Task<Connected> Started(string roomId) => Next<Connected>(c => c.Success && c.Room.RoomId == roomId);

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();

    private void Record(object e)
    {
        lock (mEvents)
        {
            mEvents.Add(e);
        }

        // Written after the list is updated, so a woken Next is sure to find the event there.
        mArrivals.Writer.TryWrite(e);
    }

    public sealed record Progress(string RoomId, int Percent);

    public sealed record Waiting(RoomSnapshot Room);

    public sealed record Connected(bool Success, RoomSnapshot Room);

    public sealed record PeersConnected(string RoomId, string[] Ids);

    public sealed record PeersDisconnected(string RoomId, string[] Ids);

    public sealed record Left(string RoomId, RoomParticipant Participant);

    public sealed record Message(string RoomId, bool Reliable, string SenderId, byte[] Data);
}
