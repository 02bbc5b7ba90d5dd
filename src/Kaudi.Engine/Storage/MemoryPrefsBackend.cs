namespace Kaudi.Engine.Storage;

/// <summary>Settings kept in memory only; the last written set is what a later read returns.</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private Dictionary<string, PrefValue> mStored = [];

    public string? ReadProblem => null;

    public IReadOnlyList<string> DroppedEntries => [];

    public int WriteCount { get; private set; }

    public IReadOnlyDictionary<string, PrefValue> Read() => new Dictionary<string, PrefValue>(mStored);

    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        mStored = new Dictionary<string, PrefValue>(values);
        WriteCount++;
    }
}
