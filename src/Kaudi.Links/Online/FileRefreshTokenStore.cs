namespace Kaudi.Links.Online;

/// <summary>
/// Keeps the refresh token in a file only its owner may read, written to a temporary file and renamed,
/// so a crash never leaves half a token.
/// </summary>
public sealed class FileRefreshTokenStore(string path) : IRefreshTokenStore
{
    private const UnixFileMode OWNER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public string? Load()
    {
        try
        {
            var token = File.ReadAllText(path).Trim();
            return token.Length == 0 ? null : token;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void Save(string? token)
    {
        if (token == null)
        {
            File.Delete(path);
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OWNER_ONLY;
        }

        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(token);
        }

        File.Move(temporary, path, overwrite: true);
    }
}
