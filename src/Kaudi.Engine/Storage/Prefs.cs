/*
 * Forwards typed reads and writes to the PrefsStore of the current app, which is looked up again
 * on each call, so nothing is cached here. Without a current app the calls throw
 * InvalidOperationException. Saved values change only the store's memory until SaveToDisk hands
 * them to its backend.
 */
namespace Kaudi.Engine.Storage;

/// <summary>The stored settings of the current app.</summary>
public static class Prefs
{
    /// <summary>The store of the app current on this thread.</summary>
    public static PrefsStore Current => EngineApp.CurrentEngine?.Prefs ?? throw new InvalidOperationException("no current app");

    private static PrefsStore Store => Current;

    public static void Save(string key, int value) => Store.Save(key, value);

    public static void Save(string key, float value) => Store.Save(key, value);

    public static void Save(string key, string value) => Store.Save(key, value);

    /// <summary>
    /// Shares the int kind: true saved here reads as 1 through the int overload of Load.
    /// </summary>
    public static void Save(string key, bool value) => Store.Save(key, value);

    /// <summary>
    /// An entry of another kind is not converted: a key saved as a float gives the default here.
    /// </summary>
    public static int Load(string key, int defaultValue) => Store.Load(key, defaultValue);

    public static float Load(string key, float defaultValue) => Store.Load(key, defaultValue);

    public static string Load(string key, string defaultValue) => Store.Load(key, defaultValue);

    public static bool Load(string key, bool defaultValue) => Store.Load(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SaveToDisk() => Store.SaveToDisk();
}
