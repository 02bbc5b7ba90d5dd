/*
 * Keeps the refresh token in a property that tests can read directly.
 */
using Kaudi.Links.Online;

namespace Kaudi.Server.Tests.Online;

public sealed class MemoryTokenStore : IRefreshTokenStore
{
    public string? Token { get; set; }

    public string? Load() => Token;

    public void Save(string? token) => Token = token;
}
