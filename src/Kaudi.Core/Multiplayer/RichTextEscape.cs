namespace Kaudi.Core.Multiplayer;

/// <summary>Makes outside text (a participant's name) show as typed inside rich-text markup.</summary>
public static class RichTextEscape
{
    /// <summary>A zero-width space after every '&lt;' turns any tag into plain text that looks the same.</summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("<", "<\u200B", StringComparison.Ordinal);
}
