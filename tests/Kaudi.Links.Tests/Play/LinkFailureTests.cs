/*
 * Plays games between apps in one process over real loopback sockets and breaks the link while
 * they run. Devices creates the apps, installs the links and starts a LinkPlayer for each, with
 * the first one as host. PacedLoop.Run then drives the players, up to a condition or to the end of
 * the game, and a test uses the stop in between to cut off a device or to send garbage. Afterwards
 * the outcome of each remaining player is checked. The devices of a test share mSettings, which is
 * how they find each other.
 */
using System.Net;
using System.Net.Sockets;
using Kaudi.Core;
using Kaudi.Core.Multiplayer;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Links.Discovery;
using Kaudi.Links.Play;

namespace Kaudi.Links.Tests.Play;

public sealed class LinkFailureTests
{
    private const float SPEED = 8;
    private const int VARIANT = 1;
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(300);

    /// <summary>
    /// The test class is created anew for each test case, so every case gets its own ports and
    /// group.
    /// </summary>
    private readonly LinkSettings mSettings = LoopbackSettings.Create() with { DiscoverySeconds = 0.6f };

    [Theory]
    [InlineData(Technology.Wifi)]
    [InlineData(Technology.Bluetooth)]
    public void AClientThatVanishesMidGameIsDroppedAndTheOthersPlayOn(Technology link)
    {
        var devices = Devices(link, 3);
        // Stops once the host has counted three throws, so that the device is cut off in a running
        // game and not during setup.
        Assert.True(PacedLoop.Run(Players(devices), SPEED, TIMEOUT, () => devices[0].Player.Throws >= 3));

        Assert.True(devices.All(d => d.Player.Playing), Status(devices));
        var victim = devices[2];
        Vanish(victim, link);
        // The cut-off device is left out of the loop from here on, so its app is not driven any
        // further.
        var rest = devices.Take(2).ToList();

        Assert.True(PacedLoop.Run(Players(rest), SPEED, TIMEOUT), Status(rest));
        Assert.All(rest, d => Assert.Equal(LinkPlayer.Result.Ended, d.Player.Outcome));
        // Two devices remain, and each must count just one connected participant.
        Assert.True(rest.All(d => d.App.Multiplayer.ConnectedParticipantsCount == 1), Status(rest));
    }

    [Theory]
    [InlineData(Technology.Wifi)]
    [InlineData(Technology.Bluetooth)]
    public void TheHostVanishingEndsTheMatchOnEveryClient(Technology link)
    {
        var devices = Devices(link, 3);
        Assert.True(PacedLoop.Run(Players(devices), SPEED, TIMEOUT, () => devices[0].Player.Throws >= 2));
        Assert.True(devices.All(d => d.Player.Playing), Status(devices));
        // Read while the match still stands, because the expected message needs the name after the
        // host is gone.
        var hostName = devices[0].App.Multiplayer.MyParticipant!.name;

        Vanish(devices[0], link);
        var clients = devices.Skip(1).ToList();
        var toasts = clients.Select(_ => new List<string>()).ToList();
        // The condition serves as a probe: it notes the toast text at each call and returns false,
        // so it does not end the run. A look at the end alone could miss the message if another
        // had replaced it.
        Assert.True(PacedLoop.Run(Players(clients), SPEED, TIMEOUT, () =>
        {
            for (var i = 0; i < clients.Count; i++)
            {
                toasts[i].Add(clients[i].App.Toast.text);
            }

            return false;
        }));

        Assert.True(clients.All(d => d.Player.Outcome == LinkPlayer.Result.Broken), Status(clients));
        // The Hindi text says that the named participant has left.
        Assert.All(toasts, seen => Assert.Contains(hostName + " ने छोड़ दिया है", seen));
        Assert.All(clients, d => Assert.True(d.App.LinkLobby!.isVisible));
    }

    [Fact]
    public async Task GarbageOnTheHostsPortDoesNotDisturbARunningGame()
    {
        var devices = Devices(Technology.Wifi, 2);
        Assert.True(PacedLoop.Run(Players(devices), SPEED, TIMEOUT, () => devices[0].App.Multiplayer.state == MatchState.MatchSetup));
        // The settings leave the host's port at 0, so the real one has to be learnt through
        // discovery. The loop stands still during this search, so the host must answer without
        // being driven by it.
        var host = await new DiscoverySearch(mSettings, mSettings.LinkName("wifi")).Locate(devices[0].Links.participantId).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(host);
        Assert.True(PacedLoop.Run(Players(devices), SPEED, TIMEOUT, () => devices[0].Player.Playing));
        using var stop = new CancellationTokenSource();
        var sender = Task.Run(() => SendGarbage(host.Endpoint, stop.Token));

        Assert.True(PacedLoop.Run(Players(devices), SPEED, TIMEOUT), Status(devices));
        stop.Cancel();
        // At least one connection must have been made, or the game would have run undisturbed and
        // proved nothing.
        Assert.True(await sender.WaitAsync(TimeSpan.FromSeconds(60)) > 0);
        Assert.All(devices, d => Assert.Equal(LinkPlayer.Result.Ended, d.Player.Outcome));
        // Both players must end with the same line, so a single distinct value remains.
        Assert.Single(devices.Select(d => d.Player.Line).Distinct());
        Assert.Equal(0, devices[0].App.WifiP2p.wifiProblemsCount);
        Assert.DoesNotContain(devices[0].App.Errors, e => e.ShowToast);
    }

    /// <summary>Random bytes, huge length prefixes and frames that trickle in, on fresh connections, until stopped; the connections made.</summary>
    private static int SendGarbage(IPEndPoint host, CancellationToken stop)
    {
        // A fixed seed makes the random bytes the same in each run.
        var random = new Random(7);
        var made = 0;
        for (var round = 0; round < 200 && !stop.IsCancellationRequested; round++)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // The count rises only after a successful connect. A refused or reset connection
                // throws, which ends this round alone, and the next round opens a new socket.
                socket.Connect(host);
                made++;
                switch (round % 3)
                {
                    case 0:
                        var bytes = new byte[random.Next(1, 2000)];
                        random.NextBytes(bytes);
                        socket.Send(bytes);
                        break;
                    case 1:
                        // Read as a big-endian length, the first four bytes announce more than two
                        // billion bytes, while a single byte follows.
                        socket.Send([0x7F, 0xFF, 0xFF, (byte)random.Next(256), 4]);
                        break;
                    default:
                        // The first four bytes announce a length of 40, but only four more follow,
                        // one every 100 ms. The socket then closes with the frame unfinished.
                        foreach (var b in new byte[] { 0, 0, 0, 40, 1, 107, 97, 117 })
                        {
                            socket.Send([b]);
                            stop.WaitHandle.WaitOne(100);
                        }

                        break;
                }
            }
            catch (SocketException)
            {
            }

            stop.WaitHandle.WaitOne(50);
        }

        return made;
    }

    /// <summary>
    /// Cuts the link at the radio instead of leaving through the app, so the others have to notice
    /// the loss themselves.
    /// </summary>
    private static void Vanish(Device device, Technology link)
    {
        if (link == Technology.Wifi)
        {
            device.Links.wifiRadio.SwitchOff();
        }
        else
        {
            device.Links.bluetoothAdapter.SwitchOff();
        }
    }

    private List<Device> Devices(Technology link, int count)
    {
        var devices = new List<Device>();
        for (var i = 0; i < count; i++)
        {
            var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(200 + i), AllowTimeJumps = false });
            var links = LocalLinks.Install(app, mSettings, "device" + i);
            // Only the first player is given the device count, which makes it the host; the others
            // get 0 and join.
            devices.Add(new Device(app, links, new LinkPlayer(app, link, i == 0 ? count : 0, VARIANT, 200)));
        }

        // The players start only after all the apps exist and their links are installed, with the
        // host first.
        foreach (var device in devices)
        {
            device.Player.Start();
        }

        return devices;
    }

    private static List<LinkPlayer> Players(IEnumerable<Device> devices) => [.. devices.Select(d => d.Player)];

    private static string Status(IEnumerable<Device> devices) =>
        string.Join("; ", devices.Select(d => $"{d.Player.Outcome} {d.App.Multiplayer.state} {d.App.GameController.gameState} throws {d.Player.Throws} line {d.Player.Line} participants {string.Join(",", d.App.Multiplayer.Participants.Select(p => p.status + "/" + p.selectedPlayerId))} errors {string.Join(",", d.App.Errors.Select(e => e.Message))}"));

    private sealed record Device(KaudiApp App, LocalLinks Links, LinkPlayer Player);
}
