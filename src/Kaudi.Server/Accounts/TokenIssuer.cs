/*
 * Issue signs an access token and stores the hash of a new refresh token in the same call; Redeem
 * later trades that refresh token for a user id exactly once, after which the caller issues a new
 * pair. RevokeAll marks all refresh tokens of a user as revoked. Revoked rows are kept and flagged
 * here, not deleted.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Kaudi.Contracts.Accounts;
using Kaudi.Server.Hosting;
using Kaudi.Server.Storage;
using Microsoft.EntityFrameworkCore;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Kaudi.Server.Accounts;

/// <summary>
/// Issues signed access tokens and one-use refresh tokens. A refresh token is stored only as its
/// SHA-256 hash, so the database never holds a usable token.
/// </summary>
public sealed class TokenIssuer(KaudiDbContext db, SigningKey key, AuthSettings settings, TimeProvider time)
{
    private const int REFRESH_TOKEN_BYTES = 32;

    public async Task<TokenPair> Issue(KaudiUser user)
    {
        // One reading of the clock serves both tokens, so their lifetimes start at the same
        // instant.
        var now = time.GetUtcNow();
        var descriptor = new SecurityTokenDescriptor
        {
            Subject = new ClaimsIdentity(
            [
                new Claim(ClaimsPrincipalExtensions.USER_ID_CLAIM, user.Id),
                new Claim(ClaimsPrincipalExtensions.USER_NAME_CLAIM, user.UserName ?? ""),
            ]),
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = now.AddMinutes(settings.AccessTokenMinutes).UtcDateTime,
            Issuer = settings.Issuer,
            Audience = settings.Audience,
            SigningCredentials = new SigningCredentials(key.Key, SecurityAlgorithms.HmacSha256),
        };
        var accessToken = new JsonWebTokenHandler().CreateToken(descriptor);

        // The plain token leaves only in the returned pair. The row gets its hash, so a lost token
        // cannot be read back from the database.
        var refreshToken = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(REFRESH_TOKEN_BYTES));
        db.RefreshTokens.Add(new RefreshToken
        {
            UserId = user.Id,
            TokenHash = Hash(refreshToken),
            ExpiresAt = now.AddDays(settings.RefreshTokenDays).ToUnixTimeMilliseconds(),
        });
        await db.SaveChangesAsync();
        // The lifetime is handed out in seconds: 60 minutes become 3600.
        return new TokenPair(user.UserName ?? "", accessToken, refreshToken, settings.AccessTokenMinutes * 60);
    }

    /// <summary>Uses up a refresh token; the user it belongs to, or null when it is unknown, used or expired.</summary>
    public async Task<string?> Redeem(string refreshToken)
    {
        var hash = Hash(refreshToken);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var stored = await db.RefreshTokens.SingleOrDefaultAsync(t => t.TokenHash == hash);
        // A token is already expired at the exact millisecond of ExpiresAt.
        if (stored == null || stored.Revoked || stored.ExpiresAt <= now)
        {
            return null;
        }

        // Two requests with the same token can both pass the check above. The condition on Revoked
        // lets one update change the row and get 1; the other gets 0 and returns null.
        var used = await db.RefreshTokens
            .Where(t => t.Id == stored.Id && !t.Revoked)
            .ExecuteUpdateAsync(s => s.SetProperty(t => t.Revoked, true));
        return used == 1 ? stored.UserId : null;
    }

    public Task RevokeAll(string userId) =>
        db.RefreshTokens.Where(t => t.UserId == userId).ExecuteUpdateAsync(s => s.SetProperty(t => t.Revoked, true));

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same text again, because Redeem
    /// finds the row by comparing hashes.
    /// </summary>
    private static string Hash(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
