namespace Kaudi.Server.Storage;

/// <summary>A refresh token, kept only as its hash; used once, then replaced.</summary>
public sealed class RefreshToken
{
    public long Id { get; set; }

    public string UserId { get; set; } = "";

    public string TokenHash { get; set; } = "";

    public long ExpiresAt { get; set; }

    public bool Revoked { get; set; }
}
