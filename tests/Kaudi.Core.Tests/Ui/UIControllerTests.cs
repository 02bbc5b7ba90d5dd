/*
 * Tests how the canvas is scaled to the window and where Back leads from the various screens. The
 * scaling tests compare the chosen reference and factor with a calculation of their own. The
 * navigation tests click or press Escape through a ScreenDriver, then check which panels are
 * visible, what was stored and which state the game is in. Some set the game state directly to
 * reach a case without playing.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Input;

namespace Kaudi.Core.Tests.Ui;

public class UIControllerTests
{
    [Theory]
    [InlineData(1080, 2340, 6.5f, 1080, 1920, 1f)]
    [InlineData(480, 800, 4f, 1012, 1792, 1500f / 1312)]
    [InlineData(1920, 1080, 0f, 1080, 1920, 1f)]
    [InlineData(2560, 1600, 8f, 1556, 2048, 1500f / 1802)]
    [InlineData(1280, 720, 15.3f, 1080, 1920, 1f)]
    public void CanvasSetUpChoosesTheReferenceBySizeAndDensity(int width, int height, float inches, float rx, float ry, float difference)
    {
        // Derives the density from the diagonal: 480 by 800 pixels on 4 inches is about 933 / 4 =
        // 233 dpi. Zero inches passes a density of 0, which must give the 1080 by 1920 reference.
        var dpi = inches == 0 ? 0 : MathF.Sqrt((width * width) + (height * height)) / inches;

        var (resolution, chosenDifference) = UIController.ChooseReference(width, height, dpi);

        // The reference is given with the short side first, even for a landscape window such as
        // 1920 by 1080.
        Assert.Equal(new Vector2(rx, ry), resolution);
        Assert.Equal(difference, chosenDifference, 4);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1280)]
    [InlineData(720, 1280)]
    [InlineData(1000, 1000)]
    public void CanvasScalesByTheMeanOfWidthAndHeightRatios(int width, int height)
    {
        var driver = new ScreenDriver(width, height);
        var controller = driver.App.UIController;
        var reference = controller.canvasReferenceResolution;
        // Since the reference has its short side first, landscape swaps its axes. With 1080 by
        // 1920, a 1280 by 720 window gives (1280/1920 + 720/1080) / 2 = 0.667. For a square window
        // both branches give the same result.
        var expected = width >= height ? ((width / reference.Y) + (height / reference.X)) / 2 : ((width / reference.X) + (height / reference.Y)) / 2;

        Assert.Equal(expected, driver.Run(() => controller.canvasScaler), 4);
        Assert.Equal(expected, driver.App.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void TurningTheWindowRelaysTheScreensOut()
    {
        var driver = new ScreenDriver(1280, 720);
        var controller = driver.App.UIController;
        Assert.True(controller.isLandscape);
        // The menu's offset tells the layouts apart: 50 in landscape, 100 in portrait.
        Assert.Equal(new Vector2(0, 50), driver.Find("MainMenuPanel/Menu").AnchoredPosition);

        // Resize changes the screen's size and ticks once, so the new layout must be in place
        // after a single frame.
        driver.Resize(720, 1280);

        Assert.False(controller.isLandscape);
        Assert.Equal(new Vector2(0, 100), driver.Find("MainMenuPanel/Menu").AnchoredPosition);
        Assert.Equal(new Vector2(0, 250), driver.Find("MainMenuPanel/Bottom").AnchoredPosition);
    }

    [Fact]
    public void BackOnTheMainMenuOpensTheQuitDialogAndBackAgainClosesIt()
    {
        var driver = new ScreenDriver();
        Assert.True(driver.Visible("MainMenuPanel"));

        driver.Press(Key.Escape);
        Assert.True(driver.Visible("QuitGamePanel"));

        // The second Escape goes to the dialog, which closes itself and leaves the menu beneath
        // it.
        driver.Press(Key.Escape);
        Assert.False(driver.Visible("QuitGamePanel"));
        Assert.True(driver.Visible("MainMenuPanel"));
    }

    [Fact]
    public void QuitDialogClosesTheWindowOnYesOnly()
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Bottom/Left/QuitButton");
        driver.Click("QuitGamePanel/Dialog/Buttons/NegativeButton");
        // The shell records the request to quit, so the test can check it without ending the
        // process.
        Assert.False(driver.Shell.QuitRequested);

        driver.Click("MainMenuPanel/Bottom/Left/QuitButton");
        driver.Click("QuitGamePanel/Dialog/Buttons/PositiveButton");
        Assert.True(driver.Shell.QuitRequested);
    }

    [Theory]
    [InlineData("MainMenuPanel/Top/InfoButton", "HelpPanel")]
    [InlineData("MainMenuPanel/Menu/Settings", "SettingsPanel")]
    [InlineData("MainMenuPanel/Menu/Singleplayer", "GameVariantsPanel")]
    public void BackFromAScreenOfTheMenuReturnsToTheMenu(string button, string screen)
    {
        var driver = new ScreenDriver();
        driver.Click(button);
        Assert.True(driver.Visible(screen));

        driver.Click(screen + "/BackButton");

        Assert.False(driver.Visible(screen));
        Assert.True(driver.Visible("MainMenuPanel"));
    }

    [Fact]
    public void BackFromTheSettingsWritesTheStoreBeforeTheMenuShows()
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Menu/Settings");
        driver.Click("SettingsPanel/ScrollView/Viewport/Content/AutoThrowToggle");
        // Counted after the toggle was clicked, so that leaving the screen accounts for the one
        // further write expected below.
        var writes = driver.Prefs.WriteCount;

        driver.Press(Key.Escape);

        Assert.Equal(writes + 1, driver.Prefs.WriteCount);
        Assert.Equal(1, driver.Prefs.Read()[SettingsUI.AUTO_THROW].IntValue);
    }

    [Fact]
    public void BackFromTheSetupStoresTheTableAndReturnsToTheVariants()
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant3");
        Assert.True(driver.Visible("GameSetupPanel"));

        driver.Click("GameSetupPanel/BackButton");

        Assert.True(driver.Visible("GameVariantsPanel/Main"));
        // The seat was not touched, so this shows that going back stores the table as it stands,
        // not just changes to it.
        Assert.True(driver.Prefs.Read()["game_setup_board_variant_3_player1_active"].IntValue == 1);
        // Board.Instance is read inside Run, which enters the app's scope first.
        Assert.False(driver.Run(() => Board.Instance.boardActive));
    }

    [Fact]
    public void BackInARunningGameAsksAndBackInTheDialogOnlyClosesIt()
    {
        var driver = new ScreenDriver();
        // Shows the game panel and sets the state by hand; the state decides whether Back asks
        // first.
        driver.Run(() =>
        {
            driver.App.GameUI.Show();
            driver.App.GameController.gameState = GameController.GameState.Running;
        });

        driver.Press(Key.Escape);
        Assert.True(driver.Visible("QuitToMainMenuPanel"));
        // The open dialog blocks input to the game. Closing it must lift the block, or the resumed
        // game would not respond.
        Assert.True(driver.App.GameController.IgnoreInput);

        driver.Press(Key.Escape);
        Assert.False(driver.Visible("QuitToMainMenuPanel"));
        Assert.False(driver.App.GameController.IgnoreInput);
        Assert.Equal(GameController.GameState.Running, driver.App.GameController.gameState);
    }

    [Fact]
    public void BackInAnEndedGameLeavesAtOnce()
    {
        var driver = new ScreenDriver();
        driver.Run(() =>
        {
            driver.App.GameUI.Show();
            // An ended game has nothing left to lose, so Back skips the dialog, returns to the
            // menu and resets the state to Menu.
            driver.App.GameController.gameState = GameController.GameState.Ended;
        });

        driver.Click("GamePanel/BackButton");

        Assert.False(driver.Visible("QuitToMainMenuPanel"));
        Assert.True(driver.Visible("MainMenuPanel"));
        Assert.Equal(GameController.GameState.Menu, driver.App.GameController.gameState);
    }

    [Fact]
    public void BackWhileTheColourPickerIsOpenCancelsOnlyThePicker()
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant1");
        driver.Click("GameSetupPanel/Players4Panel/Player1/Color");
        Assert.True(driver.Visible("ColorPickerPanel"));

        // Escape must be used up by the picker; if it also reached the setup screen, that panel
        // would close too.
        driver.Press(Key.Escape);

        Assert.False(driver.Visible("ColorPickerPanel"));
        Assert.True(driver.Visible("GameSetupPanel"));
    }
}
