namespace Kaudi.Links.Online;

/// <summary>Where the refresh token of the last sign-in is kept for the next silent sign-in.</summary>
public interface IRefreshTokenStore
{
    string? Load();

    /// <summary>Keeps the token; null forgets it.</summary>
    void Save(string? token);
}
