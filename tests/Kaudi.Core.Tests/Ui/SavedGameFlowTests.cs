/*
 * Tests flows that cross several screens: leaving a running game and resuming it, the room the
 * variant screen keeps for its load button, the retry button's busy state, and the layout around
 * an ad banner. The tests act through a ScreenDriver by element path, then check visibility,
 * rectangles or game state. To get a load button, a test first starts a game and leaves it through
 * the quit dialog, which is what makes a saved game available.
 */
using Kaudi.Core.Game;
using Kaudi.Engine.Ui;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Tests.Ui;

public class SavedGameFlowTests
{
    [Fact]
    public void LeavingAGameSavesItAndTheVariantScreenResumesIt()
    {
        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_PACHISI);
        driver.Click("GameSetupPanel/PlayButton");
        driver.App.Advance(3);
        // Back in a running game opens a confirmation, so the positive button has to be clicked
        // too before the main menu is reached.
        driver.Click("GamePanel/BackButton");
        driver.Click("QuitToMainMenuPanel/Dialog/Buttons/PositiveButton");
        Assert.True(driver.App.GameController.CanLoadGame);

        driver.Click("MainMenuPanel/Menu/Singleplayer");
        Assert.True(driver.Visible("GameVariantsPanel/LoadGameButton"));
        driver.Click("GameVariantsPanel/LoadGameButton");

        Assert.True(driver.Visible("GamePanel"));
        Assert.Equal(GameController.GameState.Running, driver.App.GameController.gameState);
        Assert.Equal(GameController.GAME_VARIANT_PACHISI, driver.App.GameController.gameVariant);
        Assert.Empty(driver.App.Errors);
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(720, 1280, false)]
    public void TheHeaderMakesRoomForTheLoadButtonAndStaysCentredWhereThereIsRoom(int width, int height, bool centred)
    {
        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_LUDO, width: width, height: height);
        driver.Click("GameSetupPanel/PlayButton");
        driver.Click("GamePanel/BackButton");
        driver.Click("QuitToMainMenuPanel/Dialog/Buttons/PositiveButton");

        driver.Click("MainMenuPanel/Menu/Singleplayer");

        // One more frame passes before the rectangles are read, so that they come from a layout
        // that already counts the load button.
        driver.App.Tick(1f / 60);
        var header = driver.Find("GameVariantsPanel/Main/Header").Rect;
        var load = driver.Find("GameVariantsPanel/LoadGameButton").Rect;
        var back = driver.Find("GameVariantsPanel/BackButton").Rect;
        // The header must lie wholly between the two buttons: its left edge at or right of the
        // back button, its right edge at or left of the load button.
        Assert.True(header.xMax <= load.x && header.x >= back.xMax, $"the header at {header} runs under the back button at {back} or the load button at {load}");
        // Centred means within one canvas unit of the middle. The portrait case expects the
        // opposite, so a header that stays centred there fails as well.
        Assert.Equal(centred, MathF.Abs(header.center.X - (driver.App.Canvas.Size.X / 2)) < 1);
        driver.Click("GameVariantsPanel/Main/Variants/CustomGameButton");
        Assert.False(driver.Visible("GameVariantsPanel/LoadGameButton"));
    }

    [Fact]
    public void RetryShowsTheBusyImageUntilTheTestAnswers()
    {
        var driver = new ScreenDriver();
        driver.Run(() => driver.App.NoInternetConnectionUI.Show());
        var retry = driver.Get<UiButton>("NoInternetConnectionPanel/Dialog/Buttons/RetryButton");

        driver.Run(() => driver.App.NoInternetConnectionUI.RetryConnection());
        Assert.False(retry.Interactable);
        Assert.True(driver.Visible("NoInternetConnectionPanel/Dialog/Buttons/RetryButton/Image"));

        // The event is the answer the retry waits for. A false answer frees the button but keeps
        // the panel open; a true one closes the panel.
        driver.Run(() => EventHandler.InternetConnectionStatusChanged(false));
        Assert.True(retry.Interactable);
        Assert.False(driver.Visible("NoInternetConnectionPanel/Dialog/Buttons/RetryButton/Image"));
        Assert.True(driver.Visible("NoInternetConnectionPanel"));

        driver.Run(() => EventHandler.InternetConnectionStatusChanged(true));
        Assert.False(driver.Visible("NoInternetConnectionPanel"));
    }

    [Fact]
    public void AVisibleBannerRaisesTheMenuAndTheBottomRowAndTheToastStaysClearOfIt()
    {
        var driver = new ScreenDriver(1280, 720);
        var scale = driver.App.Canvas.ScaleFactor;
        driver.App.Ads = new ShownBanner(90);

        driver.Run(() => EventHandler.OnAdBannerVisibilityChanged(true));

        // The banner's height is in screen pixels while positions are in canvas units. At 1280 by
        // 720 the scale is 2/3, so 90 pixels become 135 units: the menu must land between 51 and
        // 117.5, and the bottom row at 385.
        var banner = 90 / scale;
        // The menu rises with the banner as far as the subtitle above it leaves room.
        Assert.InRange(driver.Find("MainMenuPanel/Menu").AnchoredPosition.Y, 50 + 1, 50 + (banner / 2));
        driver.App.Tick(1f / 60);
        // Y grows upwards here, so the top edge of the menu's button must not pass the lower edge
        // of the subtitle.
        Assert.True(driver.Find("MainMenuPanel/Menu/Singleplayer").Rect.yMax <= driver.Find("MainMenuPanel/Subtitle").Rect.y);
        Assert.Equal(250 + banner, driver.Find("MainMenuPanel/Bottom").AnchoredPosition.Y, 3);
        driver.Run(() => driver.App.Toast.Show("x", 0));
        driver.App.Tick(1f / 60);
        Assert.True(driver.App.Toast.panel.Rect.y > banner + 100, "the toast stays clear of the banner");
    }
}
