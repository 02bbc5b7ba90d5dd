using Kaudi.Core.Game;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>Every key the game stores: the settings and the saved game.</summary>
public static class StoredKeys
{
    public static IReadOnlyList<StoredKey> All { get; } = [.. SettingsKeys.All, .. SavedGameKeys.All];
}
