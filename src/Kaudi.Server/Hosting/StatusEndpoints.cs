/*
 * Maps a fixed text reply that shows the process answers, and a snapshot of its open hub
 * connections and memory, counted by the ConnectionCounter that HubCallLimiter updates.
 */
using System.Diagnostics;
using System.Net;
using Kaudi.Contracts;
using Kaudi.Server.Rooms;

namespace Kaudi.Server.Hosting;

/// <summary>"/health" for reachability tests, and the process figures the load test reads (loopback callers only).</summary>
public static class StatusEndpoints
{
    public static void MapStatus(this IEndpointRouteBuilder app)
    {
        app.MapGet(ServicePaths.HEALTH, () => Results.Text("ok"));
        app.MapGet(ServicePaths.STATUS, (HttpContext context, ConnectionCounter counter) =>
        {
            // An unknown remote address is treated as not loopback.
            if (context.Connection.RemoteIpAddress is not { } address || !IPAddress.IsLoopback(address))
            {
                return Results.NotFound();
            }

            using var process = Process.GetCurrentProcess();
            // Working set covers the whole process, the last figure only the managed heap; false
            // means no collection is forced before measuring.
            return Results.Ok(new ServerStatus(counter.Open, process.WorkingSet64, GC.GetTotalMemory(false)));
        });
    }
}
