/*
 * Saves a game to key-value preferences, loads it into a second app over the same store, and
 * checks that play goes on from the same point. A typical test starts a game, drives it to a
 * chosen phase with AdvanceUntil or PlayUntil, then calls SaveAndLoad, which compares a text
 * snapshot from both sides. The store is the only thing the two apps share, so whatever the second
 * one knows has come through the saved keys. Other tests edit or delete stored keys between
 * SaveGame and LoadGame to pin down defaults, refusals and leftovers. Each app is worked on inside
 * its own AppScope, closed before the next app's scope opens.
 */
using System.Text.RegularExpressions;
using Kaudi.Core.Game;
using Kaudi.Core.Rules;
using Kaudi.Engine.Storage;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Game;

public class SavedGameTests
{
    /// <summary>
    /// Keys a save holds once per game, whatever the variant. The key test compares the full set,
    /// so a key added to or dropped from SaveGame has to change here too.
    /// </summary>
    private static readonly string[] GAME_KEYS =
    [
        "saved_game_game_variant", "saved_game_board_type", "saved_game_movement_direction",
        "saved_game_max_pieces_on_field", "saved_game_castle_fields_enabled",
        "saved_game_pieces_needs_capture_to_go_home", "saved_game_pieces_can_go_multiple_times",
        "saved_game_pieces_capture_bonus_turn", "saved_game_dice_throw_bonus_turn", "saved_game_team_play",
        "saved_game_all_pieces_needs_to_be_out_of_home", "saved_game_group_move_only_with_doublet",
        "saved_game_can_pass_turn", "saved_game_pieces_group_blocks_way", "saved_game_pieces_starts_outside_home",
        "saved_game_piece_enter_only_with_grace", "saved_game_first_piece_enter_with_any_throw",
        "saved_game_current_player_id", "saved_game_move_enabled", "saved_game_throw_enabled",
        "saved_game_ai_move_enabled", "saved_game_ai_throw_enabled", "saved_game_ignore_input",
        "saved_game_finished_players_count", "saved_game_dice_another_turn",
        "saved_game_piece_capture_another_turn", "saved_game_dice_throw_attempt",
        "saved_game_dice_another_turn_in_row", "saved_game_pass_turn_button_visibility", "can_load_game",
        "saved_game_dice_seed", "saved_game_dice_salt", "saved_game_dice_stream_position",
    ];

    /// <summary>
    /// Suffixes that follow "saved_game_player_&lt;id&gt;" for a seat that plays. "_is_playing" is
    /// left out because it is written for empty seats as well.
    /// </summary>
    private static readonly string[] SEAT_KEYS =
        ["_is_ai", "_name", "_color_r", "_color_g", "_color_b", "_has_finished", "_finished_as"];

    /// <summary>
    /// Suffixes that follow "saved_game_player_&lt;id&gt;_piece_&lt;i&gt;", with i running from 0
    /// to 3.
    /// </summary>
    private static readonly string[] PIECE_KEYS = ["_moved", "_captured_opponent_piece", "_group_id"];

    /// <summary>
    /// Snapshot lines starting with one of these are dropped before comparing, since a second app
    /// has its own clock and run counters and would differ there even after a perfect load.
    /// </summary>
    private static readonly string[] TIME_AND_RUN_LINES =
        ["timeSinceStartup", "elapsedTime", "gameLoaded", "startedSingleplayerGamesCount"];

    /// <summary>
    /// Each row gives a variant, the seats that play and the keys that depend on what is thrown:
    /// points for one die, points for three dice in Chaupar, or six cowrie faces in Pachisi. The
    /// seat lists have gaps, such as 1, 3, 5, so that seat ids cannot be mistaken for positions in
    /// a list.
    /// </summary>
    public static TheoryData<int, int[], string[]> KeySets => new()
    {
        {
            GameController.GAME_VARIANT_LUDO, [1, 2, 3, 4],
            ["saved_game_dice_type", "saved_game_number_of_dice", "saved_game_dice_side_0_used", "saved_game_dice_side_1_used",
                "saved_game_dice_side_2_used", "saved_game_dice_0_points", "saved_game_long_dice_type"]
        },
        {
            GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, [1, 3, 5],
            ["saved_game_dice_type", "saved_game_number_of_dice", "saved_game_dice_side_0_used", "saved_game_dice_side_1_used",
                "saved_game_dice_side_2_used", "saved_game_dice_0_points", "saved_game_long_dice_type"]
        },
        {
            GameController.GAME_VARIANT_CHAUPAR, [2, 4],
            ["saved_game_dice_type", "saved_game_number_of_dice", "saved_game_dice_side_0_used", "saved_game_dice_side_1_used",
                "saved_game_dice_side_2_used", "saved_game_dice_0_points", "saved_game_dice_1_points", "saved_game_dice_2_points",
                "saved_game_long_dice_type"]
        },
        {
            GameController.GAME_VARIANT_PACHISI, [1, 2],
            ["saved_game_dice_type", "saved_game_number_of_dice", "saved_game_dice_side_0_used", "saved_game_dice_side_1_used",
                "saved_game_dice_side_2_used", "saved_game_cowrie_0_facing_up", "saved_game_cowrie_1_facing_up",
                "saved_game_cowrie_2_facing_up", "saved_game_cowrie_3_facing_up", "saved_game_cowrie_4_facing_up",
                "saved_game_cowrie_5_facing_up", "saved_game_long_dice_type"]
        },
    };

    /// <summary>
    /// Builds the expected key set by hand and requires an exact match, so both a missing and a
    /// surplus key fail. A playing seat adds 7 seat keys and 4 × 3 piece keys, 19 in all, besides
    /// its "_is_playing" key.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeySets))]
    public void SaveWritesExactlyTheGameSeatAndThrowKeys(int variant, int[] seats, string[] diceKeys)
    {
        var app = GameSetup.Start(variant, seats: seats);
        using var scope = new AppScope(app);
        app.GameController.SaveGame();

        var expected = new List<string>(GAME_KEYS);
        // Runs over every seat of the board, not only those in the row, because empty seats are
        // stored as not playing.
        for (var id = 1; id <= app.GameController.PlayersCount; id++)
        {
            expected.Add("saved_game_player_" + id + "_is_playing");
        }

        foreach (var id in seats)
        {
            expected.AddRange(SEAT_KEYS.Select(k => "saved_game_player_" + id + k));
            for (var i = 0; i < 4; i++)
            {
                expected.AddRange(PIECE_KEYS.Select(k => "saved_game_player_" + id + "_piece_" + i + k));
            }
        }

        expected.AddRange(diceKeys);
        // "can_load_game" lacks the common prefix and must be named, while unrelated preferences
        // are filtered out. Sorting both sides makes the order of writing irrelevant.
        var written = app.Prefs.Keys.Where(k => k.StartsWith("saved_game_", StringComparison.Ordinal) || k == "can_load_game");
        Assert.Equal(expected.Order(StringComparer.Ordinal), written.Order(StringComparer.Ordinal));
        Assert.True(app.GameController.CanLoadGame);
        // The whole save must reach the backend in a single write, and starting the game must not
        // have written anything before it.
        Assert.Equal(1, ((MemoryPrefsBackend)app.Prefs.Backend).WriteCount);
    }

    /// <summary>
    /// Saves while a computer throw or move is pending and checks that the same action, by the same
    /// seat, is what happens first after loading.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingWhileTheComputerIsAboutToPlayResumesWithTheComputersThrowOrMove(bool aboutToMove)
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seed: 3, prefs: new MemoryPrefsBackend());
        app.Advance(40);
        var controller = app.GameController;
        // Both flags are tested, so the save falls where exactly one of the two actions is pending
        // and the expected event is unambiguous.
        AdvanceUntil(app, () => controller.AITurn && (aboutToMove
            ? controller.AIMoveEnabled && !controller.AIThrowEnabled
            : controller.AIThrowEnabled && !controller.AIMoveEnabled));

        var resumed = SaveAndLoad(app);

        var throwsBy = new List<int>();
        var movesBy = new List<int>();
        resumed.GameController.Thrown += () => throwsBy.Add(resumed.GameController.CurrentPlayerId);
        resumed.GameController.MoveMade += (piece, _, _) => movesBy.Add(piece.playerId);
        // Just over one AI_DELAY gives the pending action time to happen, yet must leave none for
        // a second, since Assert.Single allows only one event.
        resumed.Advance(GameController.AI_DELAY + 0.1f);
        // The first app has not advanced since the save, so its controller still names the seat
        // that was about to act.
        Assert.Equal(controller.CurrentPlayerId, Assert.Single(aboutToMove ? movesBy : throwsBy));
        Assert.Empty(aboutToMove ? throwsBy : movesBy);
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// Covers the human side before a throw: the dice must be on show, no piece marked, and the
    /// first tap must throw.
    /// </summary>
    [Fact]
    public void LeavingWhileAHumanIsAboutToThrowResumesWithTheDiceShown()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_CHAUPAR, seed: 4, seats: [1, 2], computers: false, prefs: new MemoryPrefsBackend());
        var taps = new TapPlayer(app);
        PlayUntil(app, taps, 30, () => app.GameController.IsLocalTurn && app.GameController.ThrowEnabled && app.DiceController.ready);

        var resumed = SaveAndLoad(app);

        Assert.Equal(DiceController.DiceState.Showed, resumed.DiceController.diceState);
        Assert.DoesNotContain(resumed.GameController.CurrentPlayer.Pieces, p => p.marked);
        resumed.Advance(1);
        // Counting starts after the second has passed, so the one throw counted is the one caused
        // by the tap.
        var thrown = 0;
        resumed.GameController.Thrown += () => thrown++;
        Assert.True(new TapPlayer(resumed).Act());
        Assert.Equal(1, thrown);
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// Covers the human side after a throw, going through a real file instead of memory so that the
    /// values also survive being written as JSON and read back.
    /// </summary>
    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, 5)]
    [InlineData(GameController.GAME_VARIANT_PACHISI, 6)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED, 7)]
    public void LeavingWhileAHumanHasAThrowToMoveResumesWithTheDiceHiddenAndThePiecesMarked(int variant, int seed)
    {
        var folder = Directory.CreateTempSubdirectory("kaudi-save-");
        try
        {
            var prefs = new JsonFilePrefsBackend(Path.Combine(folder.FullName, "prefs.json"));
            var app = GameSetup.Start(variant, seed, seats: [1, 2], computers: false, prefs: prefs);
            var taps = new TapPlayer(app);
            // Waits for the moment of choosing a piece: a move is due, no throw is, the possible
            // moves are not yet displayed and input is accepted.
            PlayUntil(app, taps, 30, () => app.GameController.IsLocalTurn && app.GameController.MoveEnabled
                && !app.GameController.ThrowEnabled && !app.MovePossibilities.isVisible && !app.GameController.IgnoreInput);
            var marked = MarkedPieces(app);
            Assert.NotEmpty(marked);

            // A second backend is opened on the same path, so the load depends on what is in the
            // file and not on anything the first backend holds.
            var resumed = SaveAndLoad(app, new JsonFilePrefsBackend(prefs.Path));

            Assert.Equal(marked, MarkedPieces(resumed));
            Assert.Equal(DiceController.DiceState.Hidden, resumed.DiceController.diceState);
            var moves = 0;
            resumed.GameController.MoveMade += (_, _, _) => moves++;
            var resumedTaps = new TapPlayer(resumed);
            // A move may need more than one tap, so up to 20 are tried, stopping at the first
            // move. No time is advanced between them.
            for (var i = 0; i < 20 && moves == 0; i++)
            {
                resumedTaps.Act();
            }

            Assert.Equal(1, moves);
            Assert.Empty(resumed.Errors);
        }
        finally
        {
            // Deletes the folder with its contents even when an assertion has thrown.
            folder.Delete(true);
        }
    }

    /// <summary>
    /// With passing true, the save is taken right after PassTurn with no time advanced, so the
    /// button is hidden on load and the turn changes within half a second. With passing false, the
    /// button is visible at once and the turn stays. Both cases end with a throw enabled and the
    /// dice shown.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APassInProgressIsCompletedAndAShownPassButtonComesBack(bool passing)
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_PACHISI, seats: [1, 2], computers: false, prefs: new MemoryPrefsBackend());
        // Read before PassTurn, as the later check compares against the seat that held the turn
        // before any pass.
        var saver = app.GameController.CurrentPlayerId;
        if (passing)
        {
            using var scope = new AppScope(app);
            app.GameController.PassTurn();
        }

        var resumed = SaveAndLoad(app);

        Assert.Equal(!passing, resumed.GameUI.GetPassTurnButtonVisibility());
        resumed.Advance(0.5f);
        Assert.Equal(passing, resumed.GameController.CurrentPlayerId != saver);
        Assert.True(resumed.GameController.ThrowEnabled);
        Assert.True(resumed.GameUI.GetPassTurnButtonVisibility());
        Assert.Equal(DiceController.DiceState.Showed, resumed.DiceController.diceState);
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// Checks a finished seat twice: its medal is shown after a normal load, and a save altered to
    /// give it the turn is loaded with another seat to play.
    /// </summary>
    [Fact]
    public void AFinishedSeatKeepsItsMedalAndNeverHasTheTurn()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED, seed: 5, seats: [1, 2, 3], prefs: new MemoryPrefsBackend());
        // Needs a long limit because a seat must bring all its pieces home first. Waiting for a
        // pending computer throw also puts the save between two turns.
        AdvanceUntil(app, () => app.GameController.FinishedPlayersCount == 1 && app.GameController.AIThrowEnabled
            && !app.GameController.AIMoveEnabled, maxSeconds: 5000);
        var finished = app.GameController.Players.Single(p => p.hasFinished);

        var resumed = SaveAndLoad(app);
        Assert.True(resumed.GameController.GetPlayer(finished.id).medal.ActiveSelf);

        // Points the stored turn at the finished seat. SaveToDisk is needed because the third app
        // reads the backend, not this app's preferences.
        resumed.Prefs.Save("saved_game_current_player_id", finished.id);
        resumed.Prefs.SaveToDisk();
        var again = KaudiApp.CreateHeadless(12, (IPrefsBackend)resumed.Prefs.Backend);
        using var scope = new AppScope(again);
        again.GameController.LoadGame();
        Assert.NotEqual(finished.id, again.GameController.CurrentPlayerId);
        Assert.True(again.GameController.AIThrowEnabled);
        Assert.Empty(again.Errors);
    }

    /// <summary>
    /// Gives seat 5 one name in the setup screen's keys and another in the save, so the order of
    /// loading shows. The input field must hold the setup name while the player keeps "P5"; if the
    /// setup seats were read after the saved ones, the setup name would overwrite the player's.
    /// </summary>
    [Fact]
    public void TheSetupScreenReloadsItsSeatsOnTheNewBoardBeforeTheSeatsAreRestored()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, seats: [2, 5], prefs: new MemoryPrefsBackend());
        using (new AppScope(app))
        {
            app.GameController.SaveGame();
            app.Prefs.Save("game_setup_board_variant_5_player5_active", true);
            app.Prefs.Save("game_setup_board_variant_5_player5_name", "set-up seat 5");
            app.Prefs.SaveToDisk();
        }

        var resumed = KaudiApp.CreateHeadless(4, (IPrefsBackend)app.Prefs.Backend);
        using var scope = new AppScope(resumed);
        resumed.GameController.LoadGame();

        var seat = resumed.Canvas.Find("GameSetupPanel/Players6Panel/Player5/NameInputField");
        Assert.Equal("set-up seat 5", Assert.IsType<UiInputField>(seat).Text);
        Assert.Equal("P5", resumed.GameController.GetPlayer(5).playerName);
    }

    /// <summary>
    /// Group membership is left out of the comparison: the keys hold group ids only, so the order of
    /// three or more members is not kept, and groups in the finish are not restored.
    /// </summary>
    [Theory]
    [InlineData(GameController.GAME_VARIANT_CUSTOM_GAME)]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_PACHISI)]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)]
    public void AComputerGameSavedAtAnyMomentResumesAsItWasAndPlaysToItsEnd(int variant)
    {
        // The save moments are 41.3, 82.6, 123.9, 165.2 and 206.5 seconds into play, chosen
        // without regard to phase, so they can fall in the middle of an action.
        for (var seed = 1; seed <= 5; seed++)
        {
            var app = GameSetup.Start(variant, seed, prefs: new MemoryPrefsBackend());
            app.Advance(seed * 41.3f);
            string before;
            using (new AppScope(app))
            {
                app.GameController.SaveGame();
                // Taken right after the save with no time advanced, so the text describes the very
                // moment that was stored.
                before = WithoutGroups(Snapshot(app));
            }

            // The number passed in differs from the saved game's seed, so matching state has to
            // come from the store.
            var resumed = KaudiApp.CreateHeadless(seed + 100, (IPrefsBackend)app.Prefs.Backend);
            using (new AppScope(resumed))
            {
                resumed.GameController.LoadGame();
                Assert.Equal(before, WithoutGroups(Snapshot(resumed)));
            }

            Assert.True(GameSetup.RunToEnd(resumed));
            Assert.Empty(resumed.Errors);
        }
    }

    /// <summary>
    /// Pieces 1 and 2 share field 20 and must come back as one group, while piece 3 alone on field
    /// 24 must have no group and keep its normal size.
    /// </summary>
    [Fact]
    public void AGroupOfTwoIsRestoredSmallAndSideBySide()
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 20).PieceAt(2, 20).PieceAt(3, 24).Player(3).Computer().Build();

        var resumed = SaveAndLoad(app);

        var player = resumed.GameController.GetPlayer(1);
        var first = player.GetPiece(1);
        var second = player.GetPiece(2);
        Assert.NotNull(first.group);
        Assert.Same(first.group, second.group);
        Assert.Equal(2, first.group.piecesCount);
        Assert.Null(player.GetPiece(3).group);
        Assert.Equal(first.smallSize, first.node.LocalScale);
        Assert.Equal(second.smallSize, second.node.LocalScale);
        Assert.Equal(first.worldPosition, second.worldPosition);
        // The two pieces have the same worldPosition, but their nodes must stand 2 × 1.17 = 2.34
        // apart, compared to three decimals.
        Assert.Equal(2 * 1.17f, System.Numerics.Vector3.Distance(first.node.Position, second.node.Position), 3);
        Assert.Equal(player.GetPiece(3).normalSize, player.GetPiece(3).node.LocalScale);
    }

    /// <summary>
    /// An ended game can still be saved and still reports CanLoadGame, so it is LoadGame that has
    /// to turn it away, leaving the board inactive and the state at Menu.
    /// </summary>
    [Fact]
    public void LoadingAnEndedGameShowsTheToastAndReturnsToTheMainMenu()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seed: 2, seats: [1, 2], prefs: new MemoryPrefsBackend());
        Assert.True(GameSetup.RunToEnd(app));
        using (new AppScope(app))
        {
            app.GameController.SaveGame();
        }

        Assert.True(app.GameController.CanLoadGame);
        var resumed = KaudiApp.CreateHeadless(9, (IPrefsBackend)app.Prefs.Backend);
        using (new AppScope(resumed))
        {
            resumed.GameController.LoadGame();
        }

        Assert.Same(resumed.MainMenuUI.panel, resumed.UIController.activePanel);
        Assert.False(resumed.Board.boardActive);
        Assert.Equal(GameController.GameState.Menu, resumed.GameController.gameState);
        Assert.Equal("गेम पहले ही समाप्त हो चुका है", resumed.Toast.text);
        // Together the two steps bound the toast's time: still showing after 3.4 seconds, gone
        // after 3.6.
        resumed.Advance(3.4f);
        Assert.True(resumed.Toast.isShowing);
        resumed.Advance(0.2f);
        Assert.False(resumed.Toast.isShowing);
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// Removes most keys from a valid save and checks the value each setting falls back to.
    /// </summary>
    [Fact]
    public void AbsentKeysTakeTheTableDefaults()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seats: [1, 2], prefs: new MemoryPrefsBackend());
        using (new AppScope(app))
        {
            var controller = app.GameController;
            // These settings are given the opposite of their expected defaults, so a value that
            // leaked through from the saved game would be noticed.
            controller.pieceGroupBlocksWay = false;
            controller.piecesStartsOutsideHome = false;
            controller.firstPieceEnterWithAnyThrow = false;
            controller.teamPlay = true;
            controller.SetPlayerColor(2, new Kaudi.Engine.Scene.Color(0.1f, 0.2f, 0.3f));
            controller.SaveGame();
            // The keys left in place say which game and board to load, who plays and whose turn it
            // is. "can_load_game" also stays, since it lacks the prefix tested below.
            string[] kept = ["saved_game_game_variant", "saved_game_board_type", "saved_game_current_player_id",
                "saved_game_throw_enabled", "saved_game_player_1_is_playing", "saved_game_player_2_is_playing"];
            // ToList takes a copy of the keys, because the loop deletes from the collection it
            // would otherwise be walking.
            foreach (var key in app.Prefs.Keys.ToList())
            {
                if (key.StartsWith("saved_game_", StringComparison.Ordinal) && !kept.Contains(key))
                {
                    app.Prefs.DeleteKey(key);
                }
            }

            app.Prefs.SaveToDisk();
        }

        var resumed = KaudiApp.CreateHeadless(5, (IPrefsBackend)app.Prefs.Backend);
        using var scope = new AppScope(resumed);
        resumed.GameController.LoadGame();

        var loaded = resumed.GameController;
        Assert.Equal(GameController.MovementDirection.Clockwise, loaded.movementDirection);
        Assert.Equal(4, loaded.maxPiecesOnField);
        Assert.True(loaded.pieceGroupBlocksWay);
        Assert.True(loaded.piecesStartsOutsideHome);
        Assert.True(loaded.firstPieceEnterWithAnyThrow);
        Assert.False(loaded.teamPlay);
        Assert.False(loaded.canPassTurn);
        var seat = loaded.GetPlayer(2);
        Assert.Equal(seat.defaultColor with { a = 1 }, seat.color);
        Assert.Equal("", seat.playerName);
        Assert.False(seat.isAI);
        Assert.All(seat.Pieces, p => Assert.True(p.inStartHouse));
        var dice = resumed.DiceController;
        // The dice fall back to three long dice showing 1 even for Ludo, whose own save holds
        // points for a single die. The defaults therefore do not depend on the variant.
        Assert.Equal(DiceController.DiceType.LongDice, dice.diceType);
        Assert.Equal(3, dice.numberOfDice);
        Assert.Equal([1, 1, 1], dice.dicePoints);
        Assert.False(dice.dice1Used || dice.dice2Used || dice.dice3Used);
    }

    /// <summary>
    /// An out-of-range value is not replaced by a default: the whole load is refused, the app stays
    /// in the menu and the stored value is left as it was.
    /// </summary>
    [Theory]
    [InlineData("saved_game_movement_direction", 5)]
    [InlineData("saved_game_dice_type", 7)]
    public void AStoredDirectionOrDiceTypeOutsideTheirValuesRefusesTheSaveWithoutChangingTheGame(string key, int value)
    {
        // Sets a direction other than the Clockwise default before loading, so both a partial load
        // and a fallback to the default would show.
        var resumed = LoadAltered(key, value, app => app.GameController.movementDirection = GameController.MovementDirection.Anticlockwise);

        // The order matters: the failed read is reported first, then the refusal it leads to, both
        // naming the key.
        Assert.Equal(
            [("Prefs", "Read", "saved-game-entry-out-of-range;" + key), ("GameController", "LoadGame", "saved-game-refused;bad-entry;" + key)],
            resumed.Errors.Select(e => (e.Script, e.Method, e.Message)));
        Assert.Equal(GameController.MovementDirection.Anticlockwise, resumed.GameController.movementDirection);
        Assert.Equal(GameController.GameState.Menu, resumed.GameController.gameState);
        Assert.Equal(value, resumed.Prefs.Load(key, 0));
    }

    /// <summary>
    /// Two games are saved into one store, the first with three seats and the second with two. Seat
    /// 3 must keep its 7 + 4 × 3 = 19 entries from the first save, with only its "_is_playing"
    /// entry turned to false.
    /// </summary>
    [Fact]
    public void SeatsThatDoNotPlayKeepTheirKeysFromTheOlderSave()
    {
        var prefs = new MemoryPrefsBackend();
        var first = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seats: [1, 2, 3], prefs: prefs);
        first.Advance(60);
        using (new AppScope(first))
        {
            first.GameController.SaveGame();
        }

        var seat3 = SeatValues(first, 3);
        Assert.Equal(SEAT_KEYS.Length + (4 * PIECE_KEYS.Length), seat3.Count);
        var second = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seed: 2, seats: [1, 2], prefs: prefs);
        using (new AppScope(second))
        {
            // Renames the empty seat, so a save that wrote it anyway would change the stored name
            // and fail the comparison.
            second.GameController.SetPlayerName(3, "changed");
            second.GameController.SaveGame();
        }

        Assert.Equal(seat3, SeatValues(second, 3));
        // The fallback passed to Load is the opposite of the expected value, so an absent key
        // fails too.
        Assert.False(second.Prefs.Load("saved_game_player_3_is_playing", true));
        Assert.True(second.Prefs.Load("saved_game_player_2_is_playing", false));
    }

    /// <summary>
    /// A stored model wins over the one in force: 1 is stored, 0 is in force, and 1 results.
    /// Without the key the model in force stays, whether 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(false, 0, 0)]
    [InlineData(false, 1, 1)]
    public void AResumedGameKeepsTheLongDiceModelItWasPlayedWith(bool keyStored, int modelInForce, int expected)
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_CUSTOM_GAME, seats: [1, 2], prefs: new MemoryPrefsBackend(), configure: a => a.Prefs.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 3));
        using (new AppScope(app))
        {
            // Guards the setup: the first case proves something only if the saved game uses model
            // 1 and not the 0 in force later.
            Assert.Equal(1, app.DiceController.longDiceType);
            app.GameController.SaveGame();
            if (!keyStored)
            {
                app.Prefs.DeleteKey(DiceController.SAVED_GAME_LONG_DICE_TYPE);
                app.Prefs.SaveToDisk();
            }
        }

        var resumed = KaudiApp.CreateHeadless(8, (IPrefsBackend)app.Prefs.Backend);
        using var scope = new AppScope(resumed);
        // Must be set before LoadGame, as it stands for the model the app had when loading began.
        resumed.DiceController.longDiceType = modelInForce;
        resumed.GameController.LoadGame();

        Assert.Equal(expected, resumed.DiceController.longDiceType);
        Assert.Equal(expected, resumed.DiceController.longDice.mModelType);
        Assert.Equal(app.DiceController.dicePoints, resumed.DiceController.dicePoints);
        Assert.Empty(resumed.Errors);
    }

    /// <summary>
    /// Closes the app while the quit dialog holds the input lock. The save must record input as not
    /// ignored, or the resumed game would start locked with no dialog to release it.
    /// </summary>
    [Fact]
    public void ClosingTheWindowDuringASingleDeviceGameSavesItWithTheInputLockLetGo()
    {
        var prefs = new MemoryPrefsBackend();
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seats: [1, 2], prefs: prefs);
        app.Advance(20);
        app.GameController.InputLock.Take(app.QuitToMainMenuUI);

        app.OnApplicationQuit();

        Assert.True(app.GameController.CanLoadGame);
        // A new PrefsStore over the same backend shows that the values were really written out and
        // not just held in the app's preferences.
        var stored = new PrefsStore(prefs);
        Assert.True(stored.Load("can_load_game", false));
        Assert.False(stored.Load("saved_game_ignore_input", true));
        Assert.Equal(app.GameController.CurrentPlayerId, stored.Load("saved_game_current_player_id", 0));
    }

    /// <summary>
    /// Each case breaks one of the two conditions for saving on exit: a single-player game that is
    /// not running, and a running game that is multiplayer.
    /// </summary>
    [Theory]
    [InlineData(GameController.GameType.Singleplayer, GameController.GameState.Menu)]
    [InlineData(GameController.GameType.Multiplayer, GameController.GameState.Running)]
    public void ClosingTheWindowWithoutASingleDeviceGameSavesNoGame(GameController.GameType type, GameController.GameState state)
    {
        var prefs = new MemoryPrefsBackend();
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seats: [1, 2], prefs: prefs);
        app.GameController.gameType = type;
        app.GameController.gameState = state;

        app.OnApplicationQuit();

        Assert.DoesNotContain(new PrefsStore(prefs).Keys, k => k.StartsWith("saved_game_", StringComparison.Ordinal));
        Assert.False(app.GameController.CanLoadGame);
    }

    /// <summary>Saves the game, loads it into a fresh app over the same store, and checks both snapshots agree.</summary>
    private static KaudiApp SaveAndLoad(KaudiApp app, IPrefsBackend? store = null)
    {
        string before;
        using (new AppScope(app))
        {
            app.GameController.SaveGame();
            before = Snapshot(app);
        }

        // Without an explicit store the second app uses the first one's backend; a caller passes
        // its own to force a reread from file.
        var resumed = KaudiApp.CreateHeadless(11, store ?? (IPrefsBackend)app.Prefs.Backend);
        using (new AppScope(resumed))
        {
            resumed.GameController.LoadGame();
            Assert.True(resumed.GameController.GameLoaded);
            Assert.Equal(before, Snapshot(resumed));
        }

        return resumed;
    }

    /// <summary>
    /// Saves a valid Ludo game, overwrites one key and loads the result into a new app. The
    /// callback runs on that app just before LoadGame, and the app is returned whether or not the
    /// load was accepted, so callers must check.
    /// </summary>
    private static KaudiApp LoadAltered(string key, int value, Action<KaudiApp> before)
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seats: [1, 2], prefs: new MemoryPrefsBackend());
        using (new AppScope(app))
        {
            app.GameController.SaveGame();
            app.Prefs.Save(key, value);
            app.Prefs.SaveToDisk();
        }

        var resumed = KaudiApp.CreateHeadless(6, (IPrefsBackend)app.Prefs.Backend);
        using var scope = new AppScope(resumed);
        before(resumed);
        resumed.GameController.LoadGame();
        return resumed;
    }

    /// <summary>
    /// Builds on the game's own text report, so a value missing from that report is not compared.
    /// </summary>
    private static string Snapshot(KaudiApp app) =>
        string.Join('\n', app.GameController.GetGameInformation().Split('\n')
            .Where(line => !TIME_AND_RUN_LINES.Any(prefix => line.StartsWith(prefix, StringComparison.Ordinal))));

    /// <summary>
    /// Removes each piece's "group:" line and each PieceGroup block of separator, heading, id and
    /// piecesIds. The leading line break goes with the match, so no blank lines remain.
    /// </summary>
    private static string WithoutGroups(string snapshot) =>
        Regex.Replace(snapshot, @"\ngroup: [^\n]*|\n---\nPieceGroup\d+:\nid: \d+\npiecesIds: [^\n]*", "");

    /// <summary>
    /// Yields seat and piece ids instead of piece objects, so lists taken from two different apps
    /// can be compared by value.
    /// </summary>
    private static List<(int, int)> MarkedPieces(KaudiApp app) =>
        app.GameController.Players.SelectMany(p => p.Pieces).Where(p => p.marked).Select(p => (p.playerId, p.id)).ToList();

    /// <summary>
    /// Reads the backend directly to see what is stored. The underscore after the id keeps seat 1
    /// from matching a seat such as 10, and sorting makes two reads comparable.
    /// </summary>
    private static List<KeyValuePair<string, PrefValue>> SeatValues(KaudiApp app, int id) =>
        app.Prefs.Backend.Read()
            .Where(e => e.Key.StartsWith("saved_game_player_" + id + "_", StringComparison.Ordinal) && !e.Key.EndsWith("_is_playing", StringComparison.Ordinal))
            .OrderBy(e => e.Key, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Tests the condition before each 0.05 second step, so a phase already reached costs no time.
    /// It fails when the time runs out or the game stops running first.
    /// </summary>
    private static void AdvanceUntil(KaudiApp app, Func<bool> condition, float maxSeconds = 600)
    {
        for (var t = 0f; t < maxSeconds && app.GameController.gameState == GameController.GameState.Running; t += 0.05f)
        {
            if (condition())
            {
                return;
            }

            app.Advance(0.05f);
        }

        Assert.Fail("the game never reached the phase");
    }

    /// <summary>
    /// Plays for the human seats by tapping, and advances time only when there is nothing to tap.
    /// The condition is ignored during the warm-up so that the phase found lies well into the game.
    /// Since the counter also grows on taps, a warm-up of 30 means about 600 rounds, not 30 seconds
    /// of play.
    /// </summary>
    private static void PlayUntil(KaudiApp app, TapPlayer taps, float warmUp, Func<bool> condition)
    {
        for (var t = 0f; t < warmUp; t += 0.05f)
        {
            if (!taps.Act())
            {
                app.Advance(0.05f);
            }
        }

        // Limits rounds instead of time, because a run of taps alone would not move the clock.
        for (var frame = 0; frame < 20_000; frame++)
        {
            if (app.GameController.gameState == GameController.GameState.Running && condition())
            {
                return;
            }

            if (!taps.Act())
            {
                app.Advance(0.05f);
            }
        }

        Assert.Fail("the game never reached the phase");
    }
}
