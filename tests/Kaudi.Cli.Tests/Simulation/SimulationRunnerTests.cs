/*
 * Checks that simulate is repeatable: the same seed must give the same output and trace, whatever
 * the number of threads, and a single game must be playable again from its printed seed. Most
 * tests run the program through CliRun and compare text. RunOnThreads builds a SimulationRunner
 * itself, because it has to decide when the held threads join. The remaining tests check the
 * appended hash, the number of seats and the translation of a custom file into the trace's start
 * line.
 */
using Kaudi.Cli.Options;
using Kaudi.Cli.Simulation;

namespace Kaudi.Cli.Tests.Simulation;

public class SimulationRunnerTests
{
    [Fact]
    public void TheSameSeedGivesTheSameOutputAndTraceByteForByte()
    {
        string[] args = ["simulate", "--variant", "all", "--games", "3", "--seed", "5"];
        var (first, firstTrace) = CliRun.WithTrace(args);
        var (second, secondTrace) = CliRun.WithTrace(args);
        Assert.Equal(0, first.Status);
        Assert.Equal(first.Output, second.Output);
        Assert.Equal(firstTrace, secondTrace);
        // 3 games for each of the 6 variants make 18 lines.
        Assert.Equal(18, first.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.StartsWith("game 1 variant 0 seed 5 throws ", first.Output, StringComparison.Ordinal);
        Assert.Contains("18 games, 0 errors, ", first.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// With false the held threads never join, so even then the run has to finish every game and
    /// write the same text as one thread.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(5, true)]
    [InlineData(5, false)]
    public void GamesOnSeveralThreadsGiveTheOutputAndTraceOfOneThreadInGameOrder(int jobs, bool threadsJoin)
    {
        string[] args = ["--variant", "all", "--games", "4", "--seed", "9", "--hash"];
        var (one, oneTrace) = CliRun.WithTrace(["simulate", .. args, "--jobs", "1"]);
        // SimulateOptions.Parse takes the options without the command name, so "simulate" is added
        // only for the run through CliRun.
        var (several, severalTrace) = RunOnThreads([.. args, "--jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture)], threadsJoin);
        Assert.Equal(one.Output, several);
        Assert.Equal(oneTrace, severalTrace);
    }

    [Fact]
    public void HashAppendsTheLastPositionsHashAndLeavesTheRestOfEachLineAsItWas()
    {
        string[] args = ["simulate", "--variant", "all", "--games", "2", "--seed", "3"];
        var plain = CliRun.Of(args).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var hashed = CliRun.Of([.. args, "--hash"]).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(plain.Length, hashed.Length);
        // Collects the hashes to show that the 12 games end in 12 different ones; a constant or a
        // hash of too little would pass the pattern but not this.
        var hashes = new HashSet<string>();
        for (var i = 0; i < plain.Length; i++)
        {
            var at = hashed[i].LastIndexOf(" hash ", StringComparison.Ordinal);
            // Everything before the last " hash " must equal the plain line; the 6 skipped below
            // is the length of that separator.
            Assert.Equal(plain[i], hashed[i][..at]);
            var hex = hashed[i][(at + 6)..];
            Assert.Matches("^[0-9a-f]{16}$", hex);
            hashes.Add(hex);
        }

        Assert.Equal(plain.Length, hashes.Count);
        Assert.Equal(hashed, CliRun.Of([.. args, "--hash"]).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void EachGameLineNamesItsSeedSoOneGameCanBePlayedAgainAlone()
    {
        var all = CliRun.Of("simulate", "--variant", "3", "--games", "3", "--seed", "40");
        var third = all.Output.Split('\n')[2];
        // A game's seed is the first seed plus its place in the run less one: 40 + 2 = 42 for the
        // third.
        Assert.StartsWith("game 3 variant 3 seed 42 ", third, StringComparison.Ordinal);
        var alone = CliRun.Of("simulate", "--variant", "3", "--games", "1", "--seed", "42");
        // Only the game's number may differ, since it counts from 1 within each run.
        Assert.Equal(third.Replace("game 3 ", "game 1 ", StringComparison.Ordinal), alone.Output.TrimEnd('\n'));
    }

    [Fact]
    public void FewerSeatsTakePartAndAllOfThemAreRanked()
    {
        var (run, trace) = CliRun.WithTrace("simulate", "--variant", "5", "--games", "1", "--players", "3");
        Assert.Equal(0, run.Status);
        Assert.Contains("\"players\":[1,2,3]", trace[0], StringComparison.Ordinal);
        // Sorted because the finishing order depends on play; what matters is that seats 1 to 3
        // each appear once.
        var ranking = run.Output.Trim().Split(" ranking ")[1].Split(' ').Select(int.Parse).Order();
        Assert.Equal([1, 2, 3], ranking);
    }

    [Fact]
    public void CustomFileSetsTheBoardDiceAndOptionsOfTheCustomGame()
    {
        var file = Path.GetTempFileName();
        // The file has its own numbering: diceType 6 becomes diceType 1 with numberOfDice 2 in the
        // trace, and movementDirection 2 becomes 1, while boardType stays 2. Options the file
        // leaves out, such as castleFieldsEnabled and teamPlay, appear as false.
        File.WriteAllText(file, """
            {"boardType": 2, "diceType": 6, "movementDirection": 2, "maxPiecesOnField": 2,
             "canPassTurn": true, "diceThrowBonusTurn": true, "pieceCaptureBonusTurn": true,
             "pieceGroupBlocksWay": true, "piecesStartsOutsideHome": false,
             "pieceEnterOnlyWithGrace": true, "firstPieceEnterWithAnyThrow": true}
            """);
        try
        {
            var (run, trace) = CliRun.WithTrace("simulate", "--variant", "0", "--games", "2", "--custom", file);
            Assert.Equal(0, run.Status);
            // Compares only the beginning, up to the end of the options, so the rest of the start
            // line is free to change.
            Assert.StartsWith(
                "{\"e\":\"start\",\"game\":1,\"variant\":0,\"boardType\":2,\"diceType\":1,\"numberOfDice\":2,"
                + "\"options\":{\"movementDirection\":1,\"maxPiecesOnField\":2,\"castleFieldsEnabled\":false,"
                + "\"pieceNeedsCaptureToGoHome\":false,\"pieceCanGoMultipleTimes\":false,\"pieceCaptureBonusTurn\":true,"
                + "\"diceThrowBonusTurn\":true,\"teamPlay\":false,\"allPiecesNeedsToBeOutOfHome\":false,"
                + "\"groupMoveOnlyWithDoublet\":false,\"canPassTurn\":true,\"pieceGroupBlocksWay\":true,"
                + "\"piecesStartsOutsideHome\":false,\"pieceEnterOnlyWithGrace\":true,\"firstPieceEnterWithAnyThrow\":true},",
                trace[0],
                StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Runs <c>simulate</c> with the held threads joining at once or never; returns the output and the trace's lines.</summary>
    private static (string Output, string[] Trace) RunOnThreads(string[] args, bool threadsJoin)
    {
        var path = Path.GetTempFileName();
        try
        {
            var output = new StringWriter();
            // JoinThreadsWhen replaces the runner's own decision, so the test does not depend on
            // how fast the machine compiles. The report on the error side is discarded.
            var runner = new SimulationRunner(SimulateOptions.Parse([.. args, "--trace", path]), output, TextWriter.Null) { JoinThreadsWhen = () => threadsJoin };
            Assert.Equal(0, runner.Run());
            // Read only after Run has returned and before the finally block deletes the file.
            return (output.ToString(), File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
