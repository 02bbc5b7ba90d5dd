/*
 * Opens the game's screens at several window sizes and interface scales, ticks a frame so that the
 * layout settles, and compares the rects of what is shown. Steps maps a screen's name to the
 * actions that lead there from the main menu; the theory rows carry the name and the test looks it
 * up. Collect gathers the visible controls of a panel and Overlap compares two rects. The board is
 * measured by projecting the corners of its wooden base through the camera. Two measures meet
 * here: screen pixels with y running down, and canvas units with y running up, related by
 * Canvas.ScaleFactor.
 */
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Storage;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

/// <summary>Every screen at the window sizes the game is made for: nothing overlaps, nothing leaves the canvas.</summary>
public class LayoutTests
{
    /// <summary>
    /// In canvas units: it absorbs rounding, so controls that merely touch do not count as
    /// overlapping.
    /// </summary>
    private const float TOLERANCE = 0.5f;

    /// <summary>
    /// Only the names become test data, so a new entry in Steps is covered without further changes.
    /// </summary>
    public static TheoryData<int, int, string, int> Screens() => AtEverySize(Steps.Keys);

    /// <summary>Each screen at every interface scale and the window sizes the game is made for.</summary>
    internal static TheoryData<int, int, string, int> AtEverySize(IEnumerable<string> screens)
    {
        // Each screen adds four rows per interface scale, one for each window size.
        var data = new TheoryData<int, int, string, int>();
        foreach (var scale in SettingsUI.INTERFACE_SCALES)
        {
            foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (800, 1280), (720, 1280) })
            {
                foreach (var screen in screens)
                {
                    data.Add(width, height, screen, scale);
                }
            }
        }

        return data;
    }

    /// <summary>
    /// Each action starts on the main menu of a new driver and must leave the screen to be checked
    /// open; the tests tick the frame afterwards.
    /// </summary>
    private static Dictionary<string, Action<ScreenDriver>> Steps { get; } = new()
    {
        ["main menu"] = _ => { },
        ["quit dialog"] = d => d.Click("MainMenuPanel/Bottom/Left/QuitButton"),
        ["no internet dialog"] = d => d.Run(() => d.App.NoInternetConnectionUI.Show()),
        ["help"] = d => d.Click("MainMenuPanel/Top/InfoButton"),
        ["feedback dialog"] = d => d.Click("MainMenuPanel/Top/FeedbackButton"),
        ["settings"] = d => d.Click("MainMenuPanel/Menu/Settings"),
        ["statistics"] = d => d.Click("MainMenuPanel/Menu/Statistics"),
        ["statistics with figures"] = d =>
        {
            d.Run(() =>
            {
                // The figures are set before the panel is opened, so it is filled with them. They
                // are wide on purpose of the check: counts run 1000, 1037, 1074 and so on.
                foreach (var record in d.App.Statistics.Variants)
                {
                    record.Started = 123;
                    record.Places[0] = 45;
                }

                foreach (var tally in d.App.Statistics.Throws)
                {
                    for (var i = 0; i < tally.Counts.Count; i++)
                    {
                        tally.Set(i, 1000 + (i * 37));
                    }
                }
            });
            d.Click("MainMenuPanel/Menu/Statistics");
        },
        ["statistics reset dialog"] = d =>
        {
            d.Click("MainMenuPanel/Menu/Statistics");
            d.Click("StatisticsPanel/ResetButton");
        },
        ["variants"] = d => d.Click("MainMenuPanel/Menu/Singleplayer"),
        ["variants with a saved game"] = d =>
        {
            // A game has to be started and then left through the dialog before the variant list
            // can show a saved one.
            Setup(d, "Variant3");
            d.Click("GameSetupPanel/PlayButton");
            d.Click("GamePanel/BackButton");
            d.Click("QuitToMainMenuPanel/Dialog/Buttons/PositiveButton");
            d.Click("MainMenuPanel/Menu/Singleplayer");
        },
        ["custom board"] = d => Custom(d, 0),
        ["custom dice"] = d => Custom(d, 1),
        ["custom options"] = d => Custom(d, 2),
        ["setup cross board"] = d => Setup(d, "Variant1"),
        ["setup four seats"] = d => Setup(d, "Variant4"),
        ["setup six seats"] = d =>
        {
            Setup(d, "Variant5");
            // A click flips a seat's toggle. Seats 1 and 2 already play on a new setup, so only 3
            // to 6 are clicked.
            for (var seat = 3; seat <= 6; seat++)
            {
                d.Click("GameSetupPanel/Players6Panel/Player" + seat + "/PlayToggle");
            }
        },
        ["setup custom game"] = d =>
        {
            // Three steps include the Done button, so this ends on the setup, here with the
            // four-seat panel of board 1.
            Custom(d, 3);
            for (var seat = 3; seat <= 4; seat++)
            {
                d.Click("GameSetupPanel/Players4Panel/Player" + seat + "/PlayToggle");
            }
        },
        ["colour picker"] = d =>
        {
            Setup(d, "Variant3");
            d.Click("GameSetupPanel/Players4Panel/Player1/Color");
        },
        ["game"] = d =>
        {
            Setup(d, "Variant2");
            d.Click("GameSetupPanel/PlayButton");
            // Shows the button directly, so its place is checked without playing on to a turn that
            // can be passed.
            d.Run(() => d.App.GameUI.SetPassTurnButtonVisibility(true));
        },
        ["six-seat game"] = d =>
        {
            Setup(d, "Variant5");
            for (var seat = 3; seat <= 6; seat++)
            {
                d.Click("GameSetupPanel/Players6Panel/Player" + seat + "/PlayToggle");
            }

            d.Click("GameSetupPanel/PlayButton");
        },
        ["game with the log"] = d =>
        {
            Setup(d, "Variant3");
            d.Click("GameSetupPanel/PlayButton");
            d.Click("GamePanel/LogButton");
        },
        ["leave dialog"] = d =>
        {
            Setup(d, "Variant3");
            d.Click("GameSetupPanel/PlayButton");
            d.Click("GamePanel/BackButton");
        },
        ["replay"] = d => d.Run(() => d.App.ReplayUI.Play(ReplayLog(5))),
        ["replay of a six-seat game with the log"] = d =>
        {
            d.Run(() => d.App.ReplayUI.Play(ReplayLog(5, 6)));
            d.Click("GamePanel/LogButton");
        },
        ["replay at its result"] = d =>
        {
            d.Run(() => d.App.ReplayUI.Play(ReplayLog(3)));
            // The result is shown directly, as the replayed log holds a start and no moves.
            d.Run(() => d.App.GameUI.DisplayResult("खेल समाप्त"));
        },
        ["result"] = d =>
        {
            Setup(d, "Variant3");
            d.Click("GameSetupPanel/PlayButton");
            d.Run(() => d.App.GameUI.DisplayResult("खेल समाप्त"));
        },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoTwoControlsOverlapAndAllStayOnTheCanvas(int width, int height, string screen, int interfaceScale)
    {
        // The interface size is in the store before the app is built, so the first layout already
        // uses it.
        var driver = new ScreenDriver(width, height, ScaledPrefs(interfaceScale));
        Steps[screen](driver);
        // The last step may have changed the layout; the rects are read after one more frame.
        driver.App.Tick(1f / 60);
        AssertNothingOverlapsOrLeavesTheCanvas(driver.App);
    }

    /// <summary>Height of the advertising banner the banner cases show, in screen pixels.</summary>
    internal const float BANNER = 90;

    public static TheoryData<int, int, string, int> ScreensWithTheBanner() => WithTheBanner(Screens());

    /// <summary>The rows of <paramref name="rows"/> at the normal and the largest interface size.</summary>
    internal static TheoryData<int, int, string, int> WithTheBanner(TheoryData<int, int, string, int> rows)
    {
        var data = new TheoryData<int, int, string, int>();
        foreach (var row in rows)
        {
            // A row comes back as untyped values in the order width, height, screen, scale, so
            // index 3 is the interface scale.
            if ((int)row[3] is 100 or 150)
            {
                data.Add((int)row[0], (int)row[1], (string)row[2], (int)row[3]);
            }
        }

        return data;
    }

    /// <summary>With the advertising banner at the bottom every screen keeps its controls above it.</summary>
    [Theory]
    [MemberData(nameof(ScreensWithTheBanner))]
    public void WithTheBannerShownEveryControlStaysAboveIt(int width, int height, string screen, int interfaceScale)
    {
        var driver = new ScreenDriver(width, height, ScaledPrefs(interfaceScale));
        // The banner comes before the steps, so each screen on the way is opened with it already
        // showing.
        ShowBanner(driver);
        Steps[screen](driver);
        driver.App.Tick(1f / 60);

        AssertNothingOverlapsOrLeavesTheCanvas(driver.App);
        AssertNothingLiesUnderTheBanner(driver.App);
    }

    internal static void ShowBanner(ScreenDriver driver)
    {
        // Ads is replaced before the event is raised, so whatever reacts to the event already
        // finds a banner of the right height.
        driver.App.Ads = new ShownBanner(BANNER);
        driver.Run(() => Core.Services.EventHandler.OnAdBannerVisibilityChanged(true));
    }

    /// <summary>No control of a shown panel lies under the banner of <see cref="BANNER"/> pixels at the bottom.</summary>
    internal static void AssertNothingLiesUnderTheBanner(KaudiApp app)
    {
        // The banner is measured in pixels and the rects in canvas units: at a scale factor of
        // 1.5, 90 pixels are 60 units. As y runs up from the bottom edge, a rect's y is its lower
        // edge.
        var top = BANNER / app.Canvas.ScaleFactor;
        foreach (var panel in app.Canvas.Root.Children.Where(p => p.ActiveSelf))
        {
            var widgets = new List<(UiElement element, UiRect rect)>();
            Collect(panel, null, app.Canvas.Size, widgets);
            foreach (var (element, rect) in widgets)
            {
                Assert.True(rect.y >= top - TOLERANCE, $"{element} at {rect} lies under the banner, {top} high");
            }
        }
    }

    /// <summary>A store holding only the interface size.</summary>
    internal static MemoryPrefsBackend ScaledPrefs(int interfaceScale)
    {
        var prefs = new MemoryPrefsBackend();
        // Written straight to the backend, under the setting's own key name, since no app exists
        // yet.
        prefs.Write(new Dictionary<string, PrefValue> { [SettingsKeys.InterfaceScale.Name] = PrefValue.Of(interfaceScale) });
        return prefs;
    }

    /// <summary>Within each shown panel no two controls overlap, and every control lies on the canvas.</summary>
    internal static void AssertNothingOverlapsOrLeavesTheCanvas(KaudiApp app)
    {
        var canvas = app.Canvas;
        var size = canvas.Size;

        // Panels are checked one at a time: a dialog may lie over the screen behind it, but
        // controls within one panel may not cover each other.
        foreach (var panel in canvas.Root.Children.Where(p => p.ActiveSelf))
        {
            var widgets = new List<(UiElement element, UiRect rect)>();
            Collect(panel, null, size, widgets);
            foreach (var (element, rect) in widgets)
            {
                Assert.True(rect.x >= -TOLERANCE && rect.y >= -TOLERANCE && rect.xMax <= size.X + TOLERANCE && rect.yMax <= size.Y + TOLERANCE, $"{element} at {rect} leaves the canvas {size}");
            }

            for (var i = 0; i < widgets.Count; i++)
            {
                // Starting after i compares each pair once and never an element with itself.
                for (var j = i + 1; j < widgets.Count; j++)
                {
                    var (a, ra) = widgets[i];
                    var (b, rb) = widgets[j];
                    // A card naturally covers the buttons and texts inside it, so ancestor and
                    // descendant are let through.
                    if (Overlap(ra, rb) && !IsAncestor(a, b) && !IsAncestor(b, a))
                    {
                        Assert.Fail($"{a} at {ra} overlaps {b} at {rb}");
                    }
                }
            }
        }
    }

    /// <summary>The replay's bar lies over the game screen: it covers none of its controls, the open log and the result card included.</summary>
    [Theory]
    [InlineData(1280, 720, 5, false)]
    [InlineData(1280, 720, 5, true)]
    [InlineData(720, 1280, 5, false)]
    [InlineData(720, 1280, 5, true)]
    [InlineData(720, 1280, 3, false)]
    [InlineData(800, 1280, 3, true)]
    [InlineData(1920, 1080, 3, false)]
    public void TheReplayBarCoversNoControlOfTheGameScreen(int width, int height, int variant, bool log)
    {
        var driver = new ScreenDriver(width, height);
        // The log comes from ReplayLog, which writes a single start event and reads it back
        // through GameLogReader. Variant 5 gets board type 4 and here six seats; the others get
        // board type 2 and four.
        driver.Run(() => driver.App.ReplayUI.Play(ReplayLog(variant, variant == 5 ? 6 : 4)));
        if (log)
        {
            driver.Click("GamePanel/LogButton");
        }
        else
        {
            driver.Run(() => driver.App.GameUI.DisplayResult("खेल समाप्त"));
        }

        driver.App.Tick(1f / 60);
        var size = driver.App.Canvas.Size;
        var bar = new List<(UiElement element, UiRect rect)>();
        var game = new List<(UiElement element, UiRect rect)>();
        // The bar and the game screen are separate panels, which the general check never compares
        // with each other, so they are gathered apart and crossed here.
        Collect(driver.Find("ReplayPanel"), null, size, bar);
        Collect(driver.Find("GamePanel"), null, size, game);

        foreach (var (a, ra) in bar)
        {
            foreach (var (b, rb) in game)
            {
                Assert.False(Overlap(ra, rb), $"{a} at {ra} covers {b} at {rb}");
            }
        }
    }

    /// <summary>In a replay the board stands clear of the bar at the bottom, however large the interface.</summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(1920, 1080, 125)]
    [InlineData(720, 1280, 150)]
    public void TheReplayBarLeavesTheWholeBoardInSight(int width, int height, int interfaceScale)
    {
        var driver = new ScreenDriver(width, height, ScaledPrefs(interfaceScale));
        driver.Run(() => driver.App.ReplayUI.Play(ReplayLog(3)));
        driver.App.Tick(1f / 60);

        var wood = driver.App.Board.wood!;
        var scale = driver.App.Canvas.ScaleFactor;
        // Takes the four corners of the wood's face at z = -0.5. Screen y runs down, so the
        // largest Y is the lowest point seen.
        var lowest = new[] { -0.5f, 0.5f }
            .SelectMany(x => new[] { -0.5f, 0.5f }.Select(y => Physics.WorldToScreenPoint(driver.App.MainCamera, wood.TransformPoint(new(x, y, -0.5f)), width, height)))
            .Max(corner => corner.Y);
        var bar = driver.Find("ReplayPanel/Bar").Rect;
        // Both sides are pixels above the bottom edge, with one pixel of slack. In a window 720
        // high, a lowest point at 600 leaves 120, which clears a bar whose top is at 100 × 1.1 =
        // 110.
        Assert.True(height - lowest >= (bar.yMax * scale) - 1, $"the board reaches down to {height - lowest} px, the bar up to {bar.yMax * scale} px");
    }

    public static TheoryData<int, int, string, bool> Boards()
    {
        // Five sizes, four variants and two views make 40 rows; the square window is the case that
        // is neither wide nor tall.
        var data = new TheoryData<int, int, string, bool>();
        foreach (var (width, height) in new[] { (1280, 720), (1920, 1080), (720, 1280), (800, 1280), (1000, 1000) })
        {
            foreach (var variant in new[] { "Variant1", "Variant3", "Variant4", "Variant5" })
            {
                data.Add(width, height, variant, false);
                data.Add(width, height, variant, true);
            }
        }

        return data;
    }

    /// <summary>The wooden base, every corner of it, is seen inside the window and fills most of its free side.</summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void TheWholeBoardWithItsWoodLiesInsideTheWindow(int width, int height, string variant, bool threeD)
    {
        var driver = StartGame(width, height, variant, threeD);
        var wood = driver.App.Board.wood!;
        var corners = new List<System.Numerics.Vector2>();
        // The wood's corners lie at ±0.5 on each of its own axes. All eight are projected, because
        // in a tilted view either face can reach further out.
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            foreach (var y in new[] { -0.5f, 0.5f })
            {
                foreach (var z in new[] { -0.5f, 0.5f })
                {
                    corners.Add(Physics.WorldToScreenPoint(driver.App.MainCamera, wood.TransformPoint(new(x, y, z)), width, height));
                }
            }
        }

        Assert.All(corners, c => Assert.True(c.X >= 0 && c.X <= width && c.Y >= 0 && c.Y <= height, $"corner {c} outside {width}x{height}"));
        var across = corners.Max(c => c.X) - corners.Min(c => c.X);
        var down = corners.Max(c => c.Y) - corners.Min(c => c.Y);
        // The board must span at least half the shorter side, so 360 pixels at 1280x720; without
        // this a tiny board would pass the check above.
        Assert.True(across >= 0.5f * Math.Min(width, height), $"board {across}x{down} is small in {width}x{height}");

        // The seats' cards stand beside the board, never on it.
        var board = new UiRect(corners.Min(c => c.X), height - corners.Max(c => c.Y), across, down);
        // One card per playing seat is expected, which also keeps the loop below from passing on
        // an empty list.
        var cards = driver.Find("GamePanel/SeatPanels").Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(driver.App.GameController.Players.Count(p => p.isPlaying), cards.Count);
        var scale = driver.App.Canvas.ScaleFactor;
        foreach (var card in cards)
        {
            var r = card.Rect;
            // The cards are in canvas units and the board in pixels, so the card is scaled up
            // before the comparison.
            var seen = new UiRect(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
            // The board is the upright box around its projected corners. Cutting 4 canvas units
            // from each side lets a card touch the rim without failing.
            Assert.False(Overlap(seen, Shrunk(board, 4 * scale)), $"{card} at {seen} lies on the board at {board}");
        }
    }

    /// <summary>
    /// The number of steps decides where the walk stops: 0 on the board choice, 1 on the dice, 2 on
    /// the options, 3 on the setup. It relies on a new driver, for which the custom button still
    /// opens the board choice.
    /// </summary>
    private static void Custom(ScreenDriver driver, int steps)
    {
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/CustomGameButton");
        string[] clicks = ["GameVariantsPanel/CustomGame/Board/Variants/Board1", "GameVariantsPanel/CustomGame/Dice/Variants/Dice2", "GameVariantsPanel/CustomGame/Options/DoneButton"];
        foreach (var click in clicks.Take(steps))
        {
            driver.Click(click);
        }
    }

    /// <summary>A toast that came up while an overlay's card (an advertisement's) covered the room beside the board moves clear of the board once the overlay goes.</summary>
    [Theory]
    [InlineData(1280, 720, "Variant5")]
    [InlineData(720, 1280, "Variant3")]
    public void AToastPlacedUnderAnOverlayMovesClearOfTheBoardWhenTheOverlayGoes(int width, int height, string variant)
    {
        var driver = new ScreenDriver(width, height);
        Setup(driver, variant);
        driver.Click("GameSetupPanel/PlayButton");
        var overlay = driver.App.Canvas.Root.Add(new UiElement("Overlay"));
        overlay.Stretch();
        // The card falls 40 units short of the canvas in width and height, so it takes nearly all
        // the room a toast could stand in.
        overlay.Add(new UiElement("Card") { Background = Kaudi.Core.Ui.UiStyle.Card }).At(0, 0, driver.App.Canvas.Size.X - 40, driver.App.Canvas.Size.Y - 40);
        driver.Run(() =>
        {
            driver.App.Toast.Show("Ralph को पांचवां स्थान मिला", Kaudi.Core.Ui.Toast.DURATION_LONG);
            return 0;
        });
        // This frame places the toast while the overlay is still up, which is the state it has to
        // recover from.
        driver.App.Tick(1f / 60);

        overlay.SetActive(false);
        // Two frames are allowed for the toast to notice that the overlay is gone and to move.
        driver.App.Tick(1f / 60);
        driver.App.Tick(1f / 60);

        var toast = driver.App.Toast.panel.Rect;
        var board = BoardOnCanvas(driver, width, height);
        // A toast that had already vanished could pass the overlap check without having moved.
        Assert.True(driver.App.Toast.isShowing);
        Assert.False(Overlap(toast, board), $"the toast at {toast} covers the board at {board}");
    }

    /// <summary>In a game a toast stands in the free room beside the board: on no part of the board, wood included, and on no control.</summary>
    [Theory]
    [InlineData(1280, 720, "Variant3", false, false, "Ralph ने Alice की गोटी काटी")]
    [InlineData(1280, 720, "Variant5", false, false, "Ralph ने Alice की गोटी काटी")]
    [InlineData(1280, 720, "Variant5", true, false, "Ralph की कोई चाल नहीं – प्रयास 1/3")]
    [InlineData(1920, 1080, "Variant5", false, false, "Ralph ने Alice की गोटी काटी")]
    [InlineData(1920, 1080, "Variant1", true, true, "Ralph को तीसरा स्थान मिला")]
    [InlineData(1280, 720, "Variant3", false, true, "Ralph को तीसरा स्थान मिला")]
    [InlineData(1000, 1000, "Variant4", false, false, "Ralph ने Alice की गोटी काटी और वह घर लौट गई, अब Alice की बारी फिर से आएगी")]
    [InlineData(720, 1280, "Variant3", false, false, "Ralph ने Alice की गोटी काटी")]
    [InlineData(720, 1280, "Variant5", true, false, "Ralph की कोई चाल नहीं – प्रयास 1/3")]
    [InlineData(720, 1280, "Variant3", false, true, "Ralph को तीसरा स्थान मिला")]
    [InlineData(800, 1280, "Variant5", false, false, "Ralph ने Alice की गोटी काटी")]
    [InlineData(1080, 1920, "Variant5", true, false, "Ralph ने Alice की गोटी काटी")]
    public void AToastInAGameCoversNoPartOfTheBoardAndNoControl(int width, int height, string variant, bool threeD, bool result, string text)
    {
        var driver = StartGame(width, height, variant, threeD);
        driver.Run(() =>
        {
            // The turn text is filled so that there is a text for the toast to avoid; in the
            // result cases the card is up before the toast is shown.
            driver.App.GameUI.SetPlayerTurnText("खिलाड़ी की बारी");
            if (result)
            {
                driver.App.GameUI.DisplayResult("खेल समाप्त");
            }

            driver.App.Toast.Show(text, Kaudi.Core.Ui.Toast.DURATION_SHORT);
            return 0;
        });
        driver.App.Tick(1f / 60);

        var canvas = driver.App.Canvas;
        var toast = driver.App.Toast.panel.Rect;
        var board = BoardOnCanvas(driver, width, height);
        Assert.False(Overlap(toast, board), $"the toast at {toast} covers the board at {board}");
        Assert.True(toast.x >= 0 && toast.y >= 0 && toast.xMax <= canvas.Size.X && toast.yMax <= canvas.Size.Y, $"the toast at {toast} leaves the canvas {canvas.Size}");

        var controls = new List<(UiElement element, UiRect rect)>();
        // The toast's own panel is left out, since it would overlap itself.
        foreach (var panel in canvas.Root.Children.Where(p => p.ActiveSelf && p != driver.App.Toast.panel))
        {
            Collect(panel, null, canvas.Size, controls);
        }

        // Makes sure the turn text or the result panel was gathered, so the loop below compares
        // the toast with something that matters.
        Assert.Contains(controls, c => c.element.Name == "PlayerTurnText" || c.element.Name == "ResultPanel");
        foreach (var (covered, rect) in controls)
        {
            Assert.False(Overlap(toast, rect), $"the toast at {toast} covers {covered} at {rect}");
        }
    }

    /// <summary>At the result the card and its buttons leave the whole board in sight, medals and fireworks included.</summary>
    [Theory]
    [InlineData(1280, 720, "Variant3", false)]
    [InlineData(1920, 1080, "Variant5", true)]
    [InlineData(720, 1280, "Variant3", false)]
    [InlineData(720, 1280, "Variant5", true)]
    [InlineData(800, 1280, "Variant1", false)]
    [InlineData(1080, 1920, "Variant4", true)]
    public void TheResultCardAndItsButtonsCoverNoPartOfTheBoard(int width, int height, string variant, bool threeD)
    {
        var driver = StartGame(width, height, variant, threeD);
        driver.Run(() => driver.App.GameUI.DisplayResult("खेल समाप्त"));
        driver.App.Tick(1f / 60);

        var board = BoardOnCanvas(driver, width, height);
        var shown = new List<(UiElement element, UiRect rect)>();
        Collect(driver.Find("GamePanel/ResultPanel"), null, driver.App.Canvas.Size, shown);
        // Without the rematch button among the gathered elements the loop could pass on a card
        // that was never shown.
        Assert.Contains(shown, c => c.element.Name == "RematchButton");
        foreach (var (element, rect) in shown)
        {
            Assert.False(Overlap(rect, board), $"{element} at {rect} covers the board at {board}");
        }
    }

    /// <summary>The rect the board's wooden base, every corner of it, takes on the canvas.</summary>
    private static UiRect BoardOnCanvas(ScreenDriver driver, int width, int height)
    {
        var wood = driver.App.Board.wood!;
        var corners = new List<System.Numerics.Vector2>();
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            foreach (var y in new[] { -0.5f, 0.5f })
            {
                foreach (var z in new[] { -0.5f, 0.5f })
                {
                    // ScreenToCanvas brings each projected corner into canvas units, so the result
                    // can be compared directly with the rects of elements.
                    corners.Add(driver.App.Canvas.ScreenToCanvas(Physics.WorldToScreenPoint(driver.App.MainCamera, wood.TransformPoint(new(x, y, z)), width, height)));
                }
            }
        }

        // The upright box around the corners can be larger than the board seen at a slant, so a
        // check against it errs on the strict side.
        return new UiRect(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X) - corners.Min(c => c.X), corners.Max(c => c.Y) - corners.Min(c => c.Y));
    }

    /// <summary>The toast of the last place comes just before the result card: the card then covers none of it.</summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 150)]
    [InlineData(720, 1280, 100)]
    [InlineData(720, 1280, 150)]
    public void AToastShownAsTheGameEndsLeavesTheResultCardInSight(int width, int height, int interfaceScale)
    {
        var driver = new ScreenDriver(width, height, ScaledPrefs(interfaceScale));
        Setup(driver, "Variant3");
        driver.Click("GameSetupPanel/PlayButton");
        // The order matters: the toast is placed first, with no card to avoid, and the card then
        // arrives while it is up. Both must be apart after the second frame.
        driver.Run(() => driver.App.Toast.Show("Ralph को पहला स्थान मिला", Core.Ui.Toast.DURATION_SHORT));
        driver.App.Tick(1f / 60);
        driver.Run(() => driver.App.GameUI.DisplayResult("खेल समाप्त"));
        driver.App.Tick(1f / 60);

        var toast = driver.App.Toast.panel.Rect;
        var card = new List<(UiElement element, UiRect rect)>();
        Collect(driver.Find("GamePanel/ResultPanel"), null, driver.App.Canvas.Size, card);
        // An empty list would let the loop below pass without comparing anything.
        Assert.NotEmpty(card);
        foreach (var (element, rect) in card)
        {
            Assert.False(Overlap(toast, rect), $"the toast at {toast} covers {element} at {rect}");
        }
    }

    /// <summary>The log of a game of <paramref name="variant"/> that has not begun, for a replay.</summary>
    private static Core.Replays.GameLog ReplayLog(int variant, int seats = 4) =>
        Core.Replays.GameLogReader.Read(new StringReader(
            "{\"e\":\"start\",\"game\":1,\"variant\":" + variant + ",\"boardType\":" + (variant == 5 ? 4 : 2)
            + ",\"diceType\":1,\"numberOfDice\":1,\"options\":{},\"players\":[" + string.Join(",", Enumerable.Range(1, seats)) + "]}"))[0];

    /// <summary>
    /// Has to start on the main menu and ends on the setup of the chosen variant, with the game not
    /// yet begun.
    /// </summary>
    private static void Setup(ScreenDriver driver, string variant)
    {
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/" + variant);
    }

    /// <summary>A game of <paramref name="variant"/> started in the chosen view, the six-seat board with every seat.</summary>
    private static ScreenDriver StartGame(int width, int height, string variant, bool threeD)
    {
        var driver = new ScreenDriver(width, height);
        // The view is chosen in the settings before the game starts; Back then returns to the main
        // menu, where Setup begins.
        if (threeD)
        {
            driver.Click("MainMenuPanel/Menu/Settings");
            driver.Click("SettingsPanel/ScrollView/Viewport/Content/CameraView/3DToggle");
            driver.Click("SettingsPanel/BackButton");
        }

        Setup(driver, variant);
        if (variant == "Variant5")
        {
            for (var seat = 3; seat <= 6; seat++)
            {
                driver.Click("GameSetupPanel/Players6Panel/Player" + seat + "/PlayToggle");
            }
        }

        driver.Click("GameSetupPanel/PlayButton");
        return driver;
    }

    /// <summary>Buttons, switches, fields, images, texts and cards; whatever lies in a scroll view is cut to the view.</summary>
    internal static void Collect(UiElement element, UiRect? clip, System.Numerics.Vector2 canvas, List<(UiElement, UiRect)> widgets)
    {
        // A hidden element hides its whole subtree, so its children are not visited either.
        if (!element.ActiveSelf)
        {
            return;
        }

        var rect = element.Rect;
        // Keeps only the part inside the scroll view: an element from 0 to 100 in a view from 40
        // to 200 becomes 40 to 100, 60 wide. If nothing remains, it is skipped together with its
        // children.
        if (clip is { } view)
        {
            var x = Math.Max(rect.x, view.x);
            var y = Math.Max(rect.y, view.y);
            var xMax = Math.Min(rect.xMax, view.xMax);
            var yMax = Math.Min(rect.yMax, view.yMax);
            if (xMax <= x || yMax <= y)
            {
                return;
            }

            rect = new UiRect(x, y, xMax - x, yMax - y);
        }

        // A background that fills the canvas would overlap every control on it, so it is not
        // added, though its children are still visited.
        var fullScreen = rect.width >= canvas.X - TOLERANCE && rect.height >= canvas.Y - TOLERANCE;
        // Selectable elements and texts count even without a background; other elements count only
        // if their background is not clear, which leaves out plain containers.
        var drawn = element is UiSelectable or UiText || element.Background != Color.Clear;
        if (drawn && !fullScreen)
        {
            widgets.Add((element, rect));
        }

        // A button or image counts as one piece: its label or icon lies on it by design and is not
        // gathered separately.
        if (element is UiSelectable or UiImage)
        {
            return;
        }

        // Below a scroll view its own rect becomes the clip, replacing the one passed in;
        // elsewhere the clip is handed down unchanged.
        var childClip = element is UiScrollView ? element.Rect : clip;
        foreach (var child in element.Children)
        {
            Collect(child, childClip, canvas, widgets);
        }
    }

    private static bool IsAncestor(UiElement ancestor, UiElement element)
    {
        // Starts at the parent, so an element is not its own ancestor, and ends at the root, whose
        // parent is null.
        for (var e = element.Parent; e is not null; e = e.Parent)
        {
            if (e == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves each edge inwards, so width and height lose twice the amount.
    /// </summary>
    private static UiRect Shrunk(UiRect r, float by) => new(r.x + by, r.y + by, r.width - (2 * by), r.height - (2 * by));

    /// <summary>
    /// Rects overlap when they share more than TOLERANCE on both axes. If a ends at x = 100, a b
    /// starting at 99.5 is still clear, while one starting at 99 overlaps, provided they also meet
    /// in y.
    /// </summary>
    internal static bool Overlap(UiRect a, UiRect b) =>
        a.x < b.xMax - TOLERANCE && b.x < a.xMax - TOLERANCE && a.y < b.yMax - TOLERANCE && b.y < a.yMax - TOLERANCE;
}
