/*
 * Plays complete games over real loopback sockets, from hosting and joining to the end, and checks
 * that the devices finish in the same state. Devices creates an app with links and a LinkPlayer
 * for each device, all on the shared mSettings, and starts them with the host first. PacedLoop.Run
 * drives them together until they are done, and the test then compares their outcome, final line,
 * variant and errors. Status and Info only supply the text for a failed run.
 */
using Kaudi.Core;
using Kaudi.Core.Multiplayer;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Links.Play;

namespace Kaudi.Links.Tests.Play;

public sealed class LinkMatchTests
{
    private const float SPEED = 8;
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(300);

    private readonly LinkSettings mSettings = LoopbackSettings.Create() with { DiscoverySeconds = 0.6f };

    [Theory]
    [InlineData(Technology.Wifi, 2, 3)]
    [InlineData(Technology.Bluetooth, 2, 1)]
    [InlineData(Technology.Wifi, 5, 3)]
    [InlineData(Technology.Bluetooth, 5, 4)]
    public void DevicesHostJoinAndPlayAWholeGameToTheSameState(Technology link, int devices, int variant)
    {
        var players = Devices(link, devices, variant);

        Assert.True(PacedLoop.Run(players, SPEED, TIMEOUT), Status(players));

        Assert.All(players, p => Assert.Equal(LinkPlayer.Result.Ended, p.Outcome));
        // Agreement is judged by comparing the players' lines as text; the message prints them
        // below each other so that the difference can be seen.
        Assert.True(players.Select(p => p.Line).Distinct().Count() == 1, string.Join("\n", players.Select(p => p.Line)));
        // Five devices do not fit the variant asked for, so the six-player variant is expected
        // whether the row says 3 or 4. With two devices the variant stays as asked.
        var expected = devices == 5 ? Core.Game.GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS : variant;
        Assert.All(players, p => Assert.Equal(expected, p.App.GameController.gameVariant));
        Assert.All(players, p => Assert.Empty(p.App.Errors));
    }

    private List<LinkPlayer> Devices(Technology link, int devices, int variant)
    {
        var players = new List<LinkPlayer>();
        for (var i = 0; i < devices; i++)
        {
            // Each device has its own seed, so the apps do not draw the same random numbers.
            var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(100 + i), AllowTimeJumps = false });
            LocalLinks.Install(app, mSettings, "device" + i);
            var player = new LinkPlayer(app, link, i == 0 ? devices : 0, variant, 100);
            players.Add(player);
        }

        foreach (var player in players)
        {
            player.Start();
        }

        return players;
    }

    private static string Status(IEnumerable<LinkPlayer> players) =>
        string.Join("; ", players.Select(p => $"{p.Outcome} state {p.App.Multiplayer.state} connected {p.App.Multiplayer.ConnectedParticipantsCount} idle {p.App.MultiplayerCommunication.IsIdle} game {p.App.GameController.gameState} throws {p.Throws} errors {string.Join(",", p.App.Errors.Select(e => e.Message))}\n{Info(p)}"));

    private static string Info(LinkPlayer p)
    {
        // Several apps live in this process, so the app is entered before its communication is
        // asked, and the scope is left again on return.
        using var scope = p.App.Enter();
        return p.App.MultiplayerCommunication.GetStatusInformation();
    }
}
