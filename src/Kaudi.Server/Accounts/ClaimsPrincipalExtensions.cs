/*
 * Reads the account id and name back from the claims that TokenIssuer writes into the access
 * token; both sides share the constants, so they must change together.
 */
using System.Security.Claims;

namespace Kaudi.Server.Accounts;

public static class ClaimsPrincipalExtensions
{
    public const string USER_ID_CLAIM = "sub";
    public const string USER_NAME_CLAIM = "name";

    /// <summary>The account id of a signed-in user, or null.</summary>
    public static string? UserId(this ClaimsPrincipal user) =>
        user.Identity?.IsAuthenticated == true ? user.FindFirstValue(USER_ID_CLAIM) : null;

    public static string UserName(this ClaimsPrincipal user) => user.FindFirstValue(USER_NAME_CLAIM) ?? "";
}
