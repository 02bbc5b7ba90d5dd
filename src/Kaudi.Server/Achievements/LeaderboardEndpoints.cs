/*
 * Scores reads a ranked list, while Increment and Post change the caller's own score and answer
 * with the entry built by Mine. Increment adds points to whatever is stored; Post sets a total and
 * accepts it only close above the stored one. Every handler first checks the id against the
 * catalogue, because Mine relies on the row that registration created for each known leaderboard.
 * Ranks are computed on reading and not stored.
 */
using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Kaudi.Server.Accounts;
using Kaudi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;

namespace Kaudi.Server.Achievements;

/// <summary>
/// The two leaderboards. Scores are all-time; the friends' collection is the user and the users on
/// their friends list, read as a window centred on the user; the public collection is the top scores.
/// </summary>
public static class LeaderboardEndpoints
{
    public const string FRIENDS = "friends";
    public const string PUBLIC = "public";
    public const int MAX_RESULTS = 25;

    public static void MapLeaderboards(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(ServicePaths.LEADERBOARDS).RequireAuthorization().RequireRateLimiting(RateLimitPolicies.USER);
        group.MapGet("{id}", Scores);
        group.MapPost("{id}/increment", Increment);
        group.MapPost("{id}/scores", Post);
    }

    /// <summary>
    /// Without query parameters this returns one entry from the friends' collection: the caller's
    /// own.
    /// </summary>
    private static async Task<Results<Ok<LeaderboardEntry[]>, NotFound, BadRequest<string>>> Scores(
        string id, HttpContext context, KaudiDbContext db, string collection = FRIENDS, int maxResults = 1)
    {
        if (!AchievementCatalogue.LEADERBOARDS.Contains(id))
        {
            return TypedResults.NotFound();
        }

        if (maxResults is < 1 or > MAX_RESULTS || collection is not (FRIENDS or PUBLIC))
        {
            return TypedResults.BadRequest("bad-query");
        }

        var me = context.User.UserId()!;
        var scores = db.Scores.Where(s => s.LeaderboardId == id);
        if (collection == FRIENDS)
        {
            // Not run on its own: it is a query that becomes part of the one below, so friend ids
            // are not loaded first.
            var friendIds = db.Friendships.Where(f => f.UserId == me).Select(f => f.FriendId);
            scores = scores.Where(s => s.UserId == me || friendIds.Contains(s.UserId));
        }

        // The public list can stop at maxResults. The friends' list is read whole, up to 200
        // friends plus the user, because the window can only be placed once the user's position is
        // known. Sorting by name after score gives ties a fixed order.
        var ranked = await scores
            .Join(db.Users, s => s.UserId, u => u.Id, (s, u) => new { s.UserId, u.UserName, s.Score })
            .OrderByDescending(r => r.Score).ThenBy(r => r.UserName)
            .Take(collection == PUBLIC ? maxResults : FriendEndpoints.MAX_FRIENDS + 1)
            .ToListAsync();
        // Ranks here are positions, so two users tied at the top get 1 and 2, whereas Mine would
        // give both of them 1.
        var entries = ranked
            .Select((r, i) => new LeaderboardEntry(i + 1, r.UserName ?? "", r.Score, r.UserId == me))
            .ToArray();
        return TypedResults.Ok(collection == PUBLIC ? entries : CentredOnMe(entries, maxResults));
    }

    private static async Task<Results<Ok<LeaderboardEntry>, NotFound, BadRequest<string>>> Increment(
        string id, ScoreRequest request, HttpContext context, KaudiDbContext db)
    {
        if (!AchievementCatalogue.LEADERBOARDS.Contains(id))
        {
            return TypedResults.NotFound();
        }

        if (request.Score is < 1 or > AchievementCatalogue.MAX_POINTS_PER_REPORT)
        {
            return TypedResults.BadRequest("increment-out-of-range");
        }

        var me = context.User.UserId()!;
        var increment = request.Score;
        // The addition happens in the database, so points reported at the same time are all
        // counted.
        await db.Scores.Where(s => s.UserId == me && s.LeaderboardId == id)
            .ExecuteUpdateAsync(s => s.SetProperty(x => x.Score, x => x.Score + increment));
        return TypedResults.Ok(await Mine(db, me, id, context));
    }

    /// <summary>
    /// Posts an absolute score. It may lie at most one game's points above the stored score; a lower
    /// one (a stale base on the device) leaves the stored score as it is.
    /// </summary>
    private static async Task<Results<Ok<LeaderboardEntry>, NotFound, BadRequest<string>>> Post(
        string id, ScoreRequest request, HttpContext context, KaudiDbContext db)
    {
        if (!AchievementCatalogue.LEADERBOARDS.Contains(id))
        {
            return TypedResults.NotFound();
        }

        var me = context.User.UserId()!;
        var score = request.Score;
        if (score < 0)
        {
            return TypedResults.BadRequest("score-out-of-range");
        }

        // The allowed range is part of the UPDATE, so it is tested against the score stored at
        // that moment. With 10 stored, 11 to 13 are written, while 10 or less and 14 or more leave
        // the row alone.
        var updated = await db.Scores
            .Where(s => s.UserId == me && s.LeaderboardId == id && s.Score < score
                && score <= s.Score + AchievementCatalogue.MAX_POINTS_PER_REPORT)
            .ExecuteUpdateAsync(s => s.SetProperty(x => x.Score, score));
        var mine = await Mine(db, me, id, context);
        // No updated row can mean too low or too high, and the score read back tells which. With
        // 10 stored, 14 is refused, while 9 gets a normal answer carrying the stored 10.
        if (updated == 0 && score > mine.Score + AchievementCatalogue.MAX_POINTS_PER_REPORT)
        {
            return TypedResults.BadRequest("score-out-of-range");
        }

        return TypedResults.Ok(mine);
    }

    private static async Task<LeaderboardEntry> Mine(KaudiDbContext db, string me, string id, HttpContext context)
    {
        // SingleAsync throws when the row is missing, so this needs the starting rows and an id
        // the catalogue knows.
        var score = await db.Scores.Where(s => s.UserId == me && s.LeaderboardId == id).Select(s => s.Score).SingleAsync();
        // One more than the number of better scores among all users, not just friends. Equal
        // scores share a rank: for 9, 7, 7 both sevens are second.
        var rank = await db.Scores.CountAsync(s => s.LeaderboardId == id && s.Score > score) + 1;
        return new LeaderboardEntry(rank, context.User.UserName(), score, true);
    }

    private static LeaderboardEntry[] CentredOnMe(LeaderboardEntry[] entries, int maxResults)
    {
        var mine = Array.FindIndex(entries, e => e.IsMe);
        // Places the user in the middle and shifts the window at the ends to keep it full. With 10
        // entries, 5 wanted and the user at index 8, 8 - 2 = 6 is cut to 5, giving indexes 5 to 9;
        // at index 1 the start is 0. An even size shows one more entry after the user than before.
        // Math.Max keeps the upper bound from going negative, on which Math.Clamp would throw.
        var start = Math.Clamp(mine - ((maxResults - 1) / 2), 0, Math.Max(0, entries.Length - maxResults));
        return entries.Skip(start).Take(maxResults).ToArray();
    }
}
