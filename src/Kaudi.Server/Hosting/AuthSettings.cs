namespace Kaudi.Server.Hosting;

/// <summary>
/// Section "Auth". <see cref="SigningKey"/> signs the access tokens: every process behind one address
/// needs the same one. When it is empty a random key is made at start, valid for that process only.
/// </summary>
public sealed class AuthSettings
{
    public const string SECTION = "Auth";
    public const int MIN_SIGNING_KEY_LENGTH = 32;

    public string SigningKey { get; set; } = "";

    public string Issuer { get; set; } = "kaudi";

    public string Audience { get; set; } = "kaudi";

    public int AccessTokenMinutes { get; set; } = 60;

    public int RefreshTokenDays { get; set; } = 60;

    /// <summary>Failed password checks before an account is locked for a while.</summary>
    public int MaxFailedSignIns { get; set; } = 10;
}
