/*
 * Checks that matchmaking keeps players of different processes together, on SQLite and on
 * PostgreSQL. A round signs in four new players, two on each process, lets them call QuickGame
 * together, and expects one room id and a start with four participants. Four variants with three
 * rounds each repeat this, since a single race could go well by chance.
 */
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kaudi.Server.Tests.Hosting;

/// <summary>Quick matches asked for at the same moment on two server processes that share one database.</summary>
public sealed class QuickMatchRaceTests
{
    private const int ROUNDS_PER_VARIANT = 3;
    /// <summary>
    /// Two players on each of two processes fill the four seats exactly; fewer would leave the room
    /// open for the next round.
    /// </summary>
    private const int PLAYERS_PER_PROCESS = 2;

    [Theory]
    [InlineData("Sqlite")]
    [InlineData("PostgreSql")]
    public async Task PlayersAskingOnBothProcessesAtTheSameMomentAllLandInOneRoom(string provider)
    {
        await using var stores = await SharedStores.Start(provider);
        var settings = stores.Settings(new Dictionary<string, string> { ["Rooms__QuickMatchWaitSeconds"] = "30" });
        // Declared outside the try so that the finally block can dispose the players of earlier
        // rounds even when an assertion fails.
        var probes = new List<RoomProbe>();
        try
        {
            await using var first = await ServerProcess.Start(settings);
            await using var second = await ServerProcess.Start(settings);
            // Four seats on these variants: each round fills one room, so the next round starts with none open.
            foreach (var variant in new[] { 1, 2, 3, 4 })
            {
                for (var round = 0; round < ROUNDS_PER_VARIANT; round++)
                {
                    var players = new List<RoomProbe>();
                    foreach (var server in Enumerable.Repeat(first, PLAYERS_PER_PROCESS).Concat(Enumerable.Repeat(second, PLAYERS_PER_PROCESS)))
                    {
                        players.Add(await RoomProbe.SignIn(server));
                    }

                    probes.AddRange(players);
                    // Signing in is finished by now, so the four calls start together and compete
                    // for the same room.
                    var joins = await Task.WhenAll(players.Select(p => p.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), variant)));

                    Assert.Single(joins.Select(j => j.RoomId).Distinct());
                    foreach (var player in players)
                    {
                        // Waiting for the start on all four players shows that it reaches those on
                        // both processes.
                        Assert.Equal(4, (await player.Started(joins[0].RoomId)).Room.Participants.Length);
                    }
                }
            }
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
