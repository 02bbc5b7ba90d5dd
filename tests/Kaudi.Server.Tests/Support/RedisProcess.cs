using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Kaudi.Server.Tests.Support;

/// <summary>A throw-away redis-server on a free loopback port, without persistence.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    private readonly Process mProcess;

    private RedisProcess(Process process, int port)
    {
        mProcess = process;
        Port = port;
    }

    public int Port { get; }

    public string Configuration => $"127.0.0.1:{Port}";

    public static async Task<RedisProcess> Start()
    {
        var port = FreePort.Next();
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
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var redis = new RedisProcess(process, port);
        await redis.WaitForPong();
        return redis;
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

    private async Task WaitForPong()
    {
        for (var attempt = 0; attempt < 600; attempt++)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync("127.0.0.1", Port);
                var stream = client.GetStream();
                await stream.WriteAsync(Encoding.ASCII.GetBytes("PING\r\n"));
                var buffer = new byte[16];
                var read = await stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
                if (Encoding.ASCII.GetString(buffer, 0, read).StartsWith("+PONG", StringComparison.Ordinal))
                {
                    return;
                }
            }
            catch (Exception e) when (e is SocketException or IOException or TimeoutException)
            {
            }

            await Task.Delay(100);
        }

        throw new TimeoutException("redis-server did not answer");
    }
}
