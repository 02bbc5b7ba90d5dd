/*
 * Starts two server processes on one database file and one Redis, then checks that room traffic
 * crosses between them. Players connect through RoomProbe, one to each process, and quick-match
 * into the same room. Broadcasts, direct messages, an invitation and a departure must then each
 * reach a client connected to the other process. The hub calls go out on one probe and the result
 * is read from the other probe's queue.
 */
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kaudi.Server.Tests.Hosting;

/// <summary>Two server processes sharing one database and one Redis serve one room.</summary>
public sealed class ScaleOutTests
{
    [Fact]
    public async Task PlayersOnDifferentServerProcessesMeetInOneRoomAndHearEachOther()
    {
        await using var redis = await RedisProcess.Start();
        var directory = ServerProcess.NewDirectory();
        var settings = new Dictionary<string, string> { ["Redis__Configuration"] = redis.Configuration };
        var database = Path.Combine(directory, "shared.db");
        await using var first = await ServerProcess.Start(settings, database);
        await using var second = await ServerProcess.Start(settings, database);

        var onFirst = await RoomProbe.SignIn(first);
        var onSecond = await RoomProbe.Connect(second, onFirst.Account);
        var alsoOnSecond = await RoomProbe.SignIn(second);
        var probes = new[] { onFirst, onSecond, alsoOnSecond };
        try
        {
            // This probe is the first player's account on the second process. It is closed before
            // matching and disposed again in the finally block, so disposal must bear repeating.
            await onSecond.DisposeAsync();
            var a = await onFirst.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), 2);
            var b = await alsoOnSecond.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), 2);
            Assert.Equal(a.RoomId, b.RoomId);
            // Both sides wait for the start of the room before anything is sent.
            await onFirst.Started(a.RoomId);
            await alsoOnSecond.Started(a.RoomId);

            await onFirst.Connection.InvokeAsync(nameof(IRoomHub.SendToAll), a.RoomId, true, new byte[] { 1, 2 });
            var toSecond = await alsoOnSecond.Next<RoomProbe.Message>();
            Assert.Equal(a.ParticipantId, toSecond.SenderId);
            await alsoOnSecond.Connection.InvokeAsync(nameof(IRoomHub.SendTo), b.RoomId, true, new[] { a.ParticipantId }, new byte[] { 3 });
            Assert.Equal(new byte[] { 3 }, (await onFirst.Next<RoomProbe.Message>()).Data);

            var invited = await RoomProbe.SignIn(second);
            await using (invited)
            {
                await onFirst.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), new[] { invited.UserName });
                Assert.Equal(onFirst.UserName, (await invited.Next<Invitation>()).InviterName);
            }

            await alsoOnSecond.DisposeAsync();
            Assert.Equal(b.ParticipantId, (await onFirst.Next<RoomProbe.Left>()).Participant.ParticipantId);
        }
        finally
        {
            foreach (var probe in probes)
            {
                await probe.DisposeAsync();
            }

            // Both servers stop before the directory goes, because their database file lies in it;
            // await using then disposes them once more.
            await first.DisposeAsync();
            await second.DisposeAsync();
            Directory.Delete(directory, recursive: true);
        }
    }
}
