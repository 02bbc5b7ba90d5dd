using System.Buffers.Binary;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Kaudi.Contracts;
using Kaudi.Contracts.Rooms;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Kaudi.Cli.LoadTest;

/// <summary>
/// One signed-in hub connection of the load test: it quick-matches into a room of four, then sends
/// messages that carry their send time, and times the messages it receives.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OnlineCommands.UNTRIMMED)]
[RequiresDynamicCode(OnlineCommands.WHY)]
public sealed class LoadConnection : IAsyncDisposable
{
    public const int FOUR_SEAT_VARIANT = 3;

    private readonly HubConnection mConnection;
    private readonly LatencyHistogram mLatencies;
    private readonly TaskCompletionSource<int> mStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string mRoomId = "";

    private bool mDisposing;

    /// <summary>A connection to the hub at <paramref name="url"/>; <paramref name="onLost"/> is called when it closes while still in use.</summary>
    public LoadConnection(Uri url, string accessToken, LatencyHistogram latencies, Action onLost)
    {
        mLatencies = latencies;
        mConnection = new HubConnectionBuilder()
            .WithUrl(new Uri(url, ServicePaths.ROOM_HUB), options =>
            {
                options.Transports = HttpTransportType.WebSockets;
                options.SkipNegotiation = true;
                options.AccessTokenProvider = () => Task.FromResult<string?>(accessToken);
            })
            .AddMessagePackProtocol()
            .Build();
        mConnection.On<bool, RoomSnapshot>(nameof(IRoomClient.RoomConnected), OnRoomConnected);
        mConnection.On<string, bool, string, byte[]>(nameof(IRoomClient.MessageReceived), OnMessage);
        mConnection.Closed += _ =>
        {
            if (!mDisposing)
            {
                onLost();
            }

            return Task.CompletedTask;
        };
    }

    /// <summary>Members of the room once it started, this connection included.</summary>
    public Task<int> RoomSize => mStarted.Task;

    public async Task Join(CancellationToken cancel)
    {
        await mConnection.StartAsync(cancel);
        var join = await mConnection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), FOUR_SEAT_VARIANT, cancel);
        mRoomId = join.RoomId;
    }

    /// <summary>Sends one message whose first bytes are the send time.</summary>
    public Task Send(byte[] payload)
    {
        var message = (byte[])payload.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(message, Stopwatch.GetTimestamp());
        return mConnection.InvokeAsync(nameof(IRoomHub.SendToAll), mRoomId, false, message);
    }

    public async ValueTask DisposeAsync()
    {
        mDisposing = true;
        await mConnection.DisposeAsync();
    }

    private void OnRoomConnected(bool success, RoomSnapshot room)
    {
        if (success)
        {
            mStarted.TrySetResult(room.Participants.Count(p => p.Status == ParticipantStatus.Joined));
        }
    }

    private void OnMessage(string roomId, bool reliable, string senderId, byte[] data)
    {
        if (data.Length >= sizeof(long))
        {
            var sent = BinaryPrimitives.ReadInt64LittleEndian(data);
            mLatencies.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
        }
    }
}
