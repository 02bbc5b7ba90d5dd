/*
 * Runs simulate with --devices, where one game is shared by several devices over a link that
 * loses, repeats, reorders and delays messages, and reads the result from the printed lines. One
 * test covers agreement and message counts, the other clients that crash during the game.
 */
namespace Kaudi.Cli.Tests.Simulation;

public class DeviceSimulationTests
{
    [Fact]
    public void GamesOnSeveralDevicesOverALossyLinkEndAgreeingAndTellTheirMessages()
    {
        string[] args = ["simulate", "--devices", "3", "--variant", "1", "--games", "2", "--seed", "4", "--loss", "0.2", "--dup", "0.1", "--reorder", "0.1", "--delay", "100", "--jobs", "2"];

        var run = CliRun.Of(args);

        Assert.Equal(0, run.Status);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The pattern for dropped refuses 0, so each game must really have lost messages;
        // otherwise the test would pass on a perfect link.
        Assert.All(lines, line => Assert.Matches(@"^game \d variant 1 seed \d devices 3 moves \d+ ended True hash [0-9a-f]{16} sent \d+ repeated \d+ dropped [1-9]\d*$", line));
        Assert.Matches(@"2 games on 3 devices, 0 failed, 0 errors, per game [\d.]+ messages sent, [\d.]+ repeated, [\d.]+ dropped", run.Error);
        // A second run with two jobs must print the same text, so the losses too have to follow
        // from the seed and not from thread timing.
        Assert.Equal(run.Output, CliRun.Of(args).Output);
    }

    [Fact]
    public void AClientCrashingMidGameLeavesTheOthersPlayingToTheEndWithTheHostsHashes()
    {
        var run = CliRun.Of(["simulate", "--devices", "4", "--variant", "2", "--games", "3", "--seed", "7", "--loss", "0.2", "--dup", "0.1", "--reorder", "0.1", "--delay", "100", "--crash-after", "15"]);

        Assert.Equal(0, run.Status);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The crashed device moves on with the game, from 2 to 4, and device 1 is not among them.
        // Cutting from "crashed" to the end also requires this to be the last part of the line.
        Assert.Equal(["crashed 2", "crashed 3", "crashed 4"], lines.Select(line => line[line.IndexOf("crashed", StringComparison.Ordinal)..]));
        Assert.All(lines, line => Assert.Contains(" ended True ", line, StringComparison.Ordinal));
        Assert.Contains("3 games on 4 devices, 0 failed, 0 errors", run.Error, StringComparison.Ordinal);
    }
}
