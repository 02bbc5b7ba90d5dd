/*
 * Checks the command line of loadtest from two sides: refused lines go through the whole program
 * with CliRun.Of, to see status and both outputs, while accepted ones go straight to
 * LoadTestOptions.Parse.
 */
using Kaudi.Cli.Options;

namespace Kaudi.Cli.Tests.Options;

public class LoadTestOptionsTests
{
    [Theory]
    [InlineData("--connections 0", "--connections must be a whole number from 1 to 100000, not '0'")]
    [InlineData("--seconds 99999", "--seconds must be a whole number from 1 to 3600, not '99999'")]
    [InlineData("--url ftp://127.0.0.1:21", "--url must be an http or https address, not 'ftp://127.0.0.1:21'")]
    [InlineData("--url", "--url needs a value")]
    [InlineData("--password short", "--password must have at least 8 characters")]
    [InlineData("--rooms 3", "unknown option '--rooms'")]
    [InlineData("--seconds 3 --seconds 4", "--seconds is given twice")]
    public void AWrongLoadTestCommandLineSaysWhatIsWrongAndExitsWithTwo(string options, string message)
    {
        // Splitting at single spaces makes "--url" alone one argument with nothing after it, which
        // is the missing value case; a value in these cases cannot hold a space itself.
        var run = CliRun.Of(["loadtest", .. options.Split(' ')]);
        Assert.Equal(2, run.Status);
        Assert.Contains("error: " + message, run.Error, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    [Fact]
    public void TheLoadTestAimsAtTheLocalServerUnlessToldOtherwise()
    {
        var defaults = LoadTestOptions.Parse([]);
        var given = LoadTestOptions.Parse(["--connections", "40", "--seconds", "5", "--url", "http://127.0.0.1:6000", "--password", "another-one"]);
        // Only the default address and password are pinned here; the defaults for connections and
        // seconds can change without failing this test.
        Assert.Equal((new Uri("http://127.0.0.1:5080"), "load-test-password"), (defaults.Url, defaults.Password));
        Assert.Equal((40, 5, new Uri("http://127.0.0.1:6000"), "another-one"), (given.Connections, given.Seconds, given.Url, given.Password));
    }
}
