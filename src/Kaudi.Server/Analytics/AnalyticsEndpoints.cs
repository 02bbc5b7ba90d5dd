/*
 * Post checks the size of a batch, then each event, then stores them all in one save and returns
 * how many there were. A batch is taken whole or refused whole: one invalid event means nothing is
 * written.
 */
using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Kaudi.Server.Hosting;
using Kaudi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Kaudi.Server.Analytics;

/// <summary>Batches of analytics events from signed-in players; stored without any account id.</summary>
public static class AnalyticsEndpoints
{
    public const int MAX_TEXT = 100;
    public const string SCREEN = "screen";
    public const string EVENT = "event";

    public static void MapAnalytics(this IEndpointRouteBuilder app)
    {
        app.MapPost(ServicePaths.ANALYTICS, Post).RequireAuthorization().RequireRateLimiting(RateLimitPolicies.USER);
    }

    private static async Task<Results<Ok<int>, BadRequest<string>>> Post(
        AnalyticsBatch batch, KaudiDbContext db, LimitSettings limits, TimeProvider time)
    {
        // A missing array counts as an empty batch, which is accepted and answered with 0.
        var events = batch.Events ?? [];
        if (events.Length > limits.AnalyticsEventsPerBatch)
        {
            return TypedResults.BadRequest("batch-too-large");
        }

        if (!events.All(IsValid))
        {
            return TypedResults.BadRequest("event-invalid");
        }

        // All events of a batch share this server time; the time the device claims is kept beside
        // it in ClientTime.
        var now = time.GetUtcNow().UtcDateTime;
        db.AnalyticsEvents.AddRange(events.Select(e => new StoredAnalyticsEvent
        {
            ReceivedAt = now,
            ClientTime = e.Time.UtcDateTime,
            Kind = e.Kind,
            Category = e.Category ?? "",
            Action = e.Action,
            Label = e.Label,
            Value = e.Value,
        }));
        await db.SaveChangesAsync();
        return TypedResults.Ok(events.Length);
    }

    /// <summary>
    /// An action is always required, a category only for events; a screen may omit it and is stored
    /// with an empty one. Texts of exactly 100 characters still pass.
    /// </summary>
    private static bool IsValid(AnalyticsEvent e) =>
        e.Kind is SCREEN or EVENT
        && !string.IsNullOrEmpty(e.Action) && e.Action.Length <= MAX_TEXT
        && (e.Category ?? "").Length <= MAX_TEXT
        && (e.Label ?? "").Length <= MAX_TEXT
        && (e.Kind == SCREEN || !string.IsNullOrEmpty(e.Category));
}
