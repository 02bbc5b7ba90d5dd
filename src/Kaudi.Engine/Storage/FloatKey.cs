namespace Kaudi.Engine.Storage;

/// <summary>A finite number from <see cref="Min"/> to <see cref="Max"/>.</summary>
public sealed class FloatKey(string name, float defaultValue, float min, float max) : StoredKey(name, PrefKind.Float)
{
    public float Default { get; } = defaultValue;

    public float Min { get; } = min;

    public float Max { get; } = max;

    public float Read() => Read(Prefs.Current);

    public float Read(PrefsStore store) => Read(store, Default);

    /// <summary>For a key whose default depends on where it is read.</summary>
    public float Read(PrefsStore store, float fallback) =>
        store.TryGet(Name, out var value) && Accepts(value) ? value.FloatValue : fallback;

    public void Write(float value) => Write(Prefs.Current, value);

    public void Write(PrefsStore store, float value) => store.Save(Name, value);

    protected override bool InRange(PrefValue value) =>
        float.IsFinite(value.FloatValue) && value.FloatValue >= Min && value.FloatValue <= Max;
}
