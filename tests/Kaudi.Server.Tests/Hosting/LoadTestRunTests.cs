/*
 * Runs the command line's load test inside the test process with its output captured, once against
 * a running server and once against a port where nothing listens. The checks read the exit status
 * and the printed text, so they also pin down the wording and number format of the load test's
 * report.
 */
using System.Text.RegularExpressions;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Hosting;

public sealed class LoadTestRunTests(LoadTestRunTests.FullRoomsOnly fixture) : IClassFixture<LoadTestRunTests.FullRoomsOnly>
{
    [Fact]
    public void TheLoadTestRegistersItsAccountsFillsRoomsOfFourAndCountsEveryDelivery()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var url = fixture.Server.Address.ToString();

        // Eight connections fill two rooms of four. A number that four does not divide would leave
        // players waiting in a room that does not start.
        var status = Kaudi.Cli.Program.Run(["loadtest", "--connections", "8", "--seconds", "2", "--url", url], output, error);

        var text = output.ToString();
        Assert.True(status == 0, text + error);
        Assert.Contains("signed in 8 in", text);
        Assert.Contains("connected and matched 8 in", text);
        var delivered = Regex.Match(text, @"sent (\d+), delivered (\d+) of (\d+)");
        Assert.True(delivered.Success, text);
        Assert.Equal(delivered.Groups[3].Value, delivered.Groups[2].Value);
        var sent = int.Parse(delivered.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var expected = int.Parse(delivered.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
        // A message goes to the other three in its room: 40 sent must give 120 expected
        // deliveries.
        Assert.True(sent * 3 == expected, text);
        Assert.Matches(@"(?m)^p50 \d+\.\d ms$", text);
        Assert.Matches(@"(?m)^p99 \d+\.\d ms$", text);
        Assert.Matches(@"(?m)^errors 0$", text);
        // The minus sign is allowed because the server's memory can also shrink during the run.
        Assert.Matches(@"(?m)^server memory per connection -?\d+\.\d KB", text);
    }

    [Fact]
    public void ALoadTestThatGotNoConnectionIntoARoomSaysSoAndFails()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Port 0 lets the system pick a free port; stopping the listener right away leaves an
        // address that refuses connections.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var status = Kaudi.Cli.Program.Run(["loadtest", "--connections", "3", "--seconds", "1", "--url", $"http://127.0.0.1:{port}"], output, error);

        Assert.Equal(1, status);
        Assert.Contains("signed in 0 in", output.ToString());
        Assert.DoesNotContain("delivered", output.ToString());
        // Three connections must give three errors, one for each.
        Assert.Matches(@"^error: no connection got into a room \(3 errors\); is the room service running at http://127\.0\.0\.1:\d+/\?", error.ToString());
    }

    /// <summary>Rooms never start before they are full, so every message has three receivers.</summary>
    public sealed class FullRoomsOnly : ServerFixture
    {
        /// <summary>
        /// A wait of 600 seconds far outlasts the 2-second run, so it cannot run out and start a
        /// room early.
        /// </summary>
        protected override IReadOnlyDictionary<string, string> Settings =>
            new Dictionary<string, string> { ["Rooms__QuickMatchWaitSeconds"] = "600" };
    }
}
