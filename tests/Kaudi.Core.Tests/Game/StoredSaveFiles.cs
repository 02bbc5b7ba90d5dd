using System.Text.Json.Nodes;
using Kaudi.Core.Tests.Ui;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Game;

/// <summary>Stores written by the window before the stored-key table, copied to a fresh folder and changed as a test needs.</summary>
internal sealed class StoredSaveFiles : IDisposable
{
    public const string CHAUPAR = "chaupar-two-seats-group.json";
    public const string LUDO = "ludo-three-seats.json";

    private readonly string mFolder = Directory.CreateTempSubdirectory("kaudi-save-").FullName;

    public StoredSaveFiles(string name, Action<JsonObject>? change = null)
    {
        var store = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Game", "StoresWrittenBefore", name)))!.AsObject();
        change?.Invoke(store);
        File.WriteAllText(StorePath, store.ToJsonString());
    }

    public string StorePath => Path.Combine(mFolder, "prefs.json");

    /// <summary>The saved game's entries as they stand on disk, as JSON text by key.</summary>
    public IReadOnlyDictionary<string, string> SavedGameEntries() =>
        JsonNode.Parse(File.ReadAllText(StorePath))!.AsObject()
            .Where(entry => entry.Key.StartsWith("saved_game_", StringComparison.Ordinal) || entry.Key == "can_load_game")
            .ToDictionary(entry => entry.Key, entry => entry.Value?.ToJsonString() ?? "null");

    /// <summary>The app over the store with the variant screen opened and the load button pressed (when it is shown).</summary>
    public ScreenDriver OpenAndLoad(bool loadButtonShown = true)
    {
        var driver = new ScreenDriver(new JsonFilePrefsBackend(StorePath));
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        Assert.True(!loadButtonShown || driver.Visible("GameVariantsPanel/LoadGameButton"));
        if (driver.Visible("GameVariantsPanel/LoadGameButton"))
        {
            driver.Click("GameVariantsPanel/LoadGameButton");
        }

        return driver;
    }

    public void Dispose() => Directory.Delete(mFolder, true);
}
