namespace Kaudi.Links.Online;

/// <summary>Keeps the refresh token for this run only.</summary>
public sealed class MemoryRefreshTokenStore : IRefreshTokenStore
{
    private string? mToken;

    public string? Load() => mToken;

    public void Save(string? token) => mToken = token;
}
