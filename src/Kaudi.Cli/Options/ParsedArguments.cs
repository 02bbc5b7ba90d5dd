using System.Globalization;

namespace Kaudi.Cli.Options;

/// <summary>The options of one command line, each value checked as it is taken.</summary>
public sealed class ParsedArguments(IReadOnlyDictionary<string, string?> values)
{
    private static readonly string[] SPECIAL_FOLDERS = ["/dev/", "/proc/", "/sys/"];

    public bool Has(string option) => values.ContainsKey(option);

    public string? Text(string option) => values.TryGetValue(option, out var value) ? value : null;

    public int Int(string option, int min, int max, int absent)
    {
        if (Text(option) is not { } text)
        {
            return absent;
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new OptionsException($"{option} must be a whole number from {min} to {max}, not '{text}'");
    }

    /// <summary>A number with a point as decimal separator, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double Double(string option, double min, double max, double absent)
    {
        if (Text(option) is not { } text)
        {
            return absent;
        }

        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max
            ? value
            : throw new OptionsException(string.Create(CultureInfo.InvariantCulture, $"{option} must be a number from {min} to {max}, not '{text}'"));
    }

    /// <summary>A file to be written: a path that is not empty, not a folder and not a device.</summary>
    public string? OutputFile(string option)
    {
        if (Text(option) is not { } path)
        {
            return null;
        }

        CheckNotSpecial(option, path);
        if (Directory.Exists(path))
        {
            throw new OptionsException($"{option}: '{path}' is a folder");
        }

        return path;
    }

    /// <summary>The text of a file to be read: a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public string? InputFile(string option, int maxBytes)
    {
        if (Text(option) is not { } path)
        {
            return null;
        }

        CheckNotSpecial(option, path);
        if (Directory.Exists(path))
        {
            throw new OptionsException($"{option}: '{path}' is a folder");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[maxBytes + 1];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
            }

            if (length > maxBytes)
            {
                throw new OptionsException($"{option}: '{path}' is larger than {maxBytes} bytes");
            }

            return new System.Text.UTF8Encoding(false, true).GetString(buffer, 0, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            throw new OptionsException($"{option}: cannot read '{path}': {e.Message}");
        }
    }

    private static void CheckNotSpecial(string option, string path)
    {
        if (path.Trim().Length == 0)
        {
            throw new OptionsException($"{option} needs a file name, not an empty one");
        }

        var full = Path.GetFullPath(path);
        try
        {
            full = File.ResolveLinkTarget(full, true)?.FullName ?? full;
        }
        catch (IOException)
        {
            // A broken or looping link: opening it fails with its own message.
        }

        if (SPECIAL_FOLDERS.Any(folder => full.StartsWith(folder, StringComparison.Ordinal)))
        {
            throw new OptionsException($"{option}: '{path}' is a device or system file, not a file of its own");
        }
    }
}
