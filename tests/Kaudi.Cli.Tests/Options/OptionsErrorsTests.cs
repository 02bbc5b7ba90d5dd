namespace Kaudi.Cli.Tests.Options;

public class OptionsErrorsTests
{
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
    public void AWrongSimulateCommandLineSaysWhatIsWrongAndExitsWithTwo(string options, string message)
    {
        var run = CliRun.Of(["simulate", .. options.Split(' ')]);
        Assert.Equal(2, run.Status);
        Assert.Contains("error: " + message, run.Error, StringComparison.Ordinal);
        Assert.Contains("usage: Kaudi.Cli simulate", run.Error, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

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
    [InlineData("bench --variant 3")]
    public void AnUnknownCommandOrOptionShowsTheUsageAndExitsWithTwo(string commandLine)
    {
        var run = CliRun.Of(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, run.Status);
        Assert.Contains("usage: Kaudi.Cli simulate", run.Error, StringComparison.Ordinal);
    }
}
