/*
 * Plays real games through the user interface and checks the panel on which the player picks how a
 * tapped piece uses the dice. Each test clicks through the menus into a game, then lets OpenPanel
 * play on until the panel shows. Tests that need several panels close each one, by a choice or by
 * OutsidePanelClick, before calling OpenPanel again, since it returns at once while a panel is
 * still visible. Dice decide what a panel offers, so the tests loop over a limited number of
 * rounds and assert afterwards that the case they need did occur.
 */
using Kaudi.Engine.Input;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class MoveChoicePanelTests
{
    private const string BUTTONS = "MovePossibilitiesPanel/DicePanel/Anchor/Background/Buttons/";

    /// <summary>
    /// Maps each button to the move type that MoveMade must report for it. Dice3Points and
    /// 2Dice12Sum share type 3, but neither dice setting below expects both buttons. The order of
    /// entries matters too: visible names are collected in this order and compared as a sequence
    /// with the expected lists.
    /// </summary>
    private static readonly Dictionary<string, int> TYPES = new()
    {
        ["Dice1Points"] = 1, ["Dice2Points"] = 2, ["Dice3Points"] = 3, ["2Dice12Sum"] = 3,
        ["Dice12Sum"] = 4, ["Dice13Sum"] = 5, ["Dice23Sum"] = 6, ["Dice123Sum"] = 7,
    };

    [Theory]
    [InlineData("Dice1", new[] { "Dice1Points", "Dice2Points", "2Dice12Sum" })]
    [InlineData("Dice2", new[] { "Dice1Points", "Dice2Points", "Dice3Points", "Dice12Sum", "Dice13Sum", "Dice23Sum", "Dice123Sum" })]
    public void TheDicePanelShowsTheButtonsOfItsDiceAndEachPlaysItsType(string dice, string[] shown)
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/CustomGameButton");
        driver.Click("GameVariantsPanel/CustomGame/Board/Variants/Board1");
        driver.Click("GameVariantsPanel/CustomGame/Dice/Variants/" + dice);
        driver.Click("GameVariantsPanel/CustomGame/Options/DoneButton");
        driver.Click("GameSetupPanel/PlayButton");
        var game = driver.App.GameController;
        var played = new List<int>();
        game.MoveMade += (_, _, type) => played.Add(type);

        // A round in which no button can be pressed closes the panel and uses up one of the 40
        // rounds without adding a move by choice.
        for (var round = 0; round < 40 && played.Count < 3; round++)
        {
            OpenPanel(driver);
            Assert.Equal(shown, TYPES.Keys.Where(name => driver.Visible(BUTTONS + name)));
            var choice = shown.FirstOrDefault(name => driver.Get<UiButton>(BUTTONS + name).Interactable);
            if (choice is null)
            {
                driver.Run(() => driver.App.MovePossibilities.OutsidePanelClick());
                continue;
            }

            // Moves raised while OpenPanel plays on land in the same list, so the index is taken
            // right before the click. With two entries already there, the clicked move must appear
            // at index 2, and it must be raised before Click returns.
            var before = played.Count;
            driver.Click(BUTTONS + choice);
            Assert.Equal(TYPES[choice], played[before]);
        }

        Assert.True(played.Count >= 3);
        Assert.Empty(driver.App.Errors);
    }

    [Theory]
    [InlineData("Dice1")]
    [InlineData("Dice2")]
    public void TheButtonInFocusRingsTheFieldItsMoveReachesOverAFaintDim(string dice)
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/CustomGameButton");
        driver.Click("GameVariantsPanel/CustomGame/Board/Variants/Board1");
        driver.Click("GameVariantsPanel/CustomGame/Dice/Variants/" + dice);
        driver.Click("GameVariantsPanel/CustomGame/Options/DoneButton");
        driver.Click("GameSetupPanel/PlayButton");
        var app = driver.App;
        UiButton? choice = null;
        // Leaves the loop with the panel still open on the first pressable button; panels without
        // one are closed so that OpenPanel can go on to the next.
        for (var round = 0; round < 40 && choice is null; round++)
        {
            OpenPanel(driver);
            choice = TYPES.Keys.Where(name => driver.Visible(BUTTONS + name)).Select(name => driver.Get<UiButton>(BUTTONS + name)).FirstOrDefault(b => b.Interactable);
            if (choice is null)
            {
                driver.Run(() => app.MovePossibilities.OutsidePanelClick());
            }
        }

        Assert.NotNull(choice);
        Assert.True(driver.Get<UiButton>("MovePossibilitiesPanel/DicePanel/OutsidePanel").Background.a <= 0.2f);
        Assert.Null(app.MovePossibilities.previewTarget);
        Assert.False(driver.Visible("MovePossibilitiesPanel/DicePanel/TargetRing"));

        app.Tick(1f / 60);
        // The pointer moves onto the button, and the preview is read after one more frame. Moving
        // it away to the corner must clear the preview again before the focus is tested without
        // the mouse.
        app.Tick(1f / 60, new InputState { MousePosition = app.Canvas.ScreenCenterOf(choice), MouseDelta = System.Numerics.Vector2.One });
        app.Tick(1f / 60);
        var hovered = app.MovePossibilities.previewTarget;
        app.Tick(1f / 60, new InputState { MousePosition = System.Numerics.Vector2.One, MouseDelta = System.Numerics.Vector2.One });
        app.Tick(1f / 60);
        Assert.Null(app.MovePossibilities.previewTarget);
        // Sets the focus directly, with no pointer on the button, and must lead to the same target
        // as hovering did.
        choice.Highlighted = true;
        app.Tick(1f / 60);
        var target = app.MovePossibilities.previewTarget;
        Assert.Equal(target, hovered);
        // Needed besides the equality above, which would also hold if both previews were null.
        Assert.NotNull(target);
        Assert.True(driver.Visible("MovePossibilitiesPanel/DicePanel/TargetRing"));
        var ring = driver.Find("MovePossibilitiesPanel/DicePanel/TargetRing");
        var seen = Kaudi.Engine.Scene.Physics.WorldToScreenPoint(app.MainCamera, target.Value, driver.Screen.Width, driver.Screen.Height);
        // Projects the target field to the screen and allows less than 2 units between it and the
        // ring's centre: an offset of (1, 1) passes at about 1.41, (2, 0) does not.
        Assert.True(System.Numerics.Vector2.Distance(app.Canvas.ScreenCenterOf(ring), seen) < 2, "the ring stands on the target field");

        // Taken before the click, so the same piece can be checked after its move; the five
        // seconds let it arrive, as its position is compared with the target exactly.
        var piece = app.MovePossibilities.piece!;
        choice.Highlighted = false;
        driver.Click(BUTTONS + choice.Name);
        app.Advance(5);
        Assert.Equal(target.Value, piece.worldPosition);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void SeatCardsUnderTheOpenPanelStepAsideAndComeBackWhenItCloses(int width, int height)
    {
        var driver = new ScreenDriver(width, height);
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant1");
        driver.Click("GameSetupPanel/Players4Panel/Player3/PlayToggle");
        driver.Click("GameSetupPanel/Players4Panel/Player4/PlayToggle");
        driver.Click("GameSetupPanel/PlayButton");
        var cards = driver.Find("GamePanel/SeatPanels").Children;
        var hidden = 0;

        // Stops at the first panel that made at least one card step aside, since which piece opens
        // the panel, and so what it covers, varies from round to round.
        for (var round = 0; round < 30 && hidden == 0; round++)
        {
            OpenPanel(driver);
            driver.App.Tick(1f / 60);
            var panel = driver.Find("MovePossibilitiesPanel/DicePanel/Anchor/Background").Rect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so a card ending at x = 100 beside a panel starting at 100 is accepted, and inactive
            // cards are ignored.
            Assert.DoesNotContain(cards, card => card.ActiveInHierarchy && card.Rect.x < panel.xMax && panel.x < card.Rect.xMax && card.Rect.y < panel.yMax && panel.y < card.Rect.yMax);
            hidden = cards.Take(4).Count(card => !card.ActiveSelf);
            driver.Run(() => driver.App.MovePossibilities.OutsidePanelClick());
            Assert.All(cards.Take(4), card => Assert.True(card.ActiveSelf));
        }

        // Without this the test would also pass if no panel ever came near a card.
        Assert.True(hidden > 0, "the panel came over a seat card at least once");
    }

    [Fact]
    public void InATallWindowThePanelStaysClearOfTheBanner()
    {
        var driver = new ScreenDriver(720, 1280);
        // The banner source is replaced before the visibility event is raised, and both happen
        // before the game is entered.
        driver.App.Ads = new ShownBanner(110);
        driver.Run(() => Kaudi.Core.Services.EventHandler.OnAdBannerVisibilityChanged(true));
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant1");
        driver.Click("GameSetupPanel/PlayButton");
        var banner = driver.App.UIController.bannerOffset.Y;
        // A zero offset would make the check in the loop hold for any panel at y = 0 or higher.
        Assert.True(banner > 0);

        for (var round = 0; round < 6; round++)
        {
            OpenPanel(driver);
            driver.App.Tick(1f / 60);
            var panel = driver.Find("MovePossibilitiesPanel/DicePanel/Anchor/Background").Rect;
            Assert.True(panel.y >= banner, $"the panel from {panel.y} reaches under the banner up to {banner}");
            driver.Run(() => driver.App.MovePossibilities.OutsidePanelClick());
        }
    }

    /// <summary>Plays on until the human's piece tap opens the dice panel.</summary>
    private static void OpenPanel(ScreenDriver driver)
    {
        var app = driver.App;
        var game = app.GameController;
        // Takes one action per step: throw, tap or wait. A tap that does not open the panel just
        // lets the loop continue with the next turn. The limit ends a stuck game; if every step
        // only waited, 5000 steps of 0.05 would be 250 seconds of game time.
        for (var step = 0; step < 5000 && !app.MovePossibilities.isVisible; step++)
        {
            // Input is held back during other players' turns and while any piece of any player is
            // still moving.
            var busy = game.IgnoreInput || !game.IsLocalTurn || game.Players.Any(p => p.Pieces.Any(piece => piece.isAnimating));
            if (!busy && game.ThrowEnabled && app.DiceController.ready)
            {
                driver.Press(Key.Space);
            }
            else if (!busy && game.MoveEnabled && game.CurrentPlayer.Pieces.FirstOrDefault(p => p.marked) is { } piece)
            {
                driver.Run(() => game.TapPiece(piece));
            }
            else
            {
                app.Advance(0.05f);
            }
        }

        // Fails here when the step limit was reached, so callers can rely on an open panel.
        Assert.True(app.MovePossibilities.isVisible);
    }
}
