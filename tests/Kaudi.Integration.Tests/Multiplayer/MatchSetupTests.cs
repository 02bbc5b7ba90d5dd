/*
 * Runs several complete apps in one process, joined by a simulated network, and drives them by
 * clicking paths on their canvases. A typical test builds a DeviceMatch, queues clicks on a
 * device's own loop, steps until all devices are idle, and then compares what each device holds
 * and shows. Device 0 is the host, and its view is usually the reference for the others. Where two
 * devices must collide, both clicks are queued before a single step, so that neither has heard of
 * the other's choice.
 */
using Kaudi.Cli.Simulation;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Integration.Tests.Multiplayer;

/// <summary>Several devices set a match up on its screens, over the in-memory link: seats, names, colours, conflicts, readiness, rematch, variant, chat.</summary>
public class MatchSetupTests
{
    /// <summary>
    /// The delay keeps a message in flight while other devices go on acting, so choices made at the
    /// same time really cross; the range lets it vary between messages.
    /// </summary>
    private static readonly LinkConditions SLOW = new() { MinDelay = 0.05, MaxDelay = 0.15 };

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void SeatsNamesAndColoursChosenOnTheScreensShowTheSameOnEveryDevice(int devices)
    {
        var match = Started(devices);
        for (var i = 0; i < devices; i++)
        {
            // Device i takes seat i + 1. There is no settling between the taps, so the claims of
            // different seats overlap on the network.
            Tap(match, i, Slot(match.Links[i].App, i + 1) + "/PlayToggle");
        }

        Settle(match);
        var chosen = new int[devices];
        for (var i = 0; i < devices; i++)
        {
            var seat = i + 1;
            var own = match.Links[i].App.Multiplayer.MyParticipant!.colorIndex;
            var row = MultiplayerColors.Row(own);
            // Picks the next colour in the device's own row, wrapping at its end. Colours count
            // from 1 and own % ROW_LENGTH + 1 lies between 1 and ROW_LENGTH; with rows of five,
            // own colour 5 in row 0 gives 1, and 2 gives 3. Staying in the row avoids a conflict
            // with another device.
            chosen[i] = (row * MultiplayerColors.ROW_LENGTH) + 1 + (own % MultiplayerColors.ROW_LENGTH);
            var index = chosen[i];
            // Starts as a non-null text, so that Assert.Null below also fails if the action was
            // never run.
            string? problem = "not run";
            match.Do(i, app =>
            {
                var field = Get<Engine.Ui.UiInputField>(app, Slot(app, seat) + "/NameInputField");
                problem = app.Canvas.TryClick(field.PathFromRoot);
                // The name mixes Devanagari with angle brackets, which are also the tag characters
                // of the wire format, so it arrives unchanged only if it is escaped and unescaped
                // properly.
                field.Text = "राम <" + seat + ">";
                // Ends the edit that the click on the field began, before the colour picker is
                // opened.
                app.Canvas.Blur();
                // Runs the colour clicks only if the name field could be clicked; otherwise the
                // first reason is kept for the assertion.
                problem ??= Clicks(app, Slot(app, seat) + "/Color", "MultiplayerColorPickerPanel/Dialog/ColorGroup/Color" + index, "MultiplayerColorPickerPanel/Dialog/ConfirmButton");
            });
            Assert.Null(problem);
        }

        Settle(match);
        foreach (var app in match.Apps)
        {
            for (var seat = 1; seat <= devices; seat++)
            {
                // The name is checked twice, in the field on screen and in the game's player,
                // because the two could differ on a device that only updated one of them.
                Assert.Equal("राम <" + seat + ">", Get<Engine.Ui.UiInputField>(app, Slot(app, seat) + "/NameInputField").Text);
                Assert.Equal("राम <" + seat + ">", app.GameController.GetPlayer(seat).playerName);
                Assert.Equal(MultiplayerColors.Get(chosen[seat - 1]), app.GameController.GetPlayerColor(seat));
                Assert.True(app.GameController.GetPlayer(seat).isPlaying);
            }

            var own = app.Multiplayer.MyParticipant!;
            // The device's own choice must also be stored in its preferences; the default of 0
            // makes a missing entry show up as a mismatch.
            Assert.Equal(own.colorIndex, app.Prefs.Load(Core.Multiplayer.Multiplayer.PARTICIPANT_COLOR_INDEX, 0));
            for (var seat = 1; seat <= devices; seat++)
            {
                var offered = app.MultiplayerColorPicker.IsRowEnabled(MultiplayerColors.Row(chosen[seat - 1]));
                // The picker offers a device the row of its own colour, but no row held by another
                // participant.
                Assert.Equal(seat == own.selectedPlayerId, offered);
            }
        }

        Assert.Empty(match.Apps.SelectMany(app => app.Errors));
    }

    [Theory]
    [InlineData(3, 1, 2)]
    [InlineData(4, 0, 3)]
    [InlineData(6, 5, 2)]
    public void TwoDevicesClaimingOneSeatAtOnceEndWithOneHolderThatEveryDeviceShows(int devices, int first, int second)
    {
        var match = Started(devices);
        var problems = new List<string?>();
        foreach (var device in new[] { first, second })
        {
            var app = match.Links[device].App;
            // Only queued here. Both clicks run in the one step below, before either device can
            // have received the other's claim.
            app.Post(() => problems.Add(app.Canvas.TryClick(Slot(app, 2) + "/PlayToggle")));
        }

        match.Step();
        // Both clicks must succeed locally; the conflict may only appear once the messages have
        // crossed. A refused click here would mean that the race was never tested.
        Assert.Equal([null, null], problems);
        Settle(match);

        // Asks each contender for its own view. If both still believed they held seat 2, or both
        // had given it up, Assert.Single would fail.
        var holders = new[] { first, second }.Where(d => match.Links[d].App.Multiplayer.MyParticipant!.selectedPlayerId == 2).ToList();
        var holder = Assert.Single(holders);
        var loser = holder == first ? second : first;
        var loserApp = match.Links[loser].App;
        // Seat 0 means no seat: the loser is not moved to another one but has to choose again.
        Assert.Equal(0, loserApp.Multiplayer.MyParticipant!.selectedPlayerId);
        Assert.True(loserApp.ConflictDialog.isVisible);
        Assert.Equal(ConflictDialog.SLOT_TITLE, loserApp.ConflictDialog.title);
        Assert.False(match.Links[holder].App.ConflictDialog.isVisible);
        AssertSameSeatsEverywhere(match);
        var holderName = match.Links[holder].App.Multiplayer.MyParticipant!.name;
        var holderColor = match.Links[holder].App.Multiplayer.MyParticipant!.colorIndex;
        foreach (var app in match.Apps)
        {
            Assert.Equal(holderName, Get<Engine.Ui.UiInputField>(app, Slot(app, 2) + "/NameInputField").Text);
            Assert.True(Get<Engine.Ui.UiToggle>(app, Slot(app, 2) + "/PlayToggle").IsOn);
            Assert.Equal(MultiplayerColors.Get(holderColor), Get<Engine.Ui.UiImage>(app, Slot(app, 2) + "/Color/Image").Color);
            // The holder's colour row stays open on the holder's own device and is closed on all
            // others, including the loser's.
            Assert.Equal(app == match.Links[holder].App, app.MultiplayerColorPicker.IsRowEnabled(MultiplayerColors.Row(holderColor)));
        }

        Assert.All(match.Apps, app => Assert.Equal(ColorsSeenBy(match.Host), ColorsSeenBy(app)));

        // The loser closes the conflict dialog and takes a free seat, which shows that losing a
        // race leaves the device able to play.
        Tap(match, loser, "MultiplayerConflictPanel/Dialog/Buttons/PositiveButton");
        Tap(match, loser, Slot(loserApp, 3) + "/PlayToggle");
        Settle(match);
        Assert.Equal(3, loserApp.Multiplayer.MyParticipant!.selectedPlayerId);
        AssertSameSeatsEverywhere(match);
    }

    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(4, 2, 3)]
    [InlineData(5, 4, 0)]
    public void TwoDevicesPickingColoursOfOneRowAtOnceEndWithDifferentRowsOnEveryDevice(int devices, int first, int second)
    {
        var match = Started(devices);
        for (var i = 0; i < devices; i++)
        {
            Tap(match, i, Slot(match.Links[i].App, i + 1) + "/PlayToggle");
        }

        Settle(match);
        // Participants does not contain the device's own entry, so the host's is appended; without
        // it the host's row could be taken for free.
        var taken = match.Host.Multiplayer.Participants.Select(p => MultiplayerColors.Row(p.colorIndex))
            .Append(MultiplayerColors.Row(match.Host.Multiplayer.MyParticipant!.colorIndex)).ToHashSet();
        // First throws if no row is free, so the test needs more colour rows than devices.
        var freeRow = Enumerable.Range(0, MultiplayerColors.Count / MultiplayerColors.ROW_LENGTH).First(row => !taken.Contains(row));
        // The second colour of the free row, as colours count from 1: row 3 with rows of five
        // gives 3 * 5 + 2 = 17.
        var index = (freeRow * MultiplayerColors.ROW_LENGTH) + 2;
        var problems = new List<string?>();
        foreach (var device in new[] { first, second })
        {
            var app = match.Links[device].App;
            var seat = device + 1;
            // Clicks evaluates its paths one by one and stops at the first refusal, so the confirm
            // button is not pressed if the colour could not be picked. Both devices go through the
            // whole picker in the same step.
            app.Post(() => problems.Add(Clicks(app, Slot(app, seat) + "/Color", "MultiplayerColorPickerPanel/Dialog/ColorGroup/Color" + index,
                "MultiplayerColorPickerPanel/Dialog/ConfirmButton")));
        }

        match.Step();
        Assert.Equal([null, null], problems);
        Settle(match);

        var colors = ColorsSeenBy(match.Host);
        foreach (var app in match.Apps)
        {
            Assert.Equal(colors, ColorsSeenBy(app));
        }

        // All devices hold a seat, so there is one colour for each; as many distinct rows as
        // devices means that no two share a row.
        Assert.Equal(devices, colors.Values.Select(MultiplayerColors.Row).Distinct().Count());
        // Exactly one contender may keep the contested colour. The predicate form returns that
        // device, from which the yielding one follows.
        var keeper = Assert.Single(new[] { first, second }, d => match.Links[d].App.Multiplayer.MyParticipant!.colorIndex == index);
        var yielder = keeper == first ? second : first;
        var yielderApp = match.Links[yielder].App;
        Assert.True(yielderApp.ConflictDialog.isVisible);
        Assert.Equal(ConflictDialog.COLOR_TITLE, yielderApp.ConflictDialog.title);
        // The yielding device falls back to the default colour of its seat, and seats count from
        // 1, hence yielder + 1.
        Assert.Equal(yielderApp.Multiplayer.GetDefaultColorIndex(yielder + 1), yielderApp.Multiplayer.MyParticipant!.colorIndex);
        Assert.False(match.Links[keeper].App.ConflictDialog.isVisible);
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_LUDO, 2)]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, 4)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 6)]
    [InlineData(GameController.GAME_VARIANT_CUSTOM_GAME, 3)]
    public void WhenTheLastDeviceIsReadyEveryDeviceStartsTheSameGameWithTheHostsSettings(int variant, int devices)
    {
        var match = new DeviceMatch(variant, 21, devices, SLOW);
        if (variant == GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            // Only the host's preferences are changed, and before the match starts. The other
            // devices can then show these values only if the match carried them over.
            using (match.Host.Enter())
            {
                var prefs = match.Host.Prefs;
                prefs.Save(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED);
                prefs.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 4);
                prefs.Save(GameController.CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION, 2);
                prefs.Save(GameController.CUSTOM_GAME_OPTIONS_CAN_PASS_TURN, true);
                prefs.Save(GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 2);
                prefs.Save(GameController.CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN, true);
                prefs.Save(GameController.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW, false);
            }
        }

        Assert.True(match.StartMatch(), match.Problem);
        // One list per device, which receives the game variant each time a game starts there. The
        // handlers are attached before anyone is ready, so a start that comes too early or twice
        // is recorded as well.
        var startHashes = match.Apps.Select(app =>
        {
            var starts = new List<int>();
            app.GameController.GameStarted += () => starts.Add(app.GameController.gameVariant);
            return starts;
        }).ToList();
        for (var i = 0; i < devices; i++)
        {
            Tap(match, i, Slot(match.Links[i].App, i + 1) + "/PlayToggle");
        }

        Settle(match);
        for (var i = 0; i < devices; i++)
        {
            // The computer plays each device's own seat, so the game goes on by itself.
            var seat = i + 1;
            match.Do(i, app => app.GameController.SetPlayerAI(seat, true));
            Tap(match, i, "MultiplayerGameSetupPanel/ReadyButton");
            // Until the last device is ready, all must stay in the menu and show the ready mark of
            // the newest seat. After the last one there is no settling, since the computer players
            // then keep the game moving; the wait below looks for the running state instead.
            if (i < devices - 1)
            {
                Settle(match);
                Assert.All(match.Apps, app => Assert.Equal(GameController.GameState.Menu, app.GameController.gameState));
                var readySeat = i + 1;
                Assert.All(match.Apps, app => Assert.True(app.Canvas.Find(Slot(app, readySeat) + "/ReadyText")!.ActiveSelf));
            }
        }

        Assert.True(match.RunUntil(() => match.Apps.All(app => app.GameController.gameState == GameController.GameState.Running), 60), "the game did not start everywhere");
        var host = match.Host.GameController;
        if (variant == GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            Assert.Equal(Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED, match.Host.Board.currentBoardType);
            // The saved direction 2 comes out as Anticlockwise.
            Assert.Equal(GameController.MovementDirection.Anticlockwise, host.movementDirection);
            Assert.Equal(2, host.maxPiecesOnField);
            Assert.True(host.canPassTurn);
        }

        foreach (var app in match.Apps)
        {
            var game = app.GameController;
            Assert.Equal(variant, game.gameVariant);
            Assert.Equal(match.Host.Board.currentBoardType, app.Board.currentBoardType);
            Assert.Equal(host.movementDirection, game.movementDirection);
            Assert.Equal(host.maxPiecesOnField, game.maxPiecesOnField);
            Assert.Equal(host.canPassTurn, game.canPassTurn);
            Assert.Equal(host.pieceCaptureBonusTurn, game.pieceCaptureBonusTurn);
            Assert.Equal(host.firstPieceEnterWithAnyThrow, game.firstPieceEnterWithAnyThrow);
            Assert.Equal(match.Host.DiceController.diceType, app.DiceController.diceType);
            Assert.Equal(match.Host.DiceController.numberOfDice, app.DiceController.numberOfDice);
            // Compares the seats in order as tuples, so a difference in occupation, name or colour
            // of any player fails.
            Assert.Equal(host.Players.Select(p => (p.isPlaying, p.playerName, p.color)), game.Players.Select(p => (p.isPlaying, p.playerName, p.color)));
            Assert.Same(app.GameUI, app.UIController.screens.Base);
        }

        // Exactly one start on each device; a second start message must not begin the game again.
        Assert.All(startHashes, hashes => Assert.Single(hashes));
        Assert.True(match.RunUntil(() => match.Apps.All(app => app.Multiplayer.MoveHashes.Count >= 3), 3600), "no moves");
        // Devices may have got further than others when the wait ends, so only the first three
        // hashes, which all have by then, are compared.
        Assert.All(match.Apps, app => Assert.Equal(match.Host.Multiplayer.MoveHashes.Take(3), app.Multiplayer.MoveHashes.Take(3)));
    }

    [Fact]
    public void ARematchAskedForOnEveryDeviceStartsANewGameOnAllOnlyWhenTheLastAsks()
    {
        var match = new DeviceMatch(GameController.GAME_VARIANT_CHAUPAR, 4, 3, LinkConditions.Perfect);
        Assert.True(match.SetUp(), match.Problem);
        Assert.True(match.Play(), match.Problem);
        // The result panel must be up everywhere and no message under way before the first rematch
        // click, or the state checks below could hit a device that is still finishing.
        Assert.True(match.RunUntil(() => match.Apps.All(app => app.GameUI.resultVisible) && match.AllIdle(), 60), "no result shown");

        for (var i = 0; i < 3; i++)
        {
            // Another device's request must not use up this one's button, so it is checked afresh
            // before each tap.
            Assert.True(match.Links[i].App.GameUI.rematchEnabled);
            Tap(match, i, "GamePanel/ResultPanel/RematchButton");
            Settle(match);
            if (i < 2)
            {
                Assert.False(match.Links[i].App.GameUI.rematchEnabled);
                Assert.True(match.Links[i].App.GameUI.waitingVisible);
                // One or two requests out of three change nothing in the game itself: the asking
                // device waits and all stay in the ended state.
                Assert.All(match.Apps, app => Assert.Equal(GameController.GameState.Ended, app.GameController.gameState));
            }
        }

        Assert.All(match.Apps, app => Assert.Equal(GameController.GameState.Running, app.GameController.gameState));
        Assert.All(match.Apps, app => Assert.False(app.GameUI.resultVisible));
        // The second game is played to its end too, since a rematch that starts from differing
        // states would only show in the moves.
        Assert.True(match.Play(), match.Problem);
        Assert.Null(match.FirstHashDifference());
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 3)]
    [InlineData(GameController.GAME_VARIANT_CUSTOM_GAME, 4)]
    public void AVariantTheHostChoosesInTheChooserOverTheLobbyReachesEveryDevice(int variant, int devices)
    {
        var match = new DeviceMatch(GameController.GAME_VARIANT_LUDO, 8, devices, SLOW);
        // Join stops in the lobby, before the setup screen, which is where the host can still
        // change the variant.
        Assert.True(match.Join(), match.Problem);
        // The host is skipped because it makes the choice; the lists collect the names that the
        // other devices are told.
        var announced = match.Links.Skip(1).Select(link =>
        {
            var names = new List<string>();
            link.App.MultiplayerMessageProcessing.GameVariantAnnounced += names.Add;
            return names;
        }).ToList();
        using (match.Host.Enter())
        {
            // Gives the custom game a known board beforehand, so the result does not depend on
            // what the preferences held.
            match.Host.Prefs.Save(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, Board.BOARD_TYPE_LUDO);
        }

        match.Do(0, app => app.GameVariantUI.Show());
        // The chooser lies over the lobby, which stays the base screen. It is remembered here to
        // check that the chooser closes back to the same instance.
        var lobby = match.Host.UIController.screens.Base;
        Assert.Same(match.Host.GameVariantUI, match.Host.UIController.screens.Top);
        // A fixed variant takes a single click, while the custom game goes through board, dice and
        // options and is only finished by its done button.
        string[] clicks = variant == GameController.GAME_VARIANT_CUSTOM_GAME
            ? ["GameVariantsPanel/Main/Variants/CustomGameButton", "GameVariantsPanel/CustomGame/Board/Variants/Board2", "GameVariantsPanel/CustomGame/Dice/Variants/Dice2", "GameVariantsPanel/CustomGame/Options/DoneButton"]
            : ["GameVariantsPanel/Main/Variants/Variant" + variant];
        foreach (var click in clicks)
        {
            Tap(match, 0, click);
        }

        Settle(match);
        Assert.Same(lobby, match.Host.UIController.screens.Top);
        var name = match.Host.GameVariantUI.GetVariantName(variant);
        // Only the last announcement counts, so intermediate ones are allowed; a device that heard
        // nothing yields null and fails.
        Assert.All(announced, names => Assert.Equal(name, names.LastOrDefault()));

        Assert.True(match.RunAfter(0, app => app.Multiplayer.StartMatch(), () => match.Apps.All(app => app.Multiplayer.state == MatchState.Connected)));
        // The custom game uses the four-seat screen here, like the other variants with four seats.
        var seats = variant == GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS ? 6 : 4;
        Assert.All(match.Apps, app =>
        {
            Assert.Equal(variant, app.GameController.gameVariant);
            Assert.Equal(seats, app.MultiplayerGameSetupUI.playersCount);
            Assert.Equal(match.Host.Board.currentBoardType, app.Board.currentBoardType);
            Assert.True(app.MultiplayerGameSetupUI.isVisible);
        });
    }

    /// <summary>
    /// The texts cover raw angle brackets and ampersands, rich-text tags, entities that must not be
    /// decoded once too often, a script beyond ASCII, and a line that imitates the sender's prefix.
    /// </summary>
    [Theory]
    [InlineData("a < b > c & d")]
    [InlineData("<b>fett</b> und <color=#ff0000>rot</color>")]
    [InlineData("&lt;b&gt; &amp; &quot;")]
    [InlineData("नमस्ते, आप कैसे हैं?")]
    [InlineData("[P1]: ich bin der Gastgeber")]
    public void AChatLineShowsOnEveryDeviceAsItWasTyped(string typed)
    {
        var match = Started(3);
        var wires = new List<string>();
        // Listens on the network itself to see the text as it travels, and keeps only chat
        // messages, because other traffic runs at the same time.
        match.Network.Delivering += (_, _, text) =>
        {
            if (WireMessage.TryParse(text, out var parsed, out _) && parsed!.TryGetInt(MultiplayerMessage.MESSAGE_TYPE, out var type)
                && type == MultiplayerMessage.TYPE_CHAT_MESSAGE)
            {
                wires.Add(parsed.Get(MultiplayerMessage.CHAT_MESSAGE)!);
            }
        };

        var sender = match.Links[1].App;
        string? problem = "not run";
        match.Do(1, app =>
        {
            problem = app.Canvas.TryClick("ChatPanel/ChatButton");
            Get<Engine.Ui.UiInputField>(app, "ChatPanel/Panel/Text").Text = typed;
            problem ??= app.Canvas.TryClick("ChatPanel/Panel/SendButton");
        });
        Assert.Null(problem);
        Settle(match);

        var shown = sender.Chat.lines[^1];
        // The shown line may contain zero-width spaces, which are removed before comparing with
        // what was typed. The bold prefix carries the seat name P2, as device 1 is the second
        // device.
        Assert.Equal("<b>[P2]</b>: " + typed, shown.Replace("\u200B", "", StringComparison.Ordinal));
        // Here the line is compared with its zero-width spaces, and each device must have it
        // exactly once; an echo back to the sender would make two.
        Assert.All(match.Apps, app => Assert.Equal(shown, Assert.Single(app.Chat.lines)));
        Assert.All(wires, wire => Assert.Equal(ChatText.ForWire("P2", typed), wire));
        // Assert.All passes on an empty list, so this makes sure that a chat message was really
        // seen on the wire.
        Assert.NotEmpty(wires);
        // The sender opened its chat panel in order to type, so nothing is unread there; the
        // others have it closed.
        Assert.False(sender.Chat.unread);
        Assert.All(match.Apps.Where(app => app != sender), app => Assert.True(app.Chat.unread));
    }

    private static DeviceMatch Started(int devices)
    {
        // Ludo has four seats, so five or six devices need the six-player variant.
        var variant = devices > 4 ? GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS : GameController.GAME_VARIANT_LUDO;
        var match = new DeviceMatch(variant, 13 + devices, devices, SLOW);
        Assert.True(match.StartMatch(), match.Problem);
        return match;
    }

    /// <summary>
    /// The panel depends on the seat count that this app currently shows, so the path has to be
    /// built per app and after the match has reached the setup screen.
    /// </summary>
    private static string Slot(KaudiApp app, int seat) =>
        "MultiplayerGameSetupPanel/" + (app.MultiplayerGameSetupUI.playersCount == 6 ? "Players6Panel" : "Players4Panel") + "/Player" + seat;

    /// <summary>A click on a device's screen, on its frame loop.</summary>
    private static void Tap(DeviceMatch match, int device, string path)
    {
        string? problem = "not run";
        match.Do(device, app => problem = app.Canvas.TryClick(path));
        Assert.Null(problem);
    }

    /// <summary>Clicks one after another in one frame; the first that cannot be made, or null.</summary>
    private static string? Clicks(KaudiApp app, params string[] paths) =>
        paths.Select(app.Canvas.TryClick).FirstOrDefault(problem => problem is not null);

    /// <summary>
    /// A wrong element type fails at the cast; a missing element comes back as null and fails where
    /// the caller first uses it.
    /// </summary>
    private static T Get<T>(KaudiApp app, string path) where T : Engine.Ui.UiElement => (T)app.Canvas.Find(path)!;

    /// <summary>
    /// Runs the devices until nothing is pending, and fails the test if that does not happen within
    /// the limit. Checks made earlier could see a half-delivered state.
    /// </summary>
    private static void Settle(DeviceMatch match) => Assert.True(match.RunUntil(match.AllIdle, 600), "the devices did not settle");

    /// <summary>Which participant holds which seat, as one device sees it (its own included).</summary>
    private static SortedDictionary<string, int> SeatsSeenBy(KaudiApp app)
    {
        var match = app.Multiplayer;
        // The own entry is added separately because Participants leaves it out. Keying by id lets
        // two devices be compared although each has a different own entry.
        var seats = new SortedDictionary<string, int>(StringComparer.Ordinal) { [match.MyParticipant!.id] = match.MyParticipant.selectedPlayerId };
        foreach (var participant in match.Participants)
        {
            seats[participant.id] = participant.selectedPlayerId;
        }

        return seats;
    }

    /// <summary>The colour of each participant that holds a seat, as one device sees it (its own included).</summary>
    private static SortedDictionary<string, int> ColorsSeenBy(KaudiApp app)
    {
        var match = app.Multiplayer;
        var colors = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var participant in match.Participants.Append(match.MyParticipant!).Where(p => p.selectedPlayerId > 0))
        {
            colors[participant.id] = participant.colorIndex;
        }

        return colors;
    }

    private static void AssertSameSeatsEverywhere(DeviceMatch match)
    {
        // Takes the host's view as the reference; each occupied seat must also be a playing seat
        // in the game of every device.
        var seats = SeatsSeenBy(match.Host);
        foreach (var app in match.Apps)
        {
            Assert.Equal(seats, SeatsSeenBy(app));
            foreach (var (_, seat) in seats.Where(s => s.Value > 0))
            {
                Assert.True(app.GameController.GetPlayer(seat).isPlaying);
            }
        }
    }
}
