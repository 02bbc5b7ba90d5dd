/*
 * Registers four named policies that endpoints pick by name, each a one-minute fixed window per
 * key. The key is the client address or the user id, and the same key is counted separately under
 * each policy. Counts live in the memory of this process.
 */
using System.Threading.RateLimiting;
using Kaudi.Server.Accounts;
using Kaudi.Server.Hosting;

namespace Kaudi.Server;

/// <summary>The request rate limits: per client address for anonymous forms and sign-in, per user when signed in.</summary>
public static class RateLimitPolicies
{
    public const string CLIENT = "client";
    public const string REPORTS = "reports";
    public const string ACCOUNT = "account";
    public const string USER = "user";

    private const int CLIENT_REQUESTS_PER_MINUTE = 600;

    public static void AddKaudiRateLimits(this IServiceCollection services, LimitSettings limits)
    {
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.AddPolicy(CLIENT, context => PerMinute(ClientKey(context), CLIENT_REQUESTS_PER_MINUTE));
            options.AddPolicy(REPORTS, context => PerMinute(ClientKey(context), limits.ReportsPerMinute));
            options.AddPolicy(ACCOUNT, context => PerMinute(ClientKey(context), limits.AccountRequestsPerMinute));
            // Without a user id the request is counted by address.
            options.AddPolicy(USER, context => PerMinute(context.User.UserId() ?? ClientKey(context), limits.UserRequestsPerMinute));
        });
    }

    /// <summary>
    /// Requests with no remote address share one "unknown" window.
    /// </summary>
    private static string ClientKey(HttpContext context) =>
        context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// With 30 permits, request 31 in a window is refused at once, because a queue limit of 0 lets
    /// none wait.
    /// </summary>
    private static RateLimitPartition<string> PerMinute(string key, int permits) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
}
