namespace Kaudi.Desktop.Text;

/// <summary>A stretch of text in one style.</summary>
internal readonly record struct TextSpan(string Text, TextStyle Style);
