/*
 * Runs wrong command lines and wrong custom game files through CliRun.Of and checks the refusal:
 * status 2 and a message that names the problem. Most tests hand the finished run to
 * AssertOneErrorLine, which also demands a single error line and an empty output. The tests for
 * custom file contents and for unknown commands check status and message themselves, as they allow
 * more text. The help test is the opposite case, with status 0 and nothing on the error side.
 * Tests that need a file make a temporary one and delete it in a finally block.
 */
using Kaudi.Cli.Options;

namespace Kaudi.Cli.Tests.Options;

public class OptionsErrorsTests
{
    /// <summary>
    /// The seed cases show that the whole range is checked before a game runs. Seed 2147483647 with
    /// 2 games of one variant needs 2147483647 + 1, one past the int range. Seed 2147483600 with 10
    /// games and no variant ends at 2147483659, which is 60 seeds: 10 games for each of 6 variants.
    /// Changing the default variant therefore changes that message.
    /// </summary>
    [Theory]
    [InlineData("--variant 6", "--variant must be 0 to 5 or all, not '6'")]
    [InlineData("--games 0", "--games must be a whole number from 1 to")]
    [InlineData("--games many", "--games must be a whole number from 1 to")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--players 1", "--players must be a whole number from 2 to 6, not '1'")]
    [InlineData("--variant 3 --players 5", "--players 5: the board of variant 3 has 4 seats")]
    [InlineData("--speed 3", "unknown option '--speed'")]
    [InlineData("games", "unexpected argument 'games'")]
    [InlineData("--variant 3 --custom game.json", "--custom is for the custom game")]
    [InlineData("--variant 0 --custom /no/such/file.json", "--custom: cannot read '/no/such/file.json'")]
    [InlineData("--games 3 --games 4", "--games is given twice")]
    [InlineData("--hash --hash", "--hash is given twice")]
    [InlineData("--seed 2147483647 --games 2 --variant 3", "--seed 2147483647: the games would need seeds from 2147483647 to 2147483648")]
    [InlineData("--seed 2147483600 --games 10", "--seed 2147483600: the games would need seeds from 2147483600 to 2147483659")]
    [InlineData("--trace /tmp", "--trace: '/tmp' is a folder")]
    [InlineData("--trace /dev/null", "--trace: '/dev/null' is a device")]
    [InlineData("--variant 0 --custom /dev/zero", "--custom: '/dev/zero' is a device")]
    [InlineData("--variant 0 --custom /tmp", "--custom: '/tmp' is a folder")]
    [InlineData("--trace /no/such/folder/t.jsonl", "--trace: cannot write '/no/such/folder/t.jsonl'")]
    [InlineData("--loss 0.2", "--loss is for games on several devices: use it with --devices")]
    [InlineData("--devices 7", "--devices must be a whole number from 2 to 6, not '7'")]
    [InlineData("--devices 5 --variant 1", "--devices 5: the board of variant 1 has 4 seats")]
    [InlineData("--devices 2 --loss 1.5", "--loss must be a number from 0 to 0.9, not '1.5'")]
    [InlineData("--devices 2 --dup 0,1", "--dup must be a number from 0 to 1, not '0,1'")]
    [InlineData("--devices 2 --players 2", "--players cannot be used with --devices")]
    [InlineData("--crash-after 10", "--crash-after needs --devices 3 or more")]
    [InlineData("--devices 2 --crash-after 10", "--crash-after needs --devices 3 or more")]
    [InlineData("--devices 3 --crash-after -1", "--crash-after must be a whole number from 0 to 100000, not '-1'")]
    public void AWrongSimulateCommandLineSaysWhatIsWrongInOneLineAndExitsWithTwo(string options, string message)
    {
        var run = CliRun.Of(["simulate", .. options.Split(' ')]);
        AssertOneErrorLine(run, message);
    }

    /// <summary>
    /// Bench needs seeds on both sides of the given one: with 2147483000 and the default number of
    /// games the range runs from 200 below (2147482800) to 1999 above (2147484999). So the smallest
    /// int fails at the lower end and a seed near the largest fails at the upper end.
    /// </summary>
    [Theory]
    [InlineData("bench --games 0", "--games must be a whole number from 1 to")]
    [InlineData("bench --seed -2147483648", "--seed -2147483648: the games would need seeds from -2147483848")]
    [InlineData("bench --seed 2147483000", "--seed 2147483000: the games would need seeds from 2147482800 to 2147484999")]
    [InlineData("bench --variant 3", "unknown option '--variant'")]
    [InlineData("simulate --trace", "--trace needs a value")]
    public void AWrongBenchOrMissingValueSaysWhatIsWrongInOneLine(string commandLine, string message)
    {
        AssertOneErrorLine(CliRun.Of(commandLine.Split(' ')), message);
    }

    [Fact]
    public void AnEmptyTraceFileNameIsRefused()
    {
        // An empty value is told apart from a missing one: "--trace" as the last argument gives
        // "needs a value" instead.
        AssertOneErrorLine(CliRun.Of("simulate", "--trace", ""), "--trace needs a file name, not an empty one");
    }

    [Fact]
    public void ACustomFileLargerThanAMegabyteIsRefusedUnread()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Two braces around MAX_BYTES spaces make a file of MAX_BYTES + 2 bytes that is still
            // a valid, empty JSON object, so its size is the only reason left to refuse it.
            File.WriteAllText(file, "{" + new string(' ', CustomGameFile.MAX_BYTES) + "}");
            AssertOneErrorLine(CliRun.Of("simulate", "--variant", "0", "--custom", file), $"is larger than {CustomGameFile.MAX_BYTES} bytes");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("simulate", new[] { "--variant", "--games", "--seed", "--players", "--custom", "--trace", "--hash" })]
    [InlineData("bench", new[] { "--games", "--seed" })]
    [InlineData("loadtest", new[] { "--connections", "--seconds", "--url", "--password" })]
    public void HelpListsEveryOptionOfTheCommandAndRunsNothing(string command, string[] options)
    {
        // "--help" comes last, after an option that loadtest does not list, so help must win over
        // the other arguments and over errors in them.
        var run = CliRun.Of(command, "--games", "5", "--help");
        Assert.Equal(0, run.Status);
        Assert.StartsWith("usage: Kaudi.Cli " + command, run.Output, StringComparison.Ordinal);
        // The two leading spaces match an option's own indented entry; a mention after a single
        // space, as in running text, does not count.
        Assert.All(options, option => Assert.Contains("  " + option, run.Output, StringComparison.Ordinal));
        Assert.Empty(run.Error);
    }

    /// <summary>
    /// Holds the rule for a refused command line: status 2, one line that starts with "error: " and
    /// contains the message, and no output. The message may be only a part of the line, so cases
    /// can leave out a limit or the system's own words.
    /// </summary>
    private static void AssertOneErrorLine(CliRun run, string message)
    {
        Assert.Equal(2, run.Status);
        // Dropping empty entries removes the piece after the final line break; a second line, such
        // as a stack trace, makes Single fail.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    /// <summary>
    /// Besides broken JSON, the cases cover a root that is not an object, numbers just out of range
    /// (11 where 10 is the highest), a number where true or false belongs, and an unknown key,
    /// which is refused and not skipped.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("{\"boardType\": 5}", "boardType must be a whole number from 1 to 4")]
    [InlineData("{\"diceType\": 11}", "diceType must be a whole number from 1 to 10")]
    [InlineData("{\"canPassTurn\": 1}", "canPassTurn must be true or false")]
    [InlineData("{\"teamPlay\": true}", "unknown option 'teamPlay'")]
    [InlineData("{\"boardType\": ", "is not JSON")]
    public void AWrongCustomFileSaysWhatIsWrongAndExitsWithTwo(string json, string message)
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, json);
        try
        {
            var run = CliRun.Of("simulate", "--variant", "0", "--custom", file);
            Assert.Equal(2, run.Status);
            Assert.Contains(message, run.Error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("play")]
    public void AnUnknownCommandOrOptionShowsTheUsageAndExitsWithTwo(string commandLine)
    {
        // RemoveEmptyEntries turns "" into no arguments at all; a plain split would pass one empty
        // argument, which is another case.
        var run = CliRun.Of(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, run.Status);
        Assert.Contains("usage: Kaudi.Cli simulate", run.Error, StringComparison.Ordinal);
    }
}
