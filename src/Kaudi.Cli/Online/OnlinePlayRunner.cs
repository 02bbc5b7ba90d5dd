/*
 * Builds K devices, each with its own app, account and room service, then starts them and drives
 * them together in one PacedLoop. Afterwards each player's outcome becomes a line on the output or
 * the error writer, and one device that did not end its game makes the status 1. The room services
 * are disposed however the run ends.
 */
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;
using Kaudi.Contracts.Accounts;
using Kaudi.Core;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Links.Online;
using Kaudi.Links.Play;

namespace Kaudi.Cli.Online;

/// <summary>
/// Plays one online match of K devices in this process against a room service: each signs in its
/// account, all quick-match in the variant once every one is signed in, and a computer player plays
/// each seat. One line per device; 0 when every device ended the game, 1 otherwise.
/// </summary>
public sealed class OnlinePlayRunner(OnlinePlayOptions options, TextWriter output, TextWriter error)
{
    public int Run()
    {
        var devices = new List<(OnlinePlayer Player, SignalRRoomService Rooms)>();
        try
        {
            for (var k = 1; k <= options.Devices; k++)
            {
                // Seed 100 with three devices gives 100, 101 and 102, used for both the app's
                // random source and the player.
                var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(options.Seed + k - 1), Audio = new HeadlessAudio(), AllowTimeJumps = false });
                var name = string.Create(CultureInfo.InvariantCulture, $"{options.Accounts}-{k}");
                var rooms = OnlineServices.Install(app, options.Url, new MemoryRefreshTokenStore(), new AccountPrompts(new Credentials(name, options.Password)));
                devices.Add((new OnlinePlayer(app, OnlinePlayer.Way.QuickGame, options.Variant, options.Seed + k - 1), rooms));
            }

            var players = devices.Select(d => d.Player).ToList();
            foreach (var player in players)
            {
                // The condition looks at the whole list each time it is asked, so all players must
                // exist before the first one starts.
                player.Start(() => players.All(p => p.SignedIn));
            }

            var done = PacedLoop.Run(players, options.Speed, TimeSpan.FromSeconds(options.TimeoutSeconds));
            var status = 0;
            for (var k = 0; k < players.Count; k++)
            {
                var player = players[k];
                if (player.Outcome == OnlinePlayer.Result.Ended)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"device {k + 1} {player.Line}"));
                    continue;
                }

                status = 1;
                // A broken player tells its own problem; otherwise the loop's result separates a
                // stop from running out of time.
                var why = player.Outcome == OnlinePlayer.Result.Broken ? player.Problem : done ? "stopped" : $"no game ended within {options.TimeoutSeconds} s";
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"device {k + 1}: {why}"));
                foreach (var report in player.App.Errors)
                {
                    error.WriteLine($"device {k + 1} error {report.Script} {report.Method} {report.Message}");
                }
            }

            return status;
        }
        finally
        {
            foreach (var (_, rooms) in devices)
            {
                // Waits at most 10 s per device, one after another, so three hanging devices delay
                // the exit by 30 s.
                rooms.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
            }
        }
    }
}
