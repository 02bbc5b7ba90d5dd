/*
 * Plays numbered games over the requested variants, each on a DeviceMatch of its own. Run checks
 * the device count, has OrderedParallel call Play for each game and adds up the returned results.
 * Play gathers a match's problems instead of stopping at the first, and one problem in any game
 * makes the exit status 1.
 */
using System.Diagnostics;
using System.Globalization;
using Kaudi.Cli.Options;
using Kaudi.Core.Game;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Runs <c>simulate --devices K</c>: each game is played by K devices over the in-memory link, every
/// device's state hash after each move is compared with the host's, and the game's line tells the
/// messages sent, repeated and dropped. The summary goes to the error stream, as for single games.
/// </summary>
public sealed class DeviceSimulationRunner(SimulateOptions options, TextWriter output, TextWriter error, ProgressLine? progress = null)
{
    public int Run()
    {
        var devices = options.Devices!.Value;
        // Checked before the first game, so a device count too high for any chosen variant ends as
        // a command line error with no game line written.
        foreach (var variant in options.Variants)
        {
            var seats = GamePreparation.SeatCount(variant, null);
            if (devices > seats)
            {
                throw new OptionsException($"--devices {devices}: the board of variant {variant} has {seats} seats");
            }
        }

        // Numbers run on across variants: with 10 games each, the second variant (v = 1) starts at
        // 1 * 10 + 0 + 1 = 11.
        var games = options.Variants
            .SelectMany((variant, v) => Enumerable.Range(0, options.Games).Select(i => (Number: (v * options.Games) + i + 1, Variant: variant)))
            .ToList();
        var failed = 0;
        var errors = 0;
        long sent = 0, repeated = 0, dropped = 0;
        var stopwatch = Stopwatch.StartNew();
        foreach (var result in OrderedParallel.Run(games, options.Jobs, game => Play(game.Number, game.Variant, devices)))
        {
            output.WriteLine(result.Line);
            foreach (var problem in result.Problems)
            {
                error.WriteLine($"game {result.Number}: {problem}");
            }

            // Counts games, not problems: a game with three problems adds 1.
            failed += result.Problems.Count > 0 ? 1 : 0;
            errors += result.Errors;
            sent += result.Sent;
            repeated += result.Repeated;
            dropped += result.Dropped;
            progress?.Report(result.Number, games.Count);
        }

        progress?.Finish();
        // At least 1, so the averages do not divide by zero when there were no games.
        var count = Math.Max(games.Count, 1);
        var rate = games.Count / Math.Max(stopwatch.Elapsed.TotalSeconds, 1e-9);
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{games.Count} games on {devices} devices, {failed} failed, {errors} errors, per game {sent / (double)count:F1} messages sent, {repeated / (double)count:F1} repeated, {dropped / (double)count:F1} dropped, {rate:F1} games/s"));
        return failed > 0 ? 1 : 0;
    }

    private DeviceGameResult Play(int number, int variant, int devices)
    {
        var seed = options.Seed + number - 1;
        var match = new DeviceMatch(variant, seed, devices, options.Conditions);
        // Clients take turns by game number, and 0, the host's index, means no crash. With 4
        // devices, games 1 to 4 crash indexes 1, 2, 3 and 1. The remainder needs at least two
        // devices.
        var crashing = options.CrashAfter is null ? 0 : 1 + ((number - 1) % (devices - 1));
        var problems = new List<string>();
        if (!match.SetUp() || !match.Play(m => CrashOnTime(m, crashing)))
        {
            problems.Add(match.Problem ?? "did not end");
        }

        if (match.FirstHashDifference() is { } difference)
        {
            problems.Add("state hash differs: " + difference);
        }

        // Play returns once no device is Running, so this catches one that left that state without
        // reaching Ended.
        if (match.Playing().Any(app => app.GameController.gameState != GameController.GameState.Ended))
        {
            problems.Add("the game did not end on every device still playing");
        }

        // Must come before the errors are collected, since a hash difference found here is
        // reported as an error of the device's app.
        match.CheckHashesOnDevices();
        var reports = match.Playing().SelectMany(app => app.Errors).ToList();
        // Five reports at most are listed, while the result carries the full count.
        problems.AddRange(reports.Take(5).Select(report => $"error {report.Script}.{report.Method}: {report.Message.Split('\r')[0]}"));
        var host = match.Host;
        var repeated = match.Apps.Sum(app => app.MultiplayerCommunication.Counts.Repeated);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"game {number} variant {variant} seed {seed} devices {devices} moves {host.Multiplayer.MoveHashes.Count} ended {host.GameController.gameState == GameController.GameState.Ended} hash {host.StateHash:x16} sent {match.Network.Sent} repeated {repeated} dropped {match.Network.Dropped}")
            + (options.CrashAfter is null ? "" : " crashed " + (match.Crashed.Count == 0 ? "none" : (crashing + 1).ToString(CultureInfo.InvariantCulture)));
        return new DeviceGameResult(number, line, problems, reports.Count, match.Network.Sent, repeated, match.Network.Dropped);
    }

    /// <summary>The chosen client crashes in the step after the host's move count has reached the option's value.</summary>
    private void CrashOnTime(DeviceMatch match, int device)
    {
        // Called before each step of play. The crash count keeps it to one crash per game, and a
        // null CrashAfter makes the comparison false.
        if (device > 0 && match.Crashed.Count == 0 && match.Host.Multiplayer.MoveHashes.Count >= options.CrashAfter)
        {
            match.Crash(device);
        }
    }

    private sealed record DeviceGameResult(int Number, string Line, List<string> Problems, int Errors, int Sent, int Repeated, int Dropped);
}
