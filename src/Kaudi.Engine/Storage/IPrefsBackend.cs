namespace Kaudi.Engine.Storage;

/// <summary>Permanent storage of the settings: read once at start, written as a whole.</summary>
public interface IPrefsBackend
{
    /// <summary>
    /// The stored settings; entries that cannot be read are left out (<see cref="DroppedEntries"/>),
    /// and a store that cannot be read at all gives an empty set and a <see cref="ReadProblem"/>.
    /// </summary>
    IReadOnlyDictionary<string, PrefValue> Read();

    /// <summary>Why the whole store could not be read on the last read, or null.</summary>
    string? ReadProblem { get; }

    /// <summary>The keys of the entries the last read left out because their values could not be read.</summary>
    IReadOnlyList<string> DroppedEntries { get; }

    /// <summary>Writes the whole set; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    void Write(IReadOnlyDictionary<string, PrefValue> values);
}
