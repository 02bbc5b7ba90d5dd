/*
 * Maps the account routes to private handlers. Register, SignIn and Refresh each finish in
 * TokenIssuer.Issue, so success gives a new access and refresh token pair, while SignOut revokes
 * the refresh tokens of the caller. Refused sign-ins and refreshes get the same bare 401 whatever
 * the cause, so the answer does not tell an unknown name from a wrong password or a locked
 * account.
 */
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;
using Kaudi.Server.Achievements;
using Kaudi.Server.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Identity;

namespace Kaudi.Server.Accounts;

/// <summary>Registration, sign-in with a password, silent sign-in with a refresh token, and sign-out.</summary>
public static class AccountEndpoints
{
    public const int MIN_USER_NAME_LENGTH = 3;
    public const int MAX_USER_NAME_LENGTH = 24;
    public const int MAX_PASSWORD_LENGTH = 128;

    public static void MapAccounts(this IEndpointRouteBuilder app)
    {
        app.MapPost(ServicePaths.REGISTER, Register).RequireRateLimiting(RateLimitPolicies.ACCOUNT);
        app.MapPost(ServicePaths.SIGN_IN, SignIn).RequireRateLimiting(RateLimitPolicies.ACCOUNT);
        app.MapPost(ServicePaths.REFRESH, Refresh).RequireRateLimiting(RateLimitPolicies.ACCOUNT);
        app.MapPost(ServicePaths.SIGN_OUT, SignOut).RequireAuthorization().RequireRateLimiting(RateLimitPolicies.USER);
    }

    private static async Task<Results<Ok<TokenPair>, ValidationProblem>> Register(
        Credentials credentials, UserManager<KaudiUser> users, KaudiDbContext db, TokenIssuer tokens)
    {
        // Lengths are checked before Identity is called, so an overlong password is never hashed.
        // Both limits are inclusive: names of 3 and 24 characters pass this check, 2 and 25 do
        // not.
        if (credentials.UserName.Length is < MIN_USER_NAME_LENGTH or > MAX_USER_NAME_LENGTH
            || credentials.Password.Length > MAX_PASSWORD_LENGTH)
        {
            return Problem("InvalidLength",
                $"user names have {MIN_USER_NAME_LENGTH} to {MAX_USER_NAME_LENGTH} characters, passwords at most {MAX_PASSWORD_LENGTH}");
        }

        var user = new KaudiUser { UserName = credentials.UserName };
        var result = await users.CreateAsync(user, credentials.Password);
        if (!result.Succeeded)
        {
            return TypedResults.ValidationProblem(result.Errors.ToDictionary(e => e.Code, e => new[] { e.Description }));
        }

        // Later progress and score reports are UPDATE statements that change nothing when the row
        // is missing, so the rows have to be there from registration on.
        AchievementCatalogue.AddStartingRows(db, user.Id);
        await db.SaveChangesAsync();
        return TypedResults.Ok(await tokens.Issue(user));
    }

    private static async Task<Results<Ok<TokenPair>, UnauthorizedHttpResult>> SignIn(
        Credentials credentials, UserManager<KaudiUser> users, TokenIssuer tokens)
    {
        if (credentials.Password.Length > MAX_PASSWORD_LENGTH)
        {
            return TypedResults.Unauthorized();
        }

        var user = await users.FindByNameAsync(credentials.UserName);
        if (user == null || await users.IsLockedOutAsync(user))
        {
            return TypedResults.Unauthorized();
        }

        // CheckPasswordAsync only compares. The count that leads to a lockout moves through
        // AccessFailedAsync, and the reset after a correct password keeps earlier failures from
        // adding up.
        if (!await users.CheckPasswordAsync(user, credentials.Password))
        {
            await users.AccessFailedAsync(user);
            return TypedResults.Unauthorized();
        }

        await users.ResetAccessFailedCountAsync(user);
        return TypedResults.Ok(await tokens.Issue(user));
    }

    private static async Task<Results<Ok<TokenPair>, UnauthorizedHttpResult>> Refresh(
        RefreshRequest request, UserManager<KaudiUser> users, TokenIssuer tokens)
    {
        // Redeem spends the token before the account is looked at, so a locked-out user who tries
        // to refresh has used that token up.
        var userId = await tokens.Redeem(request.RefreshToken);
        var user = userId == null ? null : await users.FindByIdAsync(userId);
        if (user == null || await users.IsLockedOutAsync(user))
        {
            return TypedResults.Unauthorized();
        }

        return TypedResults.Ok(await tokens.Issue(user));
    }

    private static async Task<NoContent> SignOut(HttpContext context, TokenIssuer tokens)
    {
        // The id is non-null because the route requires authorization. This reaches the refresh
        // tokens of the user on every device, not just the one signing out.
        await tokens.RevokeAll(context.User.UserId()!);
        return TypedResults.NoContent();
    }

    private static ValidationProblem Problem(string code, string text) =>
        TypedResults.ValidationProblem(new Dictionary<string, string[]> { [code] = [text] });
}
