namespace Kaudi.Engine.Storage;

/// <summary>A yes/no value stored as the int 1 or 0.</summary>
public sealed class FlagKey(string name, bool defaultValue) : StoredKey(name, PrefKind.Int)
{
    public bool Default { get; } = defaultValue;

    public bool Read() => Read(Prefs.Current);

    public bool Read(PrefsStore store) => Read(store, Default);

    /// <summary>For a screen that shows an absent value otherwise than the game reads it.</summary>
    public bool Read(PrefsStore store, bool fallback) =>
        store.TryGet(Name, out var value) && Accepts(value) ? value.IntValue == 1 : fallback;

    public void Write(bool value) => Write(Prefs.Current, value);

    public void Write(PrefsStore store, bool value) => store.Save(Name, value);

    protected override bool InRange(PrefValue value) => value.IntValue is 0 or 1;
}
