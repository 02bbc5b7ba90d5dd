/*
 * Makes the settings with which the link tests open real sockets without disturbing each other.
 * Create fills in short times and a random group, and asks FreeUdpPortPair for two neighbouring
 * UDP ports, which match the discovery port count of 2.
 */
using System.Net;
using System.Net.Sockets;

namespace Kaudi.Links.Tests;

/// <summary>Link settings for a test: loopback only, free ports, short searches and time-outs, and a group of its own so tests running at once never meet.</summary>
public static class LoopbackSettings
{
    public static LinkSettings Create(float joinTimeoutSeconds = 2f) => new()
    {
        UseLan = false,
        DiscoveryPort = FreeUdpPortPair(),
        DiscoveryPortCount = 2,
        WifiHostPort = 0,
        BluetoothHostPort = 0,
        MaxFrameBytes = 4096,
        DiscoverySeconds = 1f,
        JoinTimeoutSeconds = joinTimeoutSeconds,
        Group = Guid.NewGuid().ToString("N"),
    };

    /// <summary>
    /// Binding to port 0 lets the system pick a free port, and the next one up is then tried. Both
    /// sockets close on return, so the caller can bind the ports itself.
    /// </summary>
    private static int FreeUdpPortPair()
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            using var first = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            first.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            var port = ((IPEndPoint)first.LocalEndPoint!).Port;
            // 65535 is the highest port, so it has no neighbour to try.
            if (port >= 65535)
            {
                continue;
            }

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

        throw new InvalidOperationException("no two free UDP ports in a row on the loopback interface");
    }
}
