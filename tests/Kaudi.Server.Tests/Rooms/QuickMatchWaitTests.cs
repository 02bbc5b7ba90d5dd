/*
 * Checks over live hub connections that a quick-match room short of players starts once the wait
 * is over, and that only players who asked for the same variant share a room. Two probes ask for
 * variant 3 and one for variant 1.
 */
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kaudi.Server.Tests.Rooms;

/// <summary>Quick matching with the short wait of the test servers (1 s).</summary>
public sealed class QuickMatchWaitTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerProcess Server => fixture.Server;

    [Fact]
    public async Task QuickGameWithFewerPlayersStartsAfterTheWaitAndOnlyPlayersOfTheSameVariantMeet()
    {
        var probes = (await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => RoomProbe.SignIn(Server)))).ToList();
        try
        {
            var ludo = await probes[0].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), 3);
            // Asked between the two calls for variant 3, so matching by order of arrival alone
            // would wrongly put this player with the first.
            var chaupar = await probes[1].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), 1);
            var secondLudo = await probes[2].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), 3);

            Assert.Equal(ludo.RoomId, secondLudo.RoomId);
            Assert.NotEqual(ludo.RoomId, chaupar.RoomId);
            var started = await probes[0].Started(ludo.RoomId);
            // Both sides are sorted because the order of the participants does not matter here.
            Assert.Equal(
                new[] { probes[0].UserName, probes[2].UserName }.Order(),
                started.Room.Participants.Select(p => p.DisplayName).Order());
            Assert.DoesNotContain(probes[1].Events(), e => e is RoomProbe.Connected);
        }
        finally
        {
            foreach (var probe in probes)
            {
                await probe.DisposeAsync();
            }
        }
    }
}
