/*
 * Start launches redis-server on a free port and returns it once it has answered a PING; the
 * caller then owns it and must dispose it. If the process stops first, Start disposes it and tries
 * again with another port. A server that keeps running without answering is not retried: its
 * TimeoutException goes to the caller. Output lines are gathered in the background, and
 * WaitForPong searches them for the ready message while the exceptions quote them.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Kaudi.Server.Tests.Support;

/// <summary>A throw-away redis-server on a free loopback port, without persistence.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    /// <summary>Another process may take the free port before redis-server binds it; each start tries a new one.</summary>
    private const int STARTS = 5;

    /// <summary>What redis-server logs once it listens, so a PONG is known to come from this process.</summary>
    private const string READY = "Ready to accept connections";

    private readonly Process mProcess;
    private readonly StringBuilder mOutput = new();

    private RedisProcess(Process process, int port)
    {
        mProcess = process;
        Port = port;
    }

    public int Port { get; }

    public string Configuration => $"127.0.0.1:{Port}";

    public static async Task<RedisProcess> Start()
    {
        // Collects the output of all failed starts, so the final exception shows why each one
        // stopped.
        var output = new StringBuilder();
        for (var start = 0; start < STARTS; start++)
        {
            var redis = Launch(FreePort.Next());
            try
            {
                if (await redis.WaitForPong())
                {
                    return redis;
                }
            }
            catch (TimeoutException)
            {
                // The caller never receives this object, so the process has to be stopped here
                // before the exception goes on.
                await redis.DisposeAsync();
                throw;
            }

            output.Append(redis.Output);
            await redis.DisposeAsync();
        }

        throw new InvalidOperationException($"redis-server stopped at start {STARTS} times:\n" + output);
    }

    private string Output
    {
        get
        {
            lock (mOutput)
            {
                return mOutput.ToString();
            }
        }
    }

    private static RedisProcess Launch(int port)
    {
        var start = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        // Created before reading begins, because the handlers append to this object's buffer.
        var redis = new RedisProcess(process, port);
        process.OutputDataReceived += (_, e) => redis.Append(e.Data);
        process.ErrorDataReceived += (_, e) => redis.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return redis;
    }

    private void Append(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (mOutput)
        {
            mOutput.AppendLine(line);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!mProcess.HasExited)
        {
            mProcess.Kill();
            using var timeOut = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await mProcess.WaitForExitAsync(timeOut.Token);
        }

        mProcess.Dispose();
    }

    /// <summary>False when redis-server stopped before it answered, e.g. because its port was taken.</summary>
    private async Task<bool> WaitForPong()
    {
        // The pauses alone add up to 600 * 100 ms = 60 seconds; time spent on connecting and
        // reading comes on top.
        for (var attempt = 0; attempt < 600; attempt++)
        {
            if (mProcess.HasExited)
            {
                return false;
            }

            // Nothing is sent before the ready message, since until then another process might be
            // the one listening on the port.
            if (!Output.Contains(READY, StringComparison.Ordinal))
            {
                await Task.Delay(100);
                continue;
            }

            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync("127.0.0.1", Port);
                var stream = client.GetStream();
                // Redis accepts a command as plain text ended by CRLF, so no client library is
                // needed here.
                await stream.WriteAsync(Encoding.ASCII.GetBytes("PING\r\n"));
                var buffer = new byte[16];
                // The limit keeps a silent connection from hanging the start. Its TimeoutException
                // is caught below and counts as one failed attempt, unlike the one thrown after
                // the loop.
                var read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
                // The reply "+PONG\r\n" is 7 bytes long and fits the buffer. If the connection was
                // closed, read is 0, the text does not match and another attempt follows.
                if (Encoding.ASCII.GetString(buffer, 0, read).StartsWith("+PONG", StringComparison.Ordinal))
                {
                    return true;
                }
            }
            catch (Exception e) when (e is SocketException or IOException or TimeoutException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException("redis-server did not answer:\n" + Output);
    }
}
