using System.Globalization;

namespace Kaudi.Core.Multiplayer;

/// <summary>Application versions compared by their dot-separated numbers, so "1.10" is newer than "1.9".</summary>
public static class VersionText
{
    private const int MAX_COMPONENTS = 8;

    /// <summary>Negative, zero or positive as <paramref name="version"/> is older than, equal to or newer than <paramref name="other"/>; null when either does not parse.</summary>
    public static int? Compare(string? version, string? other)
    {
        if (!TryParse(version, out var a) || !TryParse(other, out var b))
        {
            return null;
        }

        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : 0;
            var y = i < b.Length ? b[i] : 0;
            if (x != y)
            {
                return x < y ? -1 : 1;
            }
        }

        return 0;
    }

    private static bool TryParse(string? text, out long[] components)
    {
        components = [];
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var parts = text.Trim().Split('.');
        if (parts.Length > MAX_COMPONENTS)
        {
            return false;
        }

        components = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Length == 0 || !long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out components[i]))
            {
                return false;
            }
        }

        return true;
    }
}
