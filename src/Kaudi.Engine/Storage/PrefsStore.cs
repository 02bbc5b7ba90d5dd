namespace Kaudi.Engine.Storage;

/// <summary>Typed settings over a backend. A bool is stored as the int 1 or 0 and reads true only for 1.</summary>
public sealed class PrefsStore
{
    private readonly IPrefsBackend mBackend;
    private readonly Dictionary<string, PrefValue> mValues;
    private bool mDirty;

    public PrefsStore(IPrefsBackend backend)
    {
        mBackend = backend;
        mValues = new Dictionary<string, PrefValue>(backend.Read());
    }

    public IPrefsBackend Backend => mBackend;

    public IReadOnlyCollection<string> Keys => mValues.Keys;

    public bool HasKey(string key) => mValues.ContainsKey(key);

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

    /// <summary>Writes pending changes to permanent storage now.</summary>
    public void SaveToDisk()
    {
        if (!mDirty)
        {
            return;
        }

        mBackend.Write(mValues);
        mDirty = false;
    }

    private void Set(string key, PrefValue value)
    {
        if (mValues.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        mValues[key] = value;
        mDirty = true;
    }
}
