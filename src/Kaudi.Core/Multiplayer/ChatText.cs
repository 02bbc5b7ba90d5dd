using System.Text.RegularExpressions;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// A chat line on its way: what the wire carries (the sender's "[name]: " and the text, escaped once
/// with the five XML entities, as every peer sends it) and what each device shows (the name of the
/// participant the line came from and the text exactly as typed, safe inside rich text).
/// </summary>
public static partial class ChatText
{
    /// <summary>The longest text of one line, in UTF-16 units; longer input is cut.</summary>
    public const int MAX_LENGTH = 200;

    /// <summary>The text cut to <see cref="MAX_LENGTH"/>, never in the middle of a surrogate pair.</summary>
    public static string Cut(string text)
    {
        if (text.Length <= MAX_LENGTH)
        {
            return text;
        }

        var end = char.IsHighSurrogate(text[MAX_LENGTH - 1]) ? MAX_LENGTH - 1 : MAX_LENGTH;
        return text[..end];
    }

    public static string Prefix(string name) => "[" + name + "]: ";

    /// <summary>The wire form of a typed line from <paramref name="name"/>.</summary>
    public static string ForWire(string name, string text) =>
        (Prefix(name) + text).Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal)
            .Replace(">", "&gt;", StringComparison.Ordinal).Replace("\"", "&quot;", StringComparison.Ordinal).Replace("'", "&apos;", StringComparison.Ordinal);

    /// <summary>
    /// What the participant named <paramref name="senderName"/> typed, from the wire form: the five
    /// entities undone once, and the sender's own prefix taken off when it is there (the shown
    /// prefix is built from the participant, so a line cannot pass itself off as another's).
    /// </summary>
    public static string Typed(string wire, string senderName)
    {
        var line = Entity().Replace(wire, match => match.Groups[1].Value switch
        {
            "amp" => "&",
            "lt" => "<",
            "gt" => ">",
            "quot" => "\"",
            _ => "'",
        });
        var prefix = Prefix(senderName);
        return Cut(line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : line);
    }

    /// <summary>The line as shown: the sender in bold, then the text as typed; no markup of either takes effect.</summary>
    public static string Shown(string name, string text) =>
        "<b>" + RichTextEscape.Escape("[" + name + "]") + "</b>: " + RichTextEscape.Escape(text);

    [GeneratedRegex("&(amp|lt|gt|quot|apos);", RegexOptions.CultureInvariant)]
    private static partial Regex Entity();
}
