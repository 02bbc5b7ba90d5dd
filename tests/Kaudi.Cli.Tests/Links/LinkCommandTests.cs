using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Kaudi.Cli.Tests.Links;

public partial class LinkCommandTests
{
    private static readonly TimeSpan RUN_LIMIT = TimeSpan.FromMinutes(6);

    /// <summary>Devices of another test running at once never join these.</summary>
    private static readonly string GROUP = Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData("link-host --link radio", "--link must be wifi or bluetooth, not 'radio'")]
    [InlineData("link-host --devices 7", "--devices must be a whole number from 2 to 6, not '7'")]
    [InlineData("link-host --variant 6", "--variant must be a whole number from 0 to 5, not '6'")]
    [InlineData("link-host --speed 50", "--speed must be a whole number from 1 to 20, not '50'")]
    [InlineData("link-join --devices 3", "unknown option '--devices'")]
    [InlineData("link-join --port 5", "unknown option '--port'")]
    [InlineData("link-join --group a#b", "--group takes up to 32 letters, digits, '-', '_' or '.'")]
    [InlineData("link-join --discovery-ports 65", "--discovery-ports must be a whole number from 1 to 64, not '65'")]
    public void AWrongLinkCommandLineSaysWhatIsWrongAndExitsWithTwo(string commandLine, string message)
    {
        var run = CliRun.Of(commandLine.Split(' '));

        Assert.Equal(2, run.Status);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AHostAndAJoiningDeviceInTheirOwnProcessesEndWithTheSameGameLine()
    {
        const string link = "wifi";
        var discovery = FreeUdpPortPair();
        var host = Start($"link-host --link {link} --devices 2 --variant 1 --seed 9 --port 0 --discovery-port {discovery} --timeout 300");
        var join = Start($"link-join --link {link} --seed 4 --discovery-port {discovery} --timeout 300");

        var (hostStatus, hostOut) = await Finish(host);
        var (joinStatus, joinOut) = await Finish(join);

        Assert.True(hostStatus == 0, "host: " + hostOut + "\njoining device: " + joinOut);
        Assert.True(joinStatus == 0, joinOut);
        var hostLine = GameLine().Match(hostOut);
        var joinLine = GameLine().Match(joinOut);
        Assert.True(hostLine.Success, hostOut);
        Assert.True(joinLine.Success, joinOut);
        Assert.Equal("9", hostLine.Groups["seed"].Value);
        Assert.Equal(hostLine.Groups["rest"].Value, joinLine.Groups["rest"].Value);
    }

    [Fact]
    public async Task AJoiningDeviceKilledMidGameIsDroppedAndTheOthersFinishTheGame()
    {
        var discovery = FreeUdpPortPair();
        var host = Start($"link-host --link wifi --devices 3 --variant 1 --seed 9 --port 0 --discovery-port {discovery} --timeout 300");
        var stays = Start($"link-join --link wifi --seed 4 --discovery-port {discovery} --timeout 300");
        var killed = Start($"link-join --link wifi --seed 5 --discovery-port {discovery} --timeout 300");
        var started = await Task.WhenAny(ReadUntilPlaying(killed), Task.Delay(TimeSpan.FromSeconds(180)));
        Assert.True(started is Task<bool> { Result: true }, "the game did not start");

        killed.Kill();

        var (hostStatus, hostOut) = await Finish(host);
        var (staysStatus, staysOut) = await Finish(stays);
        Assert.True(hostStatus == 0, hostOut);
        Assert.True(staysStatus == 0, staysOut);
        Assert.Matches(GameLine(), hostOut);
        Assert.Matches(GameLine(), staysOut);
    }

    [GeneratedRegex(@"^game 1 variant (?<variant>\d) seed (?<seed>-?\d+) (?<rest>hash [0-9a-f]{16} ranking [\d ]+)$", RegexOptions.Multiline)]
    private static partial Regex GameLine();

    private static Process Start(string commandLine)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in commandLine.Split(' '))
        {
            info.ArgumentList.Add(arg);
        }

        info.ArgumentList.Add("--discovery-ports");
        info.ArgumentList.Add("2");
        info.ArgumentList.Add("--group");
        info.ArgumentList.Add(GROUP);
        return Process.Start(info) ?? throw new InvalidOperationException("no process");
    }

    /// <summary>True once the device reports that its game runs.</summary>
    private static async Task<bool> ReadUntilPlaying(Process process)
    {
        while (await process.StandardError.ReadLineAsync() is { } line)
        {
            if (line.StartsWith("playing", StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The exit status and the output, with the error text after it for a failure message.</summary>
    private static async Task<(int Status, string Output)> Finish(Process process)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(RUN_LIMIT);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            return (-1, await output + await error);
        }

        return (process.ExitCode, await output + await error);
    }

    private static int FreeUdpPortPair()
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            using var first = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            first.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var port = ((IPEndPoint)first.LocalEndPoint!).Port;
            using var second = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                second.Bind(new IPEndPoint(IPAddress.Loopback, port + 1));
                return port;
            }
            catch (SocketException)
            {
            }
        }

        throw new InvalidOperationException("no two free UDP ports in a row");
    }
}
