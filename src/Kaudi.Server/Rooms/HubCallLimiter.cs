/*
 * Gives each hub connection its own call allowance and keeps the process's connection count.
 * OnConnectedAsync stores a limiter in the connection's Items, InvokeMethodAsync takes a token
 * from it before each call goes on, and OnDisconnectedAsync disposes it. The filter holds no state
 * of a single connection, so one instance can serve them all.
 */
using System.Threading.RateLimiting;
using Kaudi.Server.Hosting;
using Microsoft.AspNetCore.SignalR;

namespace Kaudi.Server.Rooms;

/// <summary>
/// Limits the calls of each hub connection with a token bucket of its own, and counts the open
/// connections for the status page.
/// </summary>
public sealed class HubCallLimiter(LimitSettings limits, ConnectionCounter counter) : IHubFilter
{
    private const string ITEM_KEY = "kaudi.limiter";

    public async ValueTask<object?> InvokeMethodAsync(
        HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        if (invocationContext.Context.Items.TryGetValue(ITEM_KEY, out var item) && item is RateLimiter limiter)
        {
            // The attempt does not wait for a token. Disposing the lease does not return it; only
            // the timed refill does.
            using var lease = limiter.AttemptAcquire();
            if (!lease.IsAcquired)
            {
                throw new RoomException("rate-limited");
            }
        }

        return await next(invocationContext);
    }

    public Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next)
    {
        // With a burst of 20 and 5 calls per second, a rested connection may make 20 calls at once
        // and then 5 each second.
        context.Context.Items[ITEM_KEY] = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = limits.HubCallBurst,
            TokensPerPeriod = limits.HubCallsPerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
        counter.Opened();
        return next(context);
    }

    public async Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        // Leaving rooms may throw, and the count must still drop and the limiter's refill still
        // end.
        try
        {
            await next(context, exception);
        }
        finally
        {
            counter.Closed();
            if (context.Context.Items.TryGetValue(ITEM_KEY, out var item))
            {
                (item as IDisposable)?.Dispose();
            }
        }
    }
}
