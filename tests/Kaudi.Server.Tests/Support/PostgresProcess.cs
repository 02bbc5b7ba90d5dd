/*
 * Start finds the installed binaries, creates a cluster with initdb, launches the server and
 * returns only when pg_isready reports success, so a caller can connect at once through
 * ConnectionString. The caller owns the result and must dispose it, which stops the server and
 * removes its folder. All programs go through Launch, which decides whether to switch from root to
 * the service account. The server's output is collected in the background, so that a failed start
 * can quote it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kaudi.Server.Tests.Support;

/// <summary>
/// A throw-away PostgreSQL cluster in a temporary folder, listening on a free loopback port only,
/// with trust authentication for its one user and no durability. Run as root, the cluster belongs
/// to the "postgres" account (the server refuses to run as root). A missing installation fails the
/// test with a message saying so.
/// </summary>
public sealed class PostgresProcess : IAsyncDisposable
{
    private const string USER = "kaudi";
    private const string SERVICE_ACCOUNT = "postgres";
    /// <summary>
    /// Applies to each helper program and again to the wait for readiness, so a whole start may
    /// take longer than this.
    /// </summary>
    private static readonly TimeSpan START_TIME_OUT = TimeSpan.FromSeconds(120);

    private readonly Process mProcess;
    private readonly string mDirectory;
    /// <summary>
    /// Written by the callbacks that read the process's output and read by Output on another
    /// thread; both lock this instance, as StringBuilder is not thread-safe.
    /// </summary>
    private readonly StringBuilder mOutput;

    private PostgresProcess(Process process, string directory, int port, StringBuilder output)
    {
        mProcess = process;
        mDirectory = directory;
        mOutput = output;
        Port = port;
    }

    public int Port { get; }

    public string ConnectionString => string.Create(CultureInfo.InvariantCulture, $"Host=127.0.0.1;Port={Port};Username={USER};Database=postgres");

    public static async Task<PostgresProcess> Start()
    {
        // Takes the last version folder in text order that really contains initdb: with 15 and 16
        // installed, 16 is used.
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).Order().LastOrDefault()
            : null;
        if (bin == null)
        {
            throw new InvalidOperationException("PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb); .ci/run installs Debian's postgresql package");
        }

        var directory = Path.Combine(Path.GetTempPath(), "kaudi-postgres-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var data = Path.Combine(directory, "data");
        // Has to come before initdb, which runs as the service account and must be able to create
        // the data folder in here.
        if (Environment.IsPrivilegedProcess)
        {
            await RunToEnd("chown", [SERVICE_ACCOUNT, directory]);
        }

        await RunToEnd(Path.Combine(bin, "initdb"), ["-D", data, "-U", USER, "--auth=trust", "-E", "UTF8", "--no-sync"]);
        // Asked for only after initdb has finished, which keeps the time short in which another
        // process could take the port.
        var port = FreePort.Next();
        var output = new StringBuilder();
        // With -k the server puts its Unix socket into the cluster's own folder, so it needs no
        // write access to the system's socket folder.
        var process = Launch(Path.Combine(bin, "postgres"),
            ["-D", data, "-p", port.ToString(CultureInfo.InvariantCulture), "-k", directory, "-c", "listen_addresses=127.0.0.1", "-c", "fsync=off", "-c", "full_page_writes=off"]);
        // The handlers are attached before reading begins so that no line is lost. Reading must go
        // on while the server runs, or a full pipe would block it.
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(output, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var postgres = new PostgresProcess(process, directory, port, output);
        await postgres.WaitUntilReady(bin);
        return postgres;
    }

    public async ValueTask DisposeAsync()
    {
        if (!mProcess.HasExited)
        {
            // PostgreSQL forks a process for each connection, so the whole tree is killed. The
            // exit is awaited before the folder is deleted, because the server may still be using
            // its files until then.
            mProcess.Kill(entireProcessTree: true);
            using var timeOut = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await mProcess.WaitForExitAsync(timeOut.Token);
        }

        mProcess.Dispose();
        Directory.Delete(mDirectory, recursive: true);
    }

    private async Task WaitUntilReady(string bin)
    {
        var deadline = DateTime.UtcNow + START_TIME_OUT;
        while (DateTime.UtcNow < deadline)
        {
            // Checked in each round, so a server that dies early fails the start at once with its
            // output, not after the full time-out.
            if (mProcess.HasExited)
            {
                throw new InvalidOperationException("PostgreSQL stopped at start:\n" + Output());
            }

            // Runs without switching accounts, since it only asks over TCP and touches no file of
            // the cluster.
            using var ready = Launch(Path.Combine(bin, "pg_isready"), ["-h", "127.0.0.1", "-p", Port.ToString(CultureInfo.InvariantCulture), "-U", USER], asService: false);
            await ready.WaitForExitAsync();
            if (ready.ExitCode == 0)
            {
                return;
            }

            await Task.Delay(200);
        }

        throw new TimeoutException("PostgreSQL did not get ready:\n" + Output());
    }

    private string Output()
    {
        lock (mOutput)
        {
            return mOutput.ToString();
        }
    }

    private static void Append(StringBuilder output, string? line)
    {
        // A null line marks the end of the stream and carries no text.
        if (line != null)
        {
            lock (output)
            {
                output.AppendLine(line);
            }
        }
    }

    private static async Task RunToEnd(string program, IReadOnlyList<string> args)
    {
        using var process = Launch(program, args, asService: program != "chown");
        // Both streams are read while the program runs; if they were read only after the exit, a
        // program that fills a pipe would wait for a reader and never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeOut = new CancellationTokenSource(START_TIME_OUT);
        await process.WaitForExitAsync(timeOut.Token);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}):\n{await stdout}{await stderr}");
        }
    }

    /// <summary>Starts a program; as root, one of the cluster's runs as the service account (no fork, so killing it kills the program).</summary>
    private static Process Launch(string program, IReadOnlyList<string> args, bool asService = true)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (asService && Environment.IsPrivilegedProcess)
        {
            start.FileName = "setpriv";
            // The "--" ends setpriv's own options, so the arguments added below reach the program
            // unchanged. They must therefore be added after these.
            foreach (var arg in new[] { "--reuid=" + SERVICE_ACCOUNT, "--regid=" + SERVICE_ACCOUNT, "--init-groups", "--", program })
            {
                start.ArgumentList.Add(arg);
            }
        }
        else
        {
            start.FileName = program;
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
    }
}
