namespace Kaudi.Engine.Storage;

/// <summary>
/// One entry of a table of stored keys: its name, the kind of value it holds and the values it
/// accepts. A value of another kind or out of range reads as the key's default.
/// </summary>
public abstract class StoredKey(string name, PrefKind kind)
{
    public string Name { get; } = name;

    public PrefKind Kind { get; } = kind;

    /// <summary>Whether a stored value is of this key's kind and within its range.</summary>
    public bool Accepts(PrefValue value) => value.Kind == Kind && InRange(value);

    /// <summary>The store holds a value under this key that the key does not accept, or held one that was dropped.</summary>
    public bool IsRejectedBy(PrefsStore store) =>
        store.WasRejected(Name) || (store.TryGet(Name, out var value) && !Accepts(value));

    protected abstract bool InRange(PrefValue value);

    public override string ToString() => Name;
}
