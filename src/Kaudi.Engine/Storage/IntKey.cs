namespace Kaudi.Engine.Storage;

/// <summary>A whole number from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed class IntKey(string name, int defaultValue, int min, int max) : StoredKey(name, PrefKind.Int)
{
    public int Default { get; } = defaultValue;

    public int Min { get; } = min;

    public int Max { get; } = max;

    public int Read() => Read(Prefs.Current);

    public int Read(PrefsStore store) => Read(store, Default);

    /// <summary>For a key whose default depends on where it is read.</summary>
    public int Read(PrefsStore store, int fallback) =>
        store.TryGet(Name, out var value) && Accepts(value) ? value.IntValue : fallback;

    public void Write(int value) => Write(Prefs.Current, value);

    public void Write(PrefsStore store, int value) => store.Save(Name, value);

    protected override bool InRange(PrefValue value) => value.IntValue >= Min && value.IntValue <= Max;
}
