using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kaudi.Engine.Storage;

/// <summary>
/// Settings in one JSON file. A write goes to a temporary file that is flushed and then renamed over
/// the store, so a crash leaves either the old or the new store. A store that does not parse is moved
/// aside and the game starts with defaults.
/// </summary>
public sealed class JsonFilePrefsBackend(string path) : IPrefsBackend
{
    public string Path { get; } = path;

    public string? ReadProblem { get; private set; }

    /// <summary>The settings folder of the user: XDG_CONFIG_HOME or ~/.config, then "kaudi".</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return System.IO.Path.Combine(config, "kaudi", "prefs.json");
    }

    public IReadOnlyDictionary<string, PrefValue> Read()
    {
        ReadProblem = null;
        if (!File.Exists(Path))
        {
            return new Dictionary<string, PrefValue>();
        }

        try
        {
            return Parse(File.ReadAllText(Path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            var aside = Path + ".unreadable";
            File.Move(Path, aside, overwrite: true);
            ReadProblem = "store-unreadable;" + e.GetType().Name + ";moved-to-" + aside;
            return new Dictionary<string, PrefValue>();
        }
    }

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                Serialize(writer, values);
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, Path, overwrite: true);
    }

    private static Dictionary<string, PrefValue> Parse(string text)
    {
        var root = JsonNode.Parse(text)?.AsObject() ?? throw new FormatException("empty store");
        var values = new Dictionary<string, PrefValue>();
        foreach (var (key, node) in root)
        {
            var entry = node?.AsObject() ?? throw new FormatException("entry without value: " + key);
            if (entry.TryGetPropertyValue("i", out var i))
            {
                values[key] = PrefValue.Of(i!.GetValue<int>());
            }
            else if (entry.TryGetPropertyValue("f", out var f))
            {
                values[key] = PrefValue.Of(f!.GetValue<float>());
            }
            else if (entry.TryGetPropertyValue("s", out var s))
            {
                values[key] = PrefValue.Of(s!.GetValue<string>());
            }
            else
            {
                throw new FormatException("entry of unknown kind: " + key);
            }
        }

        return values;
    }

    private static void Serialize(Utf8JsonWriter writer, IReadOnlyDictionary<string, PrefValue> values)
    {
        writer.WriteStartObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            var value = values[key];
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    writer.WriteNumber("i", value.IntValue);
                    break;
                case PrefKind.Float:
                    writer.WriteNumber("f", value.FloatValue);
                    break;
                default:
                    writer.WriteString("s", value.StringValue);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }
}
