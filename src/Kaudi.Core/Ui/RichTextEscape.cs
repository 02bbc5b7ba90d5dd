namespace Kaudi.Core.Ui;

/// <summary>
/// Makes outside text (a device or player name) safe to put into rich text: a zero-width space after
/// every "&lt;" keeps it from opening a tag, and the text still reads the same.
/// </summary>
public static class RichTextEscape
{
    public static string Escape(string text) => text.Replace("<", "<\u200B", StringComparison.Ordinal);
}
