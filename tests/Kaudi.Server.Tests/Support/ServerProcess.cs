/*
 * Runs the server program as a child process and controls it from tests. Start launches it, begins
 * collecting its output, reads the chosen address from that output and then polls the health
 * endpoint, and each step depends on the one before. RunToEnd uses the same launch for commands
 * that finish by themselves. The collected text in mOutput is shared between the output callbacks
 * and the tests, under a lock.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kaudi.Server.Tests.Support;

/// <summary>
/// The real server as its own process on a free loopback port, with its own SQLite file unless one is
/// given. Its output is kept for the tests that read the log.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    public const string SIGNING_KEY = "test-signing-key-for-loopback-servers-only-0123456789";
    /// <summary>
    /// Each wait counts this afresh, so Start can spend it once on the address and again on health.
    /// </summary>
    private static readonly TimeSpan START_TIME_OUT = TimeSpan.FromSeconds(120);
    private static readonly Regex LISTENING = new(@"Now listening on: (http://127\.0\.0\.1:\d+)", RegexOptions.None, TimeSpan.FromSeconds(10));

    private readonly Process mProcess;
    private readonly StringBuilder mOutput = new();
    /// <summary>
    /// Set only when Start made the directory itself; null means the caller owns the database file,
    /// and disposal leaves it alone.
    /// </summary>
    private readonly string? mOwnDirectory;
    private bool mDisposed;

    private ServerProcess(Process process, string databaseFile, string? ownDirectory)
    {
        mProcess = process;
        DatabaseFile = databaseFile;
        mOwnDirectory = ownDirectory;
    }

    /// <summary>Where the server listens: it picks a free loopback port itself, so two servers never share one.</summary>
    public Uri Address { get; private set; } = new("http://127.0.0.1:1");

    /// <summary>
    /// The file Start settled on; a connection string passed in the settings does not change it.
    /// </summary>
    public string DatabaseFile { get; }

    public string Output
    {
        get
        {
            lock (mOutput)
            {
                return mOutput.ToString();
            }
        }
    }

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Kaudi.Server.dll");

    /// <summary>Starts a server and waits until "/health" answers.</summary>
    public static async Task<ServerProcess> Start(IReadOnlyDictionary<string, string>? settings = null, string? databaseFile = null)
    {
        // Passing a database file lets a server run on data that outlives it, for example to start
        // a second one on the same file.
        var ownDirectory = databaseFile == null ? NewDirectory() : null;
        databaseFile ??= Path.Combine(ownDirectory!, "kaudi.db");
        // Defaults for tests. They travel as environment variables, where a double underscore
        // stands for the colon between configuration levels.
        var all = new Dictionary<string, string>
        {
            ["Storage__ConnectionString"] = "Data Source=" + databaseFile,
            ["Auth__SigningKey"] = SIGNING_KEY,
            ["Rooms__QuickMatchWaitSeconds"] = "1",
            ["Rooms__SweepIntervalSeconds"] = "0.2",
            ["Limits__AccountRequestsPerMinute"] = "10000",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
        {
            // Applied after the defaults, so the caller's value wins for the same key.
            all[key] = value;
        }

        // Port 0 makes the system pick a free port, which is known only once the server logs it.
        var process = Launch(["--urls", "http://127.0.0.1:0"], all);
        var server = new ServerProcess(process, databaseFile, ownDirectory);
        // Must come before WaitForAddress, which searches the collected output.
        server.Collect();
        await server.WaitForAddress();
        await server.WaitForHealth();
        return server;
    }

    /// <summary>Runs the server program with arguments to its end; its exit code and output.</summary>
    public static async Task<(int ExitCode, string Output)> RunToEnd(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> settings)
    {
        using var process = Launch(args, settings);
        // Both streams are read while the process runs; waiting for the exit first could hang once
        // a pipe is full. The result holds standard output followed by standard error, not
        // interleaved.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeOut = new CancellationTokenSource(START_TIME_OUT);
        await process.WaitForExitAsync(timeOut.Token);
        return (process.ExitCode, await output + await error);
    }

    public static string NewDirectory()
    {
        var directory = Path.Combine(Path.GetTempPath(), "kaudi-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        return directory;
    }

    /// <summary>Runs the server's listing command on this server's database.</summary>
    public async Task<string> List(string what)
    {
        var (exitCode, output) = await RunToEnd([what, "--count", "50"], new Dictionary<string, string>
        {
            ["Storage__ConnectionString"] = "Data Source=" + DatabaseFile,
        });
        // A failed command fails the calling test here, before its output is looked at.
        Assert.Equal(0, exitCode);
        return output;
    }

    /// <summary>The output once it holds the text; lines reach it a little after the request they log.</summary>
    public async Task<string> OutputOnceItContains(string text)
    {
        var deadline = DateTime.UtcNow + START_TIME_OUT;
        while (!Output.Contains(text, StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        // Also reached when the time runs out, so the caller must still assert that the text is
        // there.
        return Output;
    }

    /// <summary>
    /// Call it only after Start has returned, as Address is a placeholder until then. The caller
    /// disposes the client.
    /// </summary>
    public HttpClient Http() => new() { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(30) };

    public async ValueTask DisposeAsync()
    {
        // Makes a second call harmless, so a test may stop a server that its owner disposes again
        // later.
        if (mDisposed)
        {
            return;
        }

        mDisposed = true;
        if (!mProcess.HasExited)
        {
            mProcess.Kill(entireProcessTree: true);
            using var timeOut = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            // The process must be gone before its directory is deleted, since it may still hold
            // the database file open.
            await mProcess.WaitForExitAsync(timeOut.Token);
        }

        mProcess.Dispose();
        if (mOwnDirectory != null)
        {
            Directory.Delete(mOwnDirectory, recursive: true);
        }
    }

    private static Process Launch(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ServerDll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (key, value) in settings)
        {
            // Added on top of the environment inherited from the test process, replacing variables
            // of the same name.
            start.Environment[key] = value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
    }

    private void Collect()
    {
        mProcess.OutputDataReceived += (_, e) => Append(e.Data);
        mProcess.ErrorDataReceived += (_, e) => Append(e.Data);
        mProcess.BeginOutputReadLine();
        mProcess.BeginErrorReadLine();
    }

    private void Append(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line == null)
        {
            return;
        }

        // Standard output and standard error arrive through separate callbacks that can overlap.
        lock (mOutput)
        {
            mOutput.AppendLine(line);
        }
    }

    private async Task WaitForAddress()
    {
        var deadline = DateTime.UtcNow + START_TIME_OUT;
        while (DateTime.UtcNow < deadline)
        {
            // Searches all the output so far, so it does not matter whether the line came before
            // or between polls.
            var listening = LISTENING.Match(Output);
            if (listening.Success)
            {
                Address = new Uri(listening.Groups[1].Value);
                return;
            }

            // Ends the wait early with the server's own output instead of running into the time
            // limit.
            if (mProcess.HasExited)
            {
                throw new InvalidOperationException("the server stopped at start:\n" + Output);
            }

            await Task.Delay(50);
        }

        throw new TimeoutException("the server did not say where it listens:\n" + Output);
    }

    private async Task WaitForHealth()
    {
        // The short limit per request keeps one unanswered call from using up the whole wait.
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow + START_TIME_OUT;
        while (DateTime.UtcNow < deadline)
        {
            if (mProcess.HasExited)
            {
                throw new InvalidOperationException("the server stopped at start:\n" + Output);
            }

            try
            {
                // Refused connections, requests over two seconds and non-success codes all mean
                // not ready yet, and lead to another try after a pause.
                if ((await http.GetAsync("/health")).IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException("the server did not answer /health:\n" + Output);
    }
}
