using System.Globalization;

namespace Kaudi.Core.Multiplayer;

/// <summary>The ordered key/value pairs a message is built from; keys may repeat (lists).</summary>
public sealed class MessagePairs : List<KeyValuePair<string, string>>
{
    public MessagePairs Add(string key, string value)
    {
        Add(new KeyValuePair<string, string>(key, value));
        return this;
    }

    public MessagePairs Add(string key, int value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    public MessagePairs Add(string key, uint value) => Add(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Booleans travel as "True" and "False".</summary>
    public MessagePairs Add(string key, bool value) => Add(key, value ? "True" : "False");
}
