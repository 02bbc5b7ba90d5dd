using System.Globalization;
using System.Text.Json;

namespace Kaudi.Engine.Storage;

/// <summary>
/// Settings in one JSON file. A write goes to a temporary file that is flushed and then renamed over
/// the store, so a crash leaves either the old or the new store. An entry whose value cannot be read
/// is left out, and written back as it was until its key gets a value; a store that does not parse at all is moved aside (the last few are kept) and the
/// game starts with defaults.
/// </summary>
public sealed class JsonFilePrefsBackend : IPrefsBackend
{
    /// <summary>A store larger than this is not read (a real one is a few kilobytes).</summary>
    public const long MAX_BYTES = 16 << 20;

    /// <summary>How many stores moved aside are kept.</summary>
    public const int KEPT_UNREADABLE = 3;

    private const string UNREADABLE = ".unreadable-";

    private readonly Func<string, Stream> mOpenTemporary;
    private List<string> mDropped = [];
    private Dictionary<string, string> mUnreadable = [];

    /// <param name="path">The store's file.</param>
    /// <param name="openTemporary">Opens the temporary file a write goes to; tests pass one that fails.</param>
    public JsonFilePrefsBackend(string path, Func<string, Stream>? openTemporary = null)
    {
        Path = path;
        mOpenTemporary = openTemporary ?? (p => new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.None));
    }

    public string Path { get; }

    public string TemporaryPath => Path + ".tmp";

    public string? ReadProblem { get; private set; }

    public IReadOnlyList<string> DroppedEntries => mDropped;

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

    /// <summary>The stores moved aside so far, oldest first.</summary>
    public IReadOnlyList<string> UnreadableCopies()
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        if (!Directory.Exists(folder))
        {
            return [];
        }

        var prefix = System.IO.Path.GetFileName(Path) + UNREADABLE;
        return Directory.EnumerateFiles(folder, prefix + "*")
            .Select(file => (File: file, Number: CopyNumber(System.IO.Path.GetFileName(file), prefix)))
            .Where(copy => copy.Number > 0)
            .OrderBy(copy => copy.Number)
            .Select(copy => copy.File)
            .ToList();
    }

    public IReadOnlyDictionary<string, PrefValue> Read()
    {
        ReadProblem = null;
        mDropped = [];
        mUnreadable = [];
        RemoveStrayTemporary();
        if (Directory.Exists(Path))
        {
            ReadProblem = "store-is-a-folder";
            return new Dictionary<string, PrefValue>();
        }

        if (!File.Exists(Path))
        {
            return new Dictionary<string, PrefValue>();
        }

        byte[] bytes;
        try
        {
            if (new FileInfo(Path).Length > MAX_BYTES)
            {
                return MoveAside("too-large");
            }

            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadProblem = "store-not-readable;" + e.GetType().Name;
            return new Dictionary<string, PrefValue>();
        }

        try
        {
            return Parse(bytes);
        }
        catch (JsonException e)
        {
            return MoveAside(e.GetType().Name);
        }
    }

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        var temporary = TemporaryPath;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
            Directory.CreateDirectory(folder);
            using (var stream = mOpenTemporary(temporary))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Serialize(writer, values, mUnreadable);
                }

                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
            }

            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    private static int CopyNumber(string name, string prefix) =>
        int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0;

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write or start tries again.
        }
    }

    /// <summary>Writes the values, and the entries read but not understood as they were, unless their key has a value now.</summary>
    private static void Serialize(Utf8JsonWriter writer, IReadOnlyDictionary<string, PrefValue> values, Dictionary<string, string> unreadable)
    {
        writer.WriteStartObject();
        foreach (var key in values.Keys.Concat(unreadable.Keys).Distinct().Order(StringComparer.Ordinal))
        {
            if (!values.TryGetValue(key, out var value))
            {
                writer.WritePropertyName(key);
                writer.WriteRawValue(unreadable[key]);
                continue;
            }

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

    /// <summary>One entry: an object with the single member "i" (int), "f" (finite float) or "s" (string).</summary>
    private static PrefValue? Entry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        using var members = entry.EnumerateObject();
        if (!members.MoveNext())
        {
            return null;
        }

        var member = members.Current;
        if (members.MoveNext())
        {
            return null;
        }

        var value = member.Value;
        return member.Name switch
        {
            "i" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => PrefValue.Of(i),
            "f" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) => PrefValue.Of(f),
            "s" when value.ValueKind == JsonValueKind.String && ReadableText(value) is { } s => PrefValue.Of(s),
            _ => null,
        };
    }

    private static string? ReadableText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private Dictionary<string, PrefValue> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the store is not one JSON object");
        }

        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            if (Entry(property.Value) is { } value)
            {
                values[property.Name] = value;
                mDropped.Remove(property.Name);
            }
            else
            {
                values.Remove(property.Name);
                mDropped.Add(property.Name);
                mUnreadable[property.Name] = property.Value.GetRawText();
            }
        }

        return values;
    }

    private Dictionary<string, PrefValue> MoveAside(string reason)
    {
        var copies = UnreadableCopies();
        var number = copies.Count == 0 ? 1 : CopyNumber(System.IO.Path.GetFileName(copies[^1]), System.IO.Path.GetFileName(Path) + UNREADABLE) + 1;
        var aside = Path + UNREADABLE + number.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(Path, aside);
            foreach (var old in copies.Take(Math.Max(0, copies.Count + 1 - KEPT_UNREADABLE)))
            {
                DeleteQuietly(old);
            }

            ReadProblem = "store-unreadable;" + reason + ";moved-to-" + System.IO.Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReadProblem = "store-unreadable;" + reason + ";not-moved;" + e.GetType().Name;
        }

        return new Dictionary<string, PrefValue>();
    }

    private void RemoveStrayTemporary() => DeleteQuietly(TemporaryPath);
}
