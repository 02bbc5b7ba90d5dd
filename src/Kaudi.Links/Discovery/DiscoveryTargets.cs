using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Kaudi.Links.Discovery;

/// <summary>
/// Where probes go: the loopback address by default; on the LAN the broadcast address of every
/// IPv4 interface that is up, worked out from its address and mask at run time.
/// </summary>
public static class DiscoveryTargets
{
    public static IReadOnlyList<IPAddress> For(LinkSettings settings) =>
        settings.UseLan ? LanBroadcasts() : [IPAddress.Loopback];

    public static IPAddress Broadcast(IPAddress address, IPAddress mask)
    {
        var a = address.GetAddressBytes();
        var m = mask.GetAddressBytes();
        var b = new byte[a.Length];
        for (var i = 0; i < a.Length; i++)
        {
            b[i] = (byte)(a[i] | ~m[i]);
        }

        return new IPAddress(b);
    }

    private static List<IPAddress> LanBroadcasts()
    {
        var targets = new List<IPAddress>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
            {
                continue;
            }

            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily == AddressFamily.InterNetwork && unicast.IPv4Mask is { } mask)
                {
                    var broadcast = Broadcast(unicast.Address, mask);
                    if (!targets.Contains(broadcast))
                    {
                        targets.Add(broadcast);
                    }
                }
            }
        }

        return targets;
    }
}
