namespace Kaudi.Contracts.Accounts;

/// <summary>A bearer access token and the refresh token that signs in again without the password.</summary>
public sealed record TokenPair(string UserName, string AccessToken, string RefreshToken, int ExpiresInSeconds);
