/*
 * Check gathers addresses from the "urls" setting and the Kestrel endpoints and throws on the
 * first plain-HTTP one whose host is not loopback. It sees only what the configuration holds when
 * called.
 */
using System.Net;

namespace Kaudi.Server.Hosting;

/// <summary>Refuses to start with a plain-HTTP address that is not loopback: anything reachable from outside is HTTPS.</summary>
public static class LoopbackOnlyHttp
{
    public static void Check(IConfiguration configuration)
    {
        var urls = (configuration["urls"] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Concat(configuration.GetSection("Kestrel:Endpoints").GetChildren().Select(e => e["Url"] ?? ""));
        foreach (var url in urls.Where(u => u.StartsWith("http://", StringComparison.OrdinalIgnoreCase)))
        {
            if (!IsLoopback(url))
            {
                throw new InvalidOperationException(
                    $"plain HTTP is served on loopback only; use an https:// address with a certificate for '{url}'");
            }
        }
    }

    private static bool IsLoopback(string url)
    {
        var host = url["http://".Length..].Split('/')[0];
        host = host.StartsWith('[') ? host[1..host.IndexOf(']')] : host.Split(':')[0];
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var address) && IPAddress.IsLoopback(address));
    }
}
