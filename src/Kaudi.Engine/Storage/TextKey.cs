namespace Kaudi.Engine.Storage;

/// <summary>A text of at most <see cref="MaxLength"/> characters.</summary>
public sealed class TextKey(string name, string defaultValue, int maxLength) : StoredKey(name, PrefKind.String)
{
    public string Default { get; } = defaultValue;

    public int MaxLength { get; } = maxLength;

    public string Read() => Read(Prefs.Current);

    public string Read(PrefsStore store) => Read(store, Default);

    /// <summary>For a key whose default depends on where it is read.</summary>
    public string Read(PrefsStore store, string fallback) =>
        store.TryGet(Name, out var value) && Accepts(value) ? value.StringValue! : fallback;

    public void Write(string value) => Write(Prefs.Current, value);

    public void Write(PrefsStore store, string value) => store.Save(Name, value);

    protected override bool InRange(PrefValue value) => value.StringValue is { } text && text.Length <= MaxLength;
}
