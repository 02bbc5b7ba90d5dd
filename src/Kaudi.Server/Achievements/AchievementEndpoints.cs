/*
 * Each handler takes the user from the claims and the definition from AchievementCatalogue, then
 * works on the row that registration created for that pair. Increment and Unlock each serve one
 * kind of achievement and refuse the other with a 400. Both write straight to the database and
 * then call Read, so the reply shows the stored state.
 */
using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Kaudi.Server.Accounts;
using Kaudi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Kaudi.Server.Achievements;

/// <summary>
/// The signed-in user's achievements. An increment is one UPDATE statement, so increments in flight
/// at the same time all count.
/// </summary>
public static class AchievementEndpoints
{
    public static void MapAchievements(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(ServicePaths.ACHIEVEMENTS).RequireAuthorization().RequireRateLimiting(RateLimitPolicies.USER);
        group.MapGet("", List);
        group.MapPost("{id}/increment", Increment);
        group.MapPost("{id}/unlock", Unlock);
    }

    private static async Task<AchievementState[]> List(HttpContext context, KaudiDbContext db)
    {
        var me = context.User.UserId()!;
        var rows = await db.Achievements.Where(a => a.UserId == me).ToDictionaryAsync(a => a.AchievementId);
        // The catalogue decides what is listed and in which order. An achievement without a row
        // shows as zero steps and locked, and a row whose id is not in the catalogue is left out.
        return AchievementCatalogue.ACHIEVEMENTS
            .Select(a => State(a, rows.GetValueOrDefault(a.Id)))
            .ToArray();
    }

    private static async Task<Results<Ok<AchievementState>, NotFound, BadRequest<string>>> Increment(
        string id, StepsRequest request, HttpContext context, KaudiDbContext db)
    {
        var definition = AchievementCatalogue.Find(id);
        if (definition == null)
        {
            return TypedResults.NotFound();
        }

        if (!definition.Incremental)
        {
            return TypedResults.BadRequest("achievement-not-incremental");
        }

        // Accepts 1 to 3 steps, so a report can neither lower the progress nor jump far ahead.
        if (request.Steps is < 1 or > AchievementCatalogue.MAX_STEPS_PER_REPORT)
        {
            return TypedResults.BadRequest("steps-out-of-range");
        }

        var me = context.User.UserId()!;
        var steps = request.Steps;
        var total = definition.TotalSteps;
        // Both expressions start from the stored CurrentSteps. With a total of 10, 9 stored and 3
        // reported, 12 is cut to 10 and Unlocked becomes true. A finished achievement stays
        // finished, since 10 plus at least 1 still reaches 10.
        await db.Achievements
            .Where(a => a.UserId == me && a.AchievementId == id)
            .ExecuteUpdateAsync(s => s
                .SetProperty(a => a.CurrentSteps, a => a.CurrentSteps + steps > total ? total : a.CurrentSteps + steps)
                .SetProperty(a => a.Unlocked, a => a.CurrentSteps + steps >= total));
        // ExecuteUpdateAsync returns just a row count, so the new state has to be read in a second
        // query; it may already include another request's steps.
        return TypedResults.Ok(await Read(db, me, definition));
    }

    private static async Task<Results<Ok<AchievementState>, NotFound, BadRequest<string>>> Unlock(
        string id, HttpContext context, KaudiDbContext db)
    {
        var definition = AchievementCatalogue.Find(id);
        if (definition == null)
        {
            return TypedResults.NotFound();
        }

        if (definition.Incremental)
        {
            return TypedResults.BadRequest("achievement-is-incremental");
        }

        var me = context.User.UserId()!;
        // Writes fixed values, so unlocking again changes nothing.
        await db.Achievements
            .Where(a => a.UserId == me && a.AchievementId == id)
            .ExecuteUpdateAsync(s => s.SetProperty(a => a.CurrentSteps, 1).SetProperty(a => a.Unlocked, true));
        return TypedResults.Ok(await Read(db, me, definition));
    }

    private static async Task<AchievementState> Read(KaudiDbContext db, string userId, AchievementDefinition definition)
    {
        // ExecuteUpdateAsync goes past the change tracker; reading untracked makes sure the values
        // come from the database and not from an entity loaded earlier.
        var row = await db.Achievements.AsNoTracking()
            .SingleOrDefaultAsync(a => a.UserId == userId && a.AchievementId == definition.Id);
        return State(definition, row);
    }

    private static AchievementState State(AchievementDefinition definition, AchievementProgress? row) =>
        new(definition.Id, definition.Incremental, row?.CurrentSteps ?? 0, definition.TotalSteps, row?.Unlocked ?? false);
}
