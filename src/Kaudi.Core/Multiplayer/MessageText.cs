using System.Text;
using System.Xml;

namespace Kaudi.Core.Multiplayer;

/// <summary>Writes the wire text of a pair list: root "m", one child per pair in order, no declaration.</summary>
public static class MessageText
{
    /// <summary>What stands in for a character that XML text cannot hold.</summary>
    public const char REPLACEMENT = '\uFFFD';

    private static readonly XmlWriterSettings WRITER_SETTINGS = new()
    {
        OmitXmlDeclaration = true,
        Indent = false,
        ConformanceLevel = ConformanceLevel.Document,
        NewLineHandling = NewLineHandling.Entitize,
        CheckCharacters = true,
    };

    public static string Build(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var text = new StringBuilder(128);
        using (var writer = XmlWriter.Create(text, WRITER_SETTINGS))
        {
            writer.WriteStartElement(MultiplayerMessage.MESSAGE);
            foreach (var pair in pairs)
            {
                writer.WriteStartElement(pair.Key);
                writer.WriteString(Clean(pair.Value));
                writer.WriteFullEndElement();
            }

            writer.WriteFullEndElement();
        }

        return text.ToString();
    }

    /// <summary>The text with control characters and lone surrogates replaced, so any XML writer takes it.</summary>
    public static string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        StringBuilder? cleaned = null;
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            var keep = 1;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                keep = 2;
            }
            else if (char.IsSurrogate(c) || !XmlConvert.IsXmlChar(c))
            {
                keep = 0;
            }

            if (keep == 0)
            {
                cleaned ??= new StringBuilder(value, 0, i, value.Length);
                cleaned.Append(REPLACEMENT);
            }
            else
            {
                cleaned?.Append(value, i, keep);
            }

            i += Math.Max(keep, 1) - 1;
        }

        return cleaned?.ToString() ?? value;
    }
}
