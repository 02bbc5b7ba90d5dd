namespace Kaudi.Core.Services;

/// <summary>
/// A file of lines that never grows past <see cref="MAX_BYTES"/>: when a line would take it past,
/// the file becomes the one older file (".1") and a new file begins.
/// </summary>
public sealed class RotatingFile(string path)
{
    public const long MAX_BYTES = 1 << 20;

    public string path { get; } = path;

    public string olderPath => path + ".1";

    /// <summary>Appends a line; false when the file cannot be written.</summary>
    public bool Append(string line)
    {
        try
        {
            var text = line + "\n";
            var file = new FileInfo(path);
            if (file.Exists && file.Length + text.Length > MAX_BYTES)
            {
                File.Move(path, olderPath, true);
            }
            else if (!file.Exists)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            }

            File.AppendAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
