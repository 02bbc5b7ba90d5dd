/*
 * Runs the online-play command in process through Program.Run and judges it by its exit status and
 * its two output writers. One test plays real games on the fixture's server, twice with the same
 * account prefix. The other passes faulty options and expects status 2 with a single error line.
 */
using System.Text.RegularExpressions;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Online;

public sealed class OnlinePlayCommandTests(PlayServerFixture fixture) : IClassFixture<PlayServerFixture>
{
    [Fact]
    public void TwoAccountsAreRegisteredQuickMatchedAndEndTheSameGameThenSignInAgainForAnother()
    {
        // Shared by both runs: the accounts registered in the first must be able to sign in again
        // in the second.
        var prefix = TestAccounts.NewName();
        string[] command = ["online-play", "--url", fixture.Server.Address.ToString(), "--devices", "2", "--variant", "4", "--seed", "3",
            "--accounts", prefix, "--password", TestAccounts.PASSWORD, "--speed", "8", "--timeout", "600"];

        foreach (var run in new[] { "registered", "signed in again" })
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var status = Kaudi.Cli.Program.Run(command, output, error);

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(status == 0, run + ": " + output + error);
            Assert.Equal(2, lines.Length);
            // Captures device number, seed, state hash and ranking, so that each can be checked
            // separately.
            var parsed = lines.Select(l => Regex.Match(l, @"^device (\d) variant 4 seed (\d+) hash ([0-9a-f]{16}) ranking ([1-4]( [1-4])+)$")).ToList();
            Assert.All(parsed, p => Assert.True(p.Success, string.Join("\n", lines)));
            Assert.Equal(["1", "2"], parsed.Select(p => p.Groups[1].Value));
            // The given seed 3 belongs to the first device, and the next device gets 4.
            Assert.Equal(["3", "4"], parsed.Select(p => p.Groups[2].Value));
            // Hash and ranking are joined, so a single distinct value proves that both devices
            // ended alike.
            Assert.Single(parsed.Select(p => p.Groups[3].Value + p.Groups[4].Value).Distinct());
        }
    }

    [Theory]
    [InlineData("--devices 5 --variant 3", "--devices 5 needs --variant 5")]
    [InlineData("--devices 7", "--devices")]
    [InlineData("--variant 0", "--variant")]
    [InlineData("--accounts someone", "--accounts needs --password")]
    [InlineData("--password short", "--password must have at least 8 characters")]
    [InlineData("--url ftp://127.0.0.1", "--url must be an http or https address")]
    public void AWrongCommandLineEndsWithOneLineNamingTheOption(string arguments, string expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Splits at spaces, so no option value in the cases above may contain one.
        var status = Kaudi.Cli.Program.Run(["online-play", .. arguments.Split(' ')], output, error);

        Assert.Equal(2, status);
        Assert.StartsWith("error: ", error.ToString(), StringComparison.Ordinal);
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
