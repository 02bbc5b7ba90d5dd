using System.Net;
using System.Net.Sockets;

namespace Kaudi.Links.Discovery;

/// <summary>
/// A joining device's side of the search: sends probes to every port of the search range at each
/// target, twice a second, until the time is up or it is cancelled, and reports each host once.
/// The TCP endpoint of a host is the address its answer came from and the port it names.
/// </summary>
public sealed class DiscoverySearch : IDisposable
{
    private const double PROBE_INTERVAL_SECONDS = 0.5;

    private readonly LinkSettings mSettings;
    private readonly string mLink;
    private readonly CancellationTokenSource mStop = new();

    public DiscoverySearch(LinkSettings settings, string link)
    {
        mSettings = settings;
        mLink = link;
    }

    /// <summary>Searches every visible host; <paramref name="found"/> is called once per host, on a pool thread.</summary>
    public Task Search(Action<HostAnnouncement> found) =>
        Run(DiscoveryDatagram.SEARCH, "", mSettings.DiscoverySeconds, found, stopAtFirst: false);

    /// <summary>Looks for one host by its participant id; null when it does not answer in time.</summary>
    public async Task<HostAnnouncement?> Locate(string hostId)
    {
        HostAnnouncement? result = null;
        await Run(DiscoveryDatagram.LOCATE, hostId, mSettings.JoinTimeoutSeconds, a => result = a, stopAtFirst: true).ConfigureAwait(false);
        return result;
    }

    public void Cancel() => mStop.Cancel();

    public void Dispose() => mStop.Cancel();

    private async Task Run(string kind, string target, double seconds, Action<HostAnnouncement> found, bool stopAtFirst)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.EnableBroadcast = mSettings.UseLan;
        socket.Bind(new IPEndPoint(mSettings.UseLan ? IPAddress.Any : IPAddress.Loopback, 0));
        using var time = CancellationTokenSource.CreateLinkedTokenSource(mStop.Token);
        time.CancelAfter(TimeSpan.FromSeconds(seconds));
        var seen = new HashSet<string>();
        var probe = DiscoveryDatagram.Probe(mLink, kind, target);
        var targets = DiscoveryTargets.For(mSettings);
        var sender = ProbeLoop(socket, probe, targets, time.Token);
        var buffer = new byte[DiscoveryDatagram.MAX_BYTES + 1];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            while (!time.IsCancellationRequested)
            {
                SocketReceiveFromResult received;
                try
                {
                    received = await socket.ReceiveFromAsync(buffer, SocketFlags.None, any, time.Token).ConfigureAwait(false);
                }
                catch (SocketException)
                {
                    continue;
                }

                if (!DiscoveryDatagram.TryReadAnswer(buffer.AsSpan(0, received.ReceivedBytes), out var link, out var hostId, out var port, out var name)
                    || link != mLink || (target.Length > 0 && hostId != target) || !seen.Add(hostId))
                {
                    continue;
                }

                var address = ((IPEndPoint)received.RemoteEndPoint).Address;
                found(new HostAnnouncement(link, hostId, name, new IPEndPoint(address, port)));
                if (stopAtFirst)
                {
                    time.Cancel();
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
        }

        await sender.ConfigureAwait(false);
    }

    private async Task ProbeLoop(Socket socket, byte[] probe, IReadOnlyList<IPAddress> targets, CancellationToken stop)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (var address in targets)
                {
                    for (var i = 0; i < mSettings.DiscoveryPortCount; i++)
                    {
                        try
                        {
                            await socket.SendToAsync(probe, SocketFlags.None, new IPEndPoint(address, mSettings.DiscoveryPort + i), stop).ConfigureAwait(false);
                        }
                        catch (SocketException)
                        {
                        }
                    }
                }

                await Task.Delay(TimeSpan.FromSeconds(PROBE_INTERVAL_SECONDS), stop).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
        }
    }
}
