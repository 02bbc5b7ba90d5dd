/*
 * Runs the verify command on logs that simulate writes to a temporary file, and checks exit status
 * and messages. `Trace` fills the file and returns its lines, which a test can edit and write back
 * before verifying; other tests write their own text instead. The expected statuses are 0 for a
 * verified game, 1 for a log that differs or cannot be checked, and 2 for a refused command line.
 * xUnit makes a new instance for each case, so each has its own file, deleted in `Dispose`.
 */
using System.Text.Json.Nodes;

namespace Kaudi.Cli.Tests.Verification;

public sealed class VerifyCommandTests : IDisposable
{
    private readonly string mLog = Path.GetTempFileName();

    public void Dispose() => File.Delete(mLog);

    [Theory]
    [InlineData("3", 1)]
    [InlineData("2", 2)]
    [InlineData("1", 2)]
    public void EveryGameOfASimulateTraceVerifiesFromItsStartLine(string variant, int game)
    {
        var lines = Trace(variant, games: 2);

        var run = CliRun.Of("verify", "--log", mLog, "--game", game.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(0, run.Status);
        Assert.StartsWith($"verified: game {game}, commitment {Start(lines, game)["commitment"]}, ", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRevealedSeedAndSaltVerifyTheLogWithoutTheirFields()
    {
        var lines = Trace("4", games: 1);
        var start = Start(lines, 1);
        var seed = (string)start["seed"]!;
        var salt = (string)start["salt"]!;
        // With both fields gone from the log, the command line is the only source of seed and
        // salt.
        start.Remove("seed");
        start.Remove("salt");
        lines[0] = start.ToJsonString();
        File.WriteAllLines(mLog, lines);

        Assert.Equal(0, CliRun.Of("verify", "--seed", seed, "--salt", salt, "--log", mLog).Status);
        // Log and seed are the same as in the passing run, so only the salt can cause the failure.
        var wrongSalt = CliRun.Of("verify", "--seed", seed, "--salt", new string('0', 32), "--log", mLog);
        Assert.Equal(1, wrongSalt.Status);
        Assert.Contains("is not the one of this seed and salt", wrongSalt.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("2")]
    public void ALogWithOneThrowChangedIsRejectedNamingThatThrow(string variant)
    {
        var lines = Trace(variant, games: 1);
        var throwLines = Enumerable.Range(0, lines.Length).Where(i => lines[i].Contains("\"e\":\"throw\"", StringComparison.Ordinal)).ToList();
        // Index 10 is the eleventh throw, which the message below counts as throw 11.
        var changed = throwLines[10];
        var thrown = JsonNode.Parse(lines[changed])!.AsObject();
        if (thrown["cowries"] is JsonArray cowries)
        {
            // Only the shells are flipped; the line's dice and points keep their old values.
            cowries[0] = !(bool)cowries[0]!;
            cowries[1] = !(bool)cowries[1]!;
        }
        else
        {
            var dice = thrown["dice"]!.AsArray();
            // A 6 becomes 5 and anything else becomes 6, so the die always changes yet stays a
            // possible face.
            dice[0] = (int)dice[0]! == 6 ? 5 : 6;
        }

        lines[changed] = thrown.ToJsonString();
        File.WriteAllLines(mLog, lines);

        var run = CliRun.Of("verify", "--log", mLog);

        Assert.Equal(1, run.Status);
        // The array index counts from 0 and the reported line from 1, hence the added one.
        Assert.StartsWith($"differs: game 1: throw 11 (line {changed + 1}, seat ", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not json\n", "line 1 is not a JSON object")]
    [InlineData("{\"e\":\"hello\"}\n", "line 1 comes before the game's start line")]
    [InlineData("{\"e\":\"start\",\"game\":1,\"variant\":3,\"boardType\":2,\"diceType\":1,\"numberOfDice\":1,\"options\":{},\"players\":[1,2]}\n", "names no seed and salt")]
    public void ALogThatIsNotAGamesLogOrHasNoSeedEndsWithOneErrorLine(string text, string message)
    {
        File.WriteAllText(mLog, text);

        var run = CliRun.Of("verify", "--log", mLog);

        Assert.Equal(1, run.Status);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        // Exactly one non-empty line is allowed, so a stack trace printed after the message would
        // fail here.
        Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Theory]
    [InlineData("--seed", "ff")]
    [InlineData("--game", "0")]
    public void AWrongCommandLineIsRefused(string option, string value)
    {
        File.WriteAllText(mLog, "");

        var run = CliRun.Of("verify", "--log", mLog, option, value);

        // Status 2 rather than 1 shows that the option was refused, not the empty log.
        Assert.Equal(2, run.Status);
        Assert.StartsWith("error: ", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AGameTheLogDoesNotHoldIsNamed()
    {
        Trace("3", games: 1);

        var run = CliRun.Of("verify", "--log", mLog, "--game", "5");

        Assert.Equal(1, run.Status);
        Assert.Contains("holds no game 5", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Overwrites the log file, so a test must call this before making its own changes. The seed is
    /// fixed and one job is used.
    /// </summary>
    private string[] Trace(string variant, int games)
    {
        var run = CliRun.Of("simulate", "--variant", variant, "--games", games.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "3", "--jobs", "1", "--trace", mLog);
        Assert.Equal(0, run.Status);
        return File.ReadAllLines(mLog);
    }

    /// <summary>
    /// The kind is tested first because casting a missing "game" to int would throw on other lines.
    /// `First` throws if no start line has the number.
    /// </summary>
    private static JsonObject Start(string[] lines, int game) =>
        lines.Select(line => JsonNode.Parse(line)!.AsObject()).First(o => (string?)o["e"] == "start" && (int)o["game"]! == game);
}
