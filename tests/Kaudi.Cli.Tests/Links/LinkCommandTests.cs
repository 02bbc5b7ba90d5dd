/*
 * Tests the link-host and link-join commands, from refused options to whole games between devices.
 * Wrong command lines run inside the test process through CliRun, while the game tests start each
 * device as a separate dotnet process, so that one can be killed mid-game. Such a test picks a
 * free pair of discovery ports, starts the host, waits with ReadUntil for it to report hosting,
 * starts the joining devices on the same ports, and collects exit status and output with Finish.
 * ReadUntil has to come before Finish on a process, because both read its error stream.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Kaudi.Cli.Tests.Links;

public partial class LinkCommandTests : IDisposable
{
    /// <summary>
    /// Finish counts this from its own call, for one process, so devices awaited in turn each get
    /// the full time.
    /// </summary>
    private static readonly TimeSpan RUN_LIMIT = TimeSpan.FromMinutes(6);

    /// <summary>How long a device may take to host or to start its game, however loaded the machine.</summary>
    private static readonly TimeSpan STEP_LIMIT = TimeSpan.FromMinutes(3);

    /// <summary>Devices of another test running at once never join these.</summary>
    private static readonly string GROUP = Guid.NewGuid().ToString("N");

    /// <summary>
    /// Filled by Start and emptied of running processes by Dispose. xUnit makes a new instance for
    /// each test case, so it holds only that case's devices.
    /// </summary>
    private readonly List<Process> mStarted = [];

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
        // Arguments are split at single spaces, so none of them can contain a space; the same
        // holds for Start.
        var run = CliRun.Of(commandLine.Split(' '));

        Assert.Equal(2, run.Status);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wifi")]
    [InlineData("bluetooth")]
    public async Task AHostAndAJoiningDeviceInTheirOwnProcessesEndWithTheSameGameLine(string link)
    {
        var discovery = FreeUdpPortPair();
        var host = Start($"link-host --link {link} --devices 2 --variant 1 --seed 9 --port 0 --discovery-port {discovery} --timeout 300");
        var hostError = new StringBuilder();
        // ReadUntil uses up the error stream as far as this line. What came earlier is in
        // hostError and Finish returns only what follows, so the failure message below joins the
        // two.
        Assert.True(await ReadUntil(host, "hosting", hostError), "the host did not start hosting: " + hostError);
        var join = Start($"link-join --link {link} --seed 4 --discovery-port {discovery} --timeout 300");

        var (hostStatus, hostOut) = await Finish(host);
        var (joinStatus, joinOut) = await Finish(join);

        Assert.True(hostStatus == 0, "host: " + hostError + hostOut + "\njoining device: " + joinOut);
        Assert.True(joinStatus == 0, joinOut);
        var hostLine = GameLine().Match(hostOut);
        var joinLine = GameLine().Match(joinOut);
        Assert.True(hostLine.Success, hostOut);
        Assert.True(joinLine.Success, joinOut);
        Assert.Equal("9", hostLine.Groups["seed"].Value);
        // The rest group starts at the hash and runs through the ranking, so it leaves out the
        // seed, which the joining device was given as 4 and the host as 9.
        Assert.Equal(hostLine.Groups["rest"].Value, joinLine.Groups["rest"].Value);
    }

    /// <summary>
    /// Played at twice real time: the 5 s ping time-out runs in game time, and at the default speed a
    /// remaining device starved for well under a second on a saturated machine would be dropped too.
    /// </summary>
    [Fact]
    public async Task AJoiningDeviceKilledMidGameIsDroppedAndTheOthersFinishTheGame()
    {
        var discovery = FreeUdpPortPair();
        var host = Start($"link-host --link wifi --devices 3 --variant 1 --seed 9 --port 0 --discovery-port {discovery} --timeout 300 --speed 2");
        var hostError = new StringBuilder();
        Assert.True(await ReadUntil(host, "hosting", hostError), "the host did not start hosting: " + hostError);
        var stays = Start($"link-join --link wifi --seed 4 --discovery-port {discovery} --timeout 300 --speed 2");
        var killed = Start($"link-join --link wifi --seed 5 --discovery-port {discovery} --timeout 300 --speed 2");
        var killedError = new StringBuilder();
        // Waits on the very device that is to be killed, so that it has reported playing itself
        // and is not still joining.
        Assert.True(await ReadUntil(killed, "playing", killedError), "the game did not start: " + killedError);

        killed.Kill();

        var (hostStatus, hostOut) = await Finish(host);
        var (staysStatus, staysOut) = await Finish(stays);
        Assert.True(hostStatus == 0, hostOut);
        Assert.True(staysStatus == 0, staysOut);
        Assert.Matches(GameLine(), hostOut);
        Assert.Matches(GameLine(), staysOut);
    }

    [Theory]
    [InlineData("wifi")]
    [InlineData("bluetooth")]
    public async Task TheHostKilledMidGameEndsTheMatchOnEveryJoiningDevice(string link)
    {
        var discovery = FreeUdpPortPair();
        var host = Start($"link-host --link {link} --devices 3 --variant 1 --seed 9 --port 0 --discovery-port {discovery} --timeout 300");
        var hostError = new StringBuilder();
        Assert.True(await ReadUntil(host, "hosting", hostError), "the host did not start hosting: " + hostError);
        // ToList starts both devices now. A lazy query would start them only in the loop below,
        // after the host is killed, and the wait for the host to play would fail.
        var joins = new[] { 4, 5 }.Select(seed => Start($"link-join --link {link} --seed {seed} --discovery-port {discovery} --timeout 300")).ToList();
        Assert.True(await ReadUntil(host, "playing", hostError), "the game did not start: " + hostError);

        host.Kill();

        foreach (var join in joins)
        {
            var (status, output) = await Finish(join);
            // Status 1 must come from the device itself: Finish reports -1 for one it had to kill,
            // and a finished game exits with 0.
            Assert.True(status == 1, output);
            Assert.Contains("the match broke", output, StringComparison.Ordinal);
            // Hindi for "has left"; the leading space leaves room for a name before it.
            Assert.Contains(" ने छोड़ दिया है'", output, StringComparison.Ordinal);
            Assert.DoesNotMatch(GameLine(), output);
        }
    }

    /// <summary>
    /// Multiline lets the pattern find its line amid other output. For example, "game 1 variant 1
    /// seed 9 hash 0123456789abcdef ranking 1 0" gives seed "9" and rest "hash 0123456789abcdef
    /// ranking 1 0".
    /// </summary>
    [GeneratedRegex(@"^game 1 variant (?<variant>\d) seed (?<seed>-?\d+) (?<rest>hash [0-9a-f]{16} ranking [\d ]+)$", RegexOptions.Multiline)]
    private static partial Regex GameLine();

    /// <summary>A device left running by a failed test is ended with it.</summary>
    public void Dispose()
    {
        foreach (var process in mStarted)
        {
            // Disposing a Process only releases its handle and does not end it, so a running one
            // is killed first.
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }
    }

    private Process Start(string commandLine)
    {
        // Redirecting the streams, which ReadUntil and Finish read, requires UseShellExecute to be
        // false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in commandLine.Split(' '))
        {
            info.ArgumentList.Add(arg);
        }

        // Two discovery ports, to match the pair that FreeUdpPortPair checked.
        info.ArgumentList.Add("--discovery-ports");
        info.ArgumentList.Add("2");
        info.ArgumentList.Add("--group");
        info.ArgumentList.Add(GROUP);
        var process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        mStarted.Add(process);
        return process;
    }

    /// <summary>
    /// True once the device prints <paramref name="step"/> on its error output, false when it ends
    /// first or takes longer than <see cref="STEP_LIMIT"/>; what it printed before is kept in <paramref name="seen"/>.
    /// </summary>
    private static async Task<bool> ReadUntil(Process process, string step, StringBuilder seen)
    {
        // One limit spans the whole loop, so a device that keeps printing other lines does not
        // extend it.
        using var limit = new CancellationTokenSource(STEP_LIMIT);
        try
        {
            while (await process.StandardError.ReadLineAsync(limit.Token) is { } line)
            {
                // The whole line must equal the step; a longer message that contains the word is
                // only collected.
                if (line == step)
                {
                    return true;
                }

                seen.AppendLine(line);
            }
        }
        catch (OperationCanceledException)
        {
        }

        return false;
    }

    /// <summary>The exit status and the output, with the error text after it for a failure message.</summary>
    private static async Task<(int Status, string Output)> Finish(Process process)
    {
        // Both reads start before the wait, because a process blocks when a redirected pipe is
        // full and would then never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(RUN_LIMIT);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the process closes its ends of the pipes, so the pending reads complete and
            // its output so far still reaches the failure message.
            process.Kill();
            return (-1, await output + await error);
        }

        return (process.ExitCode, await output + await error);
    }

    /// <summary>
    /// Returns a port that was free on loopback together with the next one. Binding to port 0 lets
    /// the system choose the first, say 50000, and then 50001 is tried; if that is taken, the next
    /// attempt starts from a newly chosen port. Both sockets are closed on return, so the devices
    /// can bind the ports.
    /// </summary>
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
