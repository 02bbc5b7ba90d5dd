/*
 * Stores each posted error report or feedback form as one database row. Both handlers read the
 * body through FormFields, stop when it yields null, cut each field to its limit, stamp the
 * server's time and save. The short names serve as form keys and as entity properties. Both routes
 * carry the same policy, so reports and feedback from one address draw on one allowance.
 */
using Kaudi.Contracts;
using Kaudi.Server.Storage;

namespace Kaudi.Server.Reports;

/// <summary>The game's error reports and feedback, posted as forms without sign-in and limited per client address.</summary>
public static class ReportEndpoints
{
    /// <summary>
    /// Limits count characters, not bytes, and longer text is cut rather than refused. An error
    /// report can hold at most 45,350 characters over its eleven fields.
    /// </summary>
    public const int SHORT_FIELD = 200;
    public const int VERSION_FIELD = 50;
    public const int EMAIL_FIELD = 254;
    public const int MESSAGE_FIELD = 4000;
    public const int STACK_TRACE_FIELD = 16000;
    public const int GAME_INFORMATION_FIELD = 16000;
    public const int MULTIPLAYER_INFORMATION_FIELD = 8000;
    public const int SYSTEM_FIELD = 300;

    public static void MapReports(this IEndpointRouteBuilder app)
    {
        app.MapPost(ServicePaths.ERROR_REPORT, PostError).RequireRateLimiting(RateLimitPolicies.REPORTS).DisableAntiforgery();
        app.MapPost(ServicePaths.FEEDBACK, PostFeedback).RequireRateLimiting(RateLimitPolicies.REPORTS).DisableAntiforgery();
    }

    private static async Task<IResult> PostError(HttpContext context, KaudiDbContext db, TimeProvider time)
    {
        var form = await FormFields.Read(context);
        if (form == null)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }

        // An absent field is stored as empty text, so a partial report is still kept.
        db.ErrorReports.Add(new ErrorReport
        {
            ReceivedAt = time.GetUtcNow().UtcDateTime,
            a = form.Get("a", SHORT_FIELD),
            av = form.Get("av", VERSION_FIELD),
            s = form.Get("s", SHORT_FIELD),
            m = form.Get("m", SHORT_FIELD),
            ms = form.Get("ms", MESSAGE_FIELD),
            st = form.Get("st", STACK_TRACE_FIELD),
            gi = form.Get("gi", GAME_INFORMATION_FIELD),
            mpi = form.Get("mpi", MULTIPLAYER_INFORMATION_FIELD),
            dm = form.Get("dm", SHORT_FIELD),
            dt = form.Get("dt", SHORT_FIELD),
            os = form.Get("os", SYSTEM_FIELD),
        });
        // No cancellation token is passed, so a client that disconnects now does not stop the
        // save.
        await db.SaveChangesAsync();
        return Results.Ok();
    }

    private static async Task<IResult> PostFeedback(HttpContext context, KaudiDbContext db, TimeProvider time)
    {
        var form = await FormFields.Read(context);
        if (form == null)
        {
            return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
        }

        // The message is the one required field. It is cut before the check, so only its first
        // 4000 characters decide whether it counts as blank.
        var message = form.Get("m", MESSAGE_FIELD);
        if (string.IsNullOrWhiteSpace(message))
        {
            return Results.BadRequest("feedback-empty");
        }

        db.Feedback.Add(new FeedbackEntry
        {
            ReceivedAt = time.GetUtcNow().UtcDateTime,
            a = form.Get("a", SHORT_FIELD),
            av = form.Get("av", VERSION_FIELD),
            e = form.Get("e", EMAIL_FIELD),
            m = message,
            dm = form.Get("dm", SHORT_FIELD),
            dt = form.Get("dt", SHORT_FIELD),
            os = form.Get("os", SYSTEM_FIELD),
        });
        await db.SaveChangesAsync();
        return Results.Ok();
    }
}
