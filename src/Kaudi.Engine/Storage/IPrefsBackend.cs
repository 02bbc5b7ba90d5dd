namespace Kaudi.Engine.Storage;

/// <summary>Permanent storage of the settings: read once at start, written as a whole.</summary>
public interface IPrefsBackend
{
    /// <summary>The stored settings; a store that cannot be read gives an empty set and a problem.</summary>
    IReadOnlyDictionary<string, PrefValue> Read();

    /// <summary>What went wrong on the last read, or null.</summary>
    string? ReadProblem { get; }

    void Write(IReadOnlyDictionary<string, PrefValue> values);
}
