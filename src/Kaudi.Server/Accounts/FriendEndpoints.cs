/*
 * Maps listing, adding and removing friends for the signed-in user. Routes carry user names, but a
 * friendship is stored as a pair of account ids, so Add and Remove first look the name up and List
 * joins back to the users table. Add and Remove can be repeated without harm: a friend already
 * there, or already gone, still gives 204.
 */
using Kaudi.Contracts;
using Kaudi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;

namespace Kaudi.Server.Accounts;

/// <summary>A user's friends: a list of user names, kept one way (adding a friend asks nothing of them).</summary>
public static class FriendEndpoints
{
    public const int MAX_FRIENDS = 200;

    public static void MapFriends(this IEndpointRouteBuilder app)
    {
        var friends = app.MapGroup(ServicePaths.FRIENDS).RequireAuthorization().RequireRateLimiting(RateLimitPolicies.USER);
        friends.MapGet("", List);
        friends.MapPut("{userName}", Add);
        friends.MapDelete("{userName}", Remove);
    }

    private static async Task<string[]> List(HttpContext context, KaudiDbContext db)
    {
        var me = context.User.UserId()!;
        return await db.Friendships
            .Where(f => f.UserId == me)
            .Join(db.Users, f => f.FriendId, u => u.Id, (_, u) => u.UserName!)
            .OrderBy(n => n)
            .ToArrayAsync();
    }

    private static async Task<Results<NoContent, NotFound, BadRequest<string>>> Add(
        string userName, HttpContext context, KaudiDbContext db, UserManager<KaudiUser> users)
    {
        var me = context.User.UserId()!;
        var friend = await users.FindByNameAsync(userName);
        if (friend == null)
        {
            return TypedResults.NotFound();
        }

        if (friend.Id == me)
        {
            return TypedResults.BadRequest("friend-is-self");
        }

        // Comes before the limit check, so adding an existing friend again succeeds even when the
        // list is full.
        if (await db.Friendships.AnyAsync(f => f.UserId == me && f.FriendId == friend.Id))
        {
            return TypedResults.NoContent();
        }

        // With 199 friends stored one more is accepted; with 200 the request is refused.
        // LeaderboardEndpoints sizes its friends query by the same constant.
        if (await db.Friendships.CountAsync(f => f.UserId == me) >= MAX_FRIENDS)
        {
            return TypedResults.BadRequest("too-many-friends");
        }

        db.Friendships.Add(new Friendship { UserId = me, FriendId = friend.Id });
        try
        {
            await db.SaveChangesAsync();
        }
        catch (DbUpdateException)
        {
            // A parallel request may have stored the same pair after the check above. If the pair
            // is there now, the caller has what they asked for; any other failed save is thrown
            // on.
            if (!await db.Friendships.AsNoTracking().AnyAsync(f => f.UserId == me && f.FriendId == friend.Id))
            {
                throw;
            }
        }

        return TypedResults.NoContent();
    }

    private static async Task<NoContent> Remove(string userName, HttpContext context, KaudiDbContext db, UserManager<KaudiUser> users)
    {
        var me = context.User.UserId()!;
        var friend = await users.FindByNameAsync(userName);
        if (friend != null)
        {
            // Runs as a DELETE at once, without SaveChanges, and removing no row is no error. Only
            // the caller's own direction is deleted.
            await db.Friendships.Where(f => f.UserId == me && f.FriendId == friend.Id).ExecuteDeleteAsync();
        }

        return TypedResults.NoContent();
    }
}
