/*
 * Tests how stored settings and saved games survive bad data, from single wrong entries to a file
 * that cannot be parsed or written. StoredSaveFiles prepares a store on disk, optionally altered
 * by a callback, and an app is then opened on it and driven through its screens. The rule under
 * test is that damage stays local: a bad entry loses only itself, and a bad store never stops
 * play. The random test checks this against Valid, a separate statement of which entries a key
 * accepts.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Core.Tests.Game;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Services;

public class StoredSettingsTests
{
    private static readonly IReadOnlyList<StoredKey> TABLE = [.. SettingsKeys.All, .. SavedGameKeys.All];

    /// <summary>
    /// An entry is an object with one member, whose name gives the type: i for int, f for float, s
    /// for string. The cases cover wrong shapes, wrong types, unknown names and values out of
    /// range. 4294967296 is 2 to the power 32, which would turn into 0 if it were cut to 32 bits.
    /// </summary>
    public static TheoryData<string, string> WrongEntries => new()
    {
        { GameController.SETTINGS_FAST_ANIMATIONS, "null" },
        { GameController.SETTINGS_FAST_ANIMATIONS, "{\"i\": 2}" },
        { GameController.SETTINGS_FAST_ANIMATIONS, "{\"s\": \"1\"}" },
        { GameController.SETTINGS_PIECE_TYPE, "{\"i\": 4}" },
        { GameController.SETTINGS_PIECE_TYPE, "{\"i\": 4294967296}" },
        { GameController.SETTINGS_PIECE_TYPE, "[1]" },
        { GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, "{\"i\": 0}" },
        { "game_setup_board_variant_3_player1_color_r", "{\"f\": 1.5}" },
        { "game_setup_board_variant_3_player1_color_r", "{\"i\": 1}" },
        { "game_setup_board_variant_3_player1_name", "{\"s\": \"" + new string('x', 100_000) + "\"}" },
        { "game_setup_board_variant_3_player1_name", "{\"q\": \"x\"}" },
        { Kaudi.Core.Ui.GameSetupUI.LAST_AI_NAME, "{\"i\": -5}" },
    };

    [Theory]
    [MemberData(nameof(WrongEntries))]
    public void AWrongEntryFallsBackAloneIsReportedOnceAndTheSavedGameStillLoads(string key, string entry)
    {
        using var files = new StoredSaveFiles(StoredSaveFiles.LUDO, store => store[key] = JsonNode.Parse(entry));

        var driver = files.OpenAndLoad();

        var app = driver.App;
        var report = Assert.Single(app.Errors);
        Assert.Equal(("Prefs", "Read"), (report.Script, report.Method));
        Assert.EndsWith(";" + key, report.Message);
        Assert.False(report.ShowToast);
        var tableKey = SettingsKeys.All.Single(k => k.Name == key);
        // The entry may be gone or replaced by a usable value, but what is left must be one the
        // key accepts.
        Assert.False(app.Prefs.TryGet(key, out var left) && !tableKey.Accepts(left));
        Assert.Equal(GameController.GameState.Running, app.GameController.gameState);
        // Another setting and the saved player's name still read correctly, so the fallback did
        // not spread beyond the one key.
        Assert.True(SettingsKeys.AutoThrow.Read(app.Prefs));
        Assert.Equal("खिलाड़ी", app.GameController.GetPlayer(1).playerName);
    }

    [Fact]
    public void AStoreThatDoesNotParseTellsThePlayerOnceInHindi()
    {
        using var files = new StoredSaveFiles(StoredSaveFiles.LUDO);
        // The JSON breaks off in mid-object, so nothing in the file can be used, and the saved
        // game is lost with the settings.
        File.WriteAllText(files.StorePath, "{\"settings_auto_throw\": {\"i\": 1");

        var driver = new Ui.ScreenDriver(new JsonFilePrefsBackend(files.StorePath));

        Assert.Equal(StoreProblems.SETTINGS_NOT_READ_TEXT, driver.App.Toast.text);
        // An empty queue shows that the player is told once, not once per missing setting.
        Assert.Equal(0, driver.App.Toast.queuedCount);
        Assert.False(driver.App.GameController.CanLoadGame);
        Assert.StartsWith("store-unreadable", Assert.Single(driver.App.Errors).Message);
    }

    [Fact]
    public void AStoreThatCannotBeWrittenTellsThePlayerOnceAndTheGameGoesOn()
    {
        using var files = new StoredSaveFiles(StoredSaveFiles.LUDO);
        File.Delete(files.StorePath);
        // A directory at the file's path makes every attempt to write the store fail.
        Directory.CreateDirectory(files.StorePath);
        var driver = new Ui.ScreenDriver(new JsonFilePrefsBackend(files.StorePath));
        driver.App.Tick(5);

        driver.Click("MainMenuPanel/Menu/Settings");
        driver.Click("SettingsPanel/ScrollView/Viewport/Content/AutoThrowToggle");
        driver.Click("SettingsPanel/BackButton");
        // A second change causes another failed save, which must add neither a second report nor a
        // second toast.
        driver.Click("MainMenuPanel/Menu/Settings");
        driver.Click("SettingsPanel/ScrollView/Viewport/Content/AutoMoveToggle");
        driver.Click("SettingsPanel/BackButton");

        Assert.Equal(StoreProblems.SETTINGS_NOT_SAVED_TEXT, driver.App.Toast.text);
        Assert.Equal(0, driver.App.Toast.queuedCount);
        Assert.Single(driver.App.Errors, e => e.Method == "Write");
        // Both changes hold in memory for this session although neither reached the disk.
        Assert.True(SettingsKeys.AutoThrow.Read(driver.App.Prefs));
        Assert.True(SettingsKeys.AutoMove.Read(driver.App.Prefs));
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant3");
        driver.Click("GameSetupPanel/PlayButton");
        Assert.Equal(GameController.GameState.Running, driver.App.GameController.gameState);
    }

    [Fact]
    public void RandomValuesOverEveryStoredKeyNeverStopTheGameAndValidOnesAreKept()
    {
        // The fixed seed repeats the same values on every run, so a failure can be reproduced.
        var random = new Random(11);
        const int ROUNDS = 50;
        const int VALUES_PER_ROUND = 300;
        var checkedValues = 0;
        for (var round = 0; round < ROUNDS; round++)
        {
            var entries = new Dictionary<string, JsonNode?>();
            using var files = new StoredSaveFiles(round % 2 == 0 ? StoredSaveFiles.CHAUPAR : StoredSaveFiles.LUDO, store =>
            {
                for (var i = 0; i < VALUES_PER_ROUND; i++)
                {
                    var key = TABLE[random.Next(TABLE.Count)];
                    var entry = RandomEntry(random, key);
                    // A JsonNode can have only one parent, so the store gets a clone and the
                    // original is kept for the check. When a key is drawn twice in a round, the
                    // later entry replaces the earlier one in both places.
                    store[key.Name] = entry?.DeepClone();
                    entries[key.Name] = entry;
                }
            });

            var driver = new Ui.ScreenDriver(new JsonFilePrefsBackend(files.StorePath));
            var app = driver.App;
            foreach (var key in TABLE.Where(k => entries.ContainsKey(k.Name)))
            {
                checkedValues++;
                // A valid value must be kept exactly. An invalid one is checked only for settings
                // keys; for saved-game keys the test just requires that loading and playing on do
                // not throw.
                if (Valid(entries[key.Name], key) is { } value)
                {
                    Assert.True(app.Prefs.TryGet(key.Name, out var kept) && kept == value, key.Name + " lost its valid value");
                }
                else if (SettingsKeys.All.Contains(key))
                {
                    Assert.False(app.Prefs.TryGet(key.Name, out var left) && !key.Accepts(left), key.Name + " kept a value it does not accept");
                }
            }

            driver.Click("MainMenuPanel/Menu/Singleplayer");
            // The button shows only if the damaged save can still be loaded, so both outcomes are
            // accepted.
            if (driver.Visible("GameVariantsPanel/LoadGameButton"))
            {
                driver.Click("GameVariantsPanel/LoadGameButton");
            }

            app.Advance(5);
        }

        // 50 rounds of 300 draws make 15,000, less the repeats within a round. The lower bound
        // ensures that the loop really checked a large number of values.
        Assert.True(checkedValues >= 10_000, checkedValues + " values");
    }

    private static JsonNode? RandomEntry(Random random, StoredKey key)
    {
        // Picks a number in or just outside the valid range. Next excludes its upper bound, so Max
        // + 3 reaches Max + 2, and a flag gets -1 to 2.
        var near = key switch
        {
            IntKey k => random.Next(k.Min - 2, k.Max + 3),
            FlagKey => random.Next(-1, 3),
            _ => random.Next(-3, 4),
        };
        // Eight of the twelve outcomes ignore the key's kind, among them null, an array, an int
        // above int.MaxValue and 1e39, which is too large for a float. The other four use the
        // right kind with a value near its limits, so that valid entries occur often enough.
        return random.Next(12) switch
        {
            0 => null,
            1 => JsonNode.Parse("[1, 2]"),
            2 => new JsonObject { ["s"] = new string('n', random.Next(0, 3) == 0 ? 200 : random.Next(0, 20)) },
            3 => new JsonObject { ["f"] = random.NextDouble() * 2 - 0.5 },
            4 => new JsonObject { ["i"] = random.Next() - (int.MaxValue / 2) },
            5 => new JsonObject { ["i"] = (long)int.MaxValue + random.Next(1, 10) },
            6 => new JsonObject { ["q"] = 1 },
            7 => JsonNode.Parse("{\"f\": 1e39}"),
            _ => key.Kind switch
            {
                PrefKind.Float => new JsonObject { ["f"] = Math.Round(random.NextDouble() * 1.2 - 0.1, 3) },
                PrefKind.String => new JsonObject { ["s"] = "नाम " + near.ToString(CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["i"] = near },
            },
        };
    }

    /// <summary>The value a key accepts from an entry, or null when the entry is not one.</summary>
    private static PrefValue? Valid(JsonNode? entry, StoredKey key)
    {
        // An array, a null or an object with more than one member is never a value.
        if (entry is not JsonObject { Count: 1 } entryObject)
        {
            return null;
        }

        var (kind, node) = entryObject.First();
        // TryGetValue fails for a number beyond the int range, and the float limit is tested
        // before the cast, which would otherwise give infinity. A null member has no kind and
        // falls through to null.
        PrefValue? value = (kind, node?.GetValueKind()) switch
        {
            ("i", System.Text.Json.JsonValueKind.Number) when node!.AsValue().TryGetValue<int>(out var i) => PrefValue.Of(i),
            ("f", System.Text.Json.JsonValueKind.Number) when node!.GetValue<double>() is var f && Math.Abs(f) <= float.MaxValue => PrefValue.Of((float)f),
            ("s", System.Text.Json.JsonValueKind.String) => PrefValue.Of(node!.GetValue<string>()),
            _ => null,
        };
        // The right type is not enough; the key's own limits decide last.
        return value is { } v && key.Accepts(v) ? v : null;
    }
}
