/*
 * Checks how stored games are loaded: impossible ones are refused and left on disk, valid ones
 * come back piece by piece and can be played out. StoredSaveFiles supplies a store, optionally
 * edited before the app sees it, and OpenAndLoad starts the app on it and loads the game. The
 * tests then compare the app with the stored entries or play on.
 */
using System.Text.Json.Nodes;
using Kaudi.Core.Game;

namespace Kaudi.Core.Tests.Game;

public class SavedGameCheckTests
{
    /// <summary>
    /// Each row is a key, the entry put in its place and the expected problem. An entry is judged
    /// by itself first and then against the rest: 500 fields moved is a bad-entry, while 150 passes
    /// that check and fails as moved-beyond-route. The type counts as well, so a current player of
    /// 1 stored under f instead of i is refused.
    /// </summary>
    public static TheoryData<string, string, string> ImpossibleFields => new()
    {
        { "saved_game_game_variant", "{\"i\": 9}", "bad-entry" },
        { "saved_game_board_type", "{\"i\": 0}", "bad-entry" },
        { "saved_game_board_type", "{\"i\": 2}", "board-of-another-variant" },
        { "saved_game_dice_type", "{\"i\": 7}", "bad-entry" },
        { "saved_game_number_of_dice", "{\"i\": 1}", "wrong-number-of-dice" },
        { "saved_game_number_of_dice", "{\"i\": 40}", "bad-entry" },
        { "saved_game_dice_0_points", "{\"i\": 3}", "long-dice-points" },
        { "saved_game_dice_1_points", "{\"i\": 9}", "bad-entry" },
        { "saved_game_max_pieces_on_field", "{\"i\": 0}", "bad-entry" },
        { "saved_game_movement_direction", "{\"i\": 5}", "bad-entry" },
        { "saved_game_player_2_is_playing", "{\"i\": 0}", "fewer-than-two-seats" },
        { "saved_game_current_player_id", "{\"i\": 3}", "current-seat-not-playing" },
        { "saved_game_current_player_id", "{\"i\": 9}", "bad-entry" },
        { "saved_game_current_player_id", "{\"f\": 1}", "bad-entry" },
        { "saved_game_finished_players_count", "{\"i\": 1}", "finished-places" },
        { "saved_game_player_1_has_finished", "{\"i\": 1}", "finished-places" },
        { "saved_game_player_1_piece_0_moved", "{\"i\": 500}", "bad-entry" },
        { "saved_game_player_1_piece_0_moved", "{\"i\": 150}", "moved-beyond-route" },
        { "saved_game_player_1_piece_1_moved", "{\"s\": \"x\"}", "bad-entry" },
        { "saved_game_player_1_piece_1_moved", "null", "bad-entry" },
        { "saved_game_player_2_piece_0_moved", "{\"i\": 17}", "group-apart" },
        { "saved_game_player_2_piece_2_group_id", "{\"i\": 3}", "bad-entry" },
        { "saved_game_player_1_color_r", "{\"f\": 7}", "bad-entry" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleFields))]
    public void AnImpossibleSaveIsRefusedKeptOnDiskAndANewGameCanStart(string key, string entry, string problem)
    {
        using var files = new StoredSaveFiles(StoredSaveFiles.CHAUPAR, store => store[key] = JsonNode.Parse(entry));
        // Taken before the app opens the store, to compare with after quitting.
        var before = files.SavedGameEntries();

        var driver = files.OpenAndLoad();

        Assert.Equal(GameController.GameState.Menu, driver.App.GameController.gameState);
        Assert.False(driver.Visible("GamePanel"));
        Assert.True(driver.Visible("GameVariantsPanel"));
        Assert.Equal(GameController.SAVED_GAME_REFUSED_TEXT, driver.App.Toast.text);
        // Exactly one error from LoadGame is allowed, and it must not ask for a toast itself,
        // since the refusal text is already shown.
        var refusal = Assert.Single(driver.App.Errors, e => e.Method == "LoadGame");
        Assert.StartsWith("saved-game-refused;" + problem, refusal.Message);
        Assert.False(refusal.ShowToast);
        // Quitting is a moment when the app could write its state, so the entries are compared
        // only after it.
        driver.Run(driver.App.OnApplicationQuit);
        Assert.Equal(before, files.SavedGameEntries());

        // The refused save must not block play, so a new game is started by clicks.
        driver.Click("GameVariantsPanel/Main/Variants/Variant3");
        driver.Click("GameSetupPanel/PlayButton");
        Assert.Equal(GameController.GameState.Running, driver.App.GameController.gameState);
    }

    [Theory]
    [InlineData(StoredSaveFiles.CHAUPAR)]
    [InlineData(StoredSaveFiles.LUDO)]
    public void ASaveWrittenBeforeTheKeyTableLoadsAsItWasAndPlaysToTheEnd(string name)
    {
        using var files = new StoredSaveFiles(name);
        // Read before loading, so the comparison uses the file as it was and not what the app may
        // write later.
        var stored = JsonNode.Parse(File.ReadAllText(files.StorePath))!.AsObject();

        var driver = files.OpenAndLoad();

        var app = driver.App;
        Assert.Empty(app.Errors);
        Assert.True(driver.Visible("GamePanel"));
        Assert.Equal(GameController.GameState.Running, app.GameController.gameState);
        foreach (var player in app.GameController.Players.Where(p => p.isPlaying))
        {
            foreach (var piece in player.Pieces)
            {
                // The keys count pieces from 0 while ids start at 1: piece 1 of seat 2 is stored
                // under saved_game_player_2_piece_0.
                var key = "saved_game_player_" + player.id + "_piece_" + (piece.id - 1);
                Assert.Equal((int)stored[key + "_moved"]!["i"]!, piece.moved);
                // A stored group id of 0 means the piece belongs to no group.
                Assert.Equal((int)stored[key + "_group_id"]!["i"]!, piece.group?.id ?? 0);
            }
        }

        var taps = new TapPlayer(app);
        // Time moves only when there is nothing to tap, and the limit ends a game that got stuck.
        for (var step = 0; step < 400_000 && app.GameController.gameState == GameController.GameState.Running; step++)
        {
            if (!taps.Act())
            {
                app.Advance(0.05f);
            }
        }

        Assert.Equal(GameController.GameState.Ended, app.GameController.gameState);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ASaveInAHumansMoveWithNoMoveLeftForTheDicePassesTheTurnOn()
    {
        using var files = new StoredSaveFiles(StoredSaveFiles.CHAUPAR, store =>
        {
            // With dice 0 to 2 all marked as used, the seat is in its move but has nothing left to
            // move with.
            for (var i = 0; i < 3; i++)
            {
                store["saved_game_dice_side_" + i + "_used"] = JsonNode.Parse("{\"i\": 1}");
            }
        });

        var driver = files.OpenAndLoad();

        var app = driver.App;
        Assert.Equal(GameController.GameState.Running, app.GameController.gameState);
        Assert.DoesNotContain(app.GameController.Players.SelectMany(p => p.Pieces), p => p.marked);
        var seat = app.GameController.CurrentPlayerId;
        var throwsBy = new List<int>();
        // Subscribed after loading, so only later throws are noted, each with the seat whose turn
        // it is.
        app.GameController.Thrown += () => throwsBy.Add(app.GameController.CurrentPlayerId);
        app.Advance(10);
        // A throw by another seat within the 10 seconds shows that the turn went on without a tap.
        Assert.Contains(throwsBy, id => id != seat);
        Assert.Empty(app.Errors);
    }
}
