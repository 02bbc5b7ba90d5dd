using System.Globalization;
using System.Text;
using System.Xml;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// A received message text read as its root's child elements (key, text) in document order. The
/// reader refuses document type definitions, expands no entities beyond the predefined five, and
/// stops at <see cref="MAX_TEXT_LENGTH"/> characters.
/// </summary>
public sealed class WireMessage
{
    public const int MAX_TEXT_LENGTH = 16 * 1024;

    private static readonly XmlReaderSettings READER_SETTINGS = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        MaxCharactersInDocument = MAX_TEXT_LENGTH,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = false,
        CloseInput = true,
    };

    private readonly List<KeyValuePair<string, string>> mPairs;

    private WireMessage(string root, List<KeyValuePair<string, string>> pairs)
    {
        Root = root;
        mPairs = pairs;
    }

    public string Root { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Pairs => mPairs;

    /// <summary>Reads a message text; false with the reader's complaint when it is no well-formed document.</summary>
    public static bool TryParse(string? text, out WireMessage? message, out string problem)
    {
        message = null;
        problem = "";
        if (string.IsNullOrEmpty(text))
        {
            problem = "Root element is missing.";
            return false;
        }

        if (text.Length > MAX_TEXT_LENGTH)
        {
            problem = "message-too-long-" + text.Length.ToString(CultureInfo.InvariantCulture);
            return false;
        }

        try
        {
            using var reader = XmlReader.Create(new StringReader(text), READER_SETTINGS);
            message = Read(reader);
            return true;
        }
        catch (XmlException exception)
        {
            problem = exception.Message;
            return false;
        }
    }

    /// <summary>The text of the first element with the key; null when there is none.</summary>
    public string? Get(string key)
    {
        foreach (var pair in mPairs)
        {
            if (pair.Key == key)
            {
                return pair.Value;
            }
        }

        return null;
    }

    public bool Has(string key) => Get(key) is not null;

    /// <summary>The texts of every element with the key, in document order.</summary>
    public List<string> GetAll(string key)
    {
        var values = new List<string>();
        foreach (var pair in mPairs)
        {
            if (pair.Key == key)
            {
                values.Add(pair.Value);
            }
        }

        return values;
    }

    /// <summary>A 32-bit integer in decimal digits with an optional leading sign, invariant culture.</summary>
    public bool TryGetInt(string key, out int value) => TryParseInt(Get(key), out value);

    public bool TryGetBool(string key, out bool value) => TryParseBool(Get(key), out value);

    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    /// <summary>"True" or "False" in any letter case, blanks around allowed.</summary>
    public static bool TryParseBool(string? text, out bool value) => bool.TryParse(text, out value);

    private static WireMessage Read(XmlReader reader)
    {
        reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element)
        {
            throw new XmlException("Root element is missing.");
        }

        var root = reader.LocalName;
        var pairs = new List<KeyValuePair<string, string>>();
        if (reader.IsEmptyElement)
        {
            reader.Read();
            ReadToEnd(reader);
            return new WireMessage(root, pairs);
        }

        var depth = reader.Depth;
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.NodeType == XmlNodeType.Element && reader.Depth == depth + 1)
            {
                var key = reader.LocalName;
                pairs.Add(new KeyValuePair<string, string>(key, ReadText(reader)));
                continue;
            }

            if (!reader.Read())
            {
                throw new XmlException("Unexpected end of file.");
            }
        }

        reader.Read();
        ReadToEnd(reader);
        return new WireMessage(root, pairs);
    }

    /// <summary>All text inside the element, nested elements included; leaves the reader after it.</summary>
    private static string ReadText(XmlReader reader)
    {
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return "";
        }

        var depth = reader.Depth;
        var text = new StringBuilder();
        reader.Read();
        while (!(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
        {
            if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace)
            {
                text.Append(reader.Value);
            }

            if (!reader.Read())
            {
                throw new XmlException("Unexpected end of file.");
            }
        }

        reader.Read();
        return text.ToString();
    }

    private static void ReadToEnd(XmlReader reader)
    {
        while (reader.Read())
        {
        }
    }
}
