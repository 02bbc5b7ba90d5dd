namespace Kaudi.Engine.Storage;

/// <summary>
/// Typed settings over a backend. A bool is stored as the int 1 or 0 and reads true only for 1.
/// A write that fails keeps every value in memory and is tried again by the next flush.
/// </summary>
public sealed class PrefsStore
{
    private readonly IPrefsBackend mBackend;
    private readonly Dictionary<string, PrefValue> mValues;
    private readonly HashSet<string> mRejected;
    private bool mDirty;

    public PrefsStore(IPrefsBackend backend)
    {
        mBackend = backend;
        mValues = new Dictionary<string, PrefValue>(backend.Read());
        mRejected = new HashSet<string>(backend.DroppedEntries, StringComparer.Ordinal);
    }

    public IPrefsBackend Backend => mBackend;

    public IReadOnlyCollection<string> Keys => mValues.Keys;

    /// <summary>True from a failed write until a write succeeds.</summary>
    public bool WriteFailing { get; private set; }

    /// <summary>Raised when a write fails after the last one succeeded (or none was made).</summary>
    public event Action<Exception>? WriteFailed;

    public bool HasKey(string key) => mValues.ContainsKey(key);

    public bool TryGet(string key, out PrefValue value) => mValues.TryGetValue(key, out value);

    /// <summary>
    /// Whether the store held an entry under <paramref name="key"/> that was dropped because it could
    /// not be read or its key did not accept it; saving the key again clears the mark.
    /// </summary>
    public bool WasRejected(string key) => mRejected.Contains(key);

    public void Save(string key, int value) => Set(key, PrefValue.Of(value));

    public void Save(string key, float value) => Set(key, PrefValue.Of(value));

    public void Save(string key, string value) => Set(key, PrefValue.Of(value));

    public void Save(string key, bool value) => Set(key, PrefValue.Of(value ? 1 : 0));

    public int Load(string key, int defaultValue) =>
        mValues.TryGetValue(key, out var value) && value.Kind == PrefKind.Int ? value.IntValue : defaultValue;

    public float Load(string key, float defaultValue) =>
        mValues.TryGetValue(key, out var value) && value.Kind == PrefKind.Float ? value.FloatValue : defaultValue;

    public string Load(string key, string defaultValue) =>
        mValues.TryGetValue(key, out var value) && value.Kind == PrefKind.String ? value.StringValue! : defaultValue;

    public bool Load(string key, bool defaultValue) => Load(key, defaultValue ? 1 : 0) == 1;

    public void DeleteKey(string key) => mDirty |= mValues.Remove(key);

    /// <summary>
    /// Drops every entry that its key in <paramref name="table"/> does not accept, so it reads as the
    /// key's default; entries of keys outside the table are kept. Returns the dropped keys.
    /// </summary>
    public IReadOnlyList<string> DropRejected(IEnumerable<StoredKey> table)
    {
        var dropped = new List<string>();
        foreach (var key in table)
        {
            if (mValues.TryGetValue(key.Name, out var value) && !key.Accepts(value))
            {
                mValues.Remove(key.Name);
                mRejected.Add(key.Name);
                dropped.Add(key.Name);
            }
        }

        return dropped;
    }

    /// <summary>Writes pending changes to permanent storage now; a failure is reported through <see cref="WriteFailed"/>.</summary>
    public void SaveToDisk()
    {
        if (!mDirty)
        {
            return;
        }

        try
        {
            mBackend.Write(mValues);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!WriteFailing)
            {
                WriteFailing = true;
                WriteFailed?.Invoke(e);
            }

            return;
        }

        mDirty = false;
        WriteFailing = false;
    }

    private void Set(string key, PrefValue value)
    {
        mRejected.Remove(key);
        if (mValues.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        mValues[key] = value;
        mDirty = true;
    }
}
