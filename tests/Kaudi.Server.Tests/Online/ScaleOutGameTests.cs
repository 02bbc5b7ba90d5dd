/*
 * Plays one quick game between three headless apps spread over two server processes, once for each
 * database provider. SharedStores supplies the storage settings that both processes receive, and
 * PacedLoop steps the apps together. All devices must end the game with the same move hashes,
 * which shows that moves reach every device across the processes.
 */
using Kaudi.Contracts.Accounts;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Links.Online;
using Kaudi.Links.Play;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Online;

/// <summary>Devices connected to different server processes, which share a database and Redis, play one online game.</summary>
public sealed class ScaleOutGameTests
{
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(600);

    [Theory]
    [InlineData("Sqlite")]
    [InlineData("PostgreSql")]
    public async Task DevicesOnTwoServerProcessesQuickMatchIntoOneRoomAndEndTheSameGame(string provider)
    {
        await using var stores = await SharedStores.Start(provider);
        var settings = stores.Settings(new Dictionary<string, string>(PlayServerFixture.FAST_PLAY) { ["Rooms__QuickMatchWaitSeconds"] = "5" });
        var rooms = new List<SignalRRoomService>();
        try
        {
            // Declared inside the try, so both servers are stopped before the finally block
            // disposes the room services; the stores outlive them all.
            await using var first = await ServerProcess.Start(settings);
            await using var second = await ServerProcess.Start(settings);
            // Puts one device on the first server and two on the second, with seeds 300 to 302.
            // ToList matters here: without it, each pass over players would create new apps and
            // accounts.
            var players = new[] { first, second, second }.Select((server, i) =>
            {
                var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(300 + i), AllowTimeJumps = false });
                var service = OnlineServices.Install(app, server.Address, new MemoryRefreshTokenStore(), new AccountPrompts(new Credentials(TestAccounts.NewName(), TestAccounts.PASSWORD)));
                rooms.Add(service);
                return new OnlinePlayer(app, OnlinePlayer.Way.QuickGame, GameController.GAME_VARIANT_CHAUPAR, 300 + i);
            }).ToList();
            foreach (var player in players)
            {
                player.Start(() => players.All(p => p.SignedIn));
            }

            Assert.True(PacedLoop.Run(players, 8, TIMEOUT), string.Join("\n", players.Select(p => $"{p.Outcome} {p.Problem} {p.App.Multiplayer.state} {p.App.GameController.gameState}")));

            Assert.All(players, p => Assert.Equal(OnlinePlayer.Result.Ended, p.Outcome));
            // Each of the three devices counts the other two.
            Assert.All(players, p => Assert.Equal(2, p.App.Multiplayer.ConnectedParticipantsCount));
            Assert.All(players, p => Assert.Equal(players[0].App.Multiplayer.MoveHashes, p.App.Multiplayer.MoveHashes));
            Assert.All(players, p => Assert.Empty(p.App.Errors));
        }
        finally
        {
            foreach (var service in rooms)
            {
                await service.DisposeAsync();
            }
        }
    }
}
