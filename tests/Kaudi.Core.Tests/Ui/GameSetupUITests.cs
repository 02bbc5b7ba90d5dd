/*
 * Checks the screen on which seats, names and colours are chosen before a game. The tests click
 * through it with a ScreenDriver and then compare three places that have to agree: the widgets,
 * the GameController and the stored preferences. Open is the common way in and is also used by
 * other test classes; it goes from the main menu to the setup screen of a variant. Some tests
 * leave the screen and return, because values are restored on entry.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Storage;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class GameSetupUITests
{
    /// <summary>
    /// Path of the panel with four seats; the variant for six players uses a different one.
    /// </summary>
    private const string SEATS = "GameSetupPanel/Players4Panel/";

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, "Players4Panel")]
    [InlineData(GameController.GAME_VARIANT_LUDO, "Players4Panel")]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, "Players6Panel")]
    public void FirstUseOfAVariantSeatsAHumanAndAComputerCalledJanice(int variant, string seats)
    {
        var driver = Open(variant);
        var seat = "GameSetupPanel/" + seats + "/";

        Assert.True(driver.Get<UiToggle>(seat + "Player1/PlayToggle").IsOn);
        Assert.False(driver.Get<UiToggle>(seat + "Player1/AIToggle").IsOn);
        Assert.Equal("खिलाड़ी", driver.Get<UiInputField>(seat + "Player1/NameInputField").Text);
        Assert.True(driver.Get<UiToggle>(seat + "Player2/AIToggle").IsOn);
        Assert.Equal("Janice", driver.Get<UiInputField>(seat + "Player2/NameInputField").Text);
        // Seat 3 is not taken on first use, and the name field of an empty seat is hidden.
        Assert.False(driver.Visible(seat + "Player3/NameInputField"));
        Assert.True(driver.Get<UiButton>("GameSetupPanel/PlayButton").Interactable);
        Assert.True(driver.App.GameController.GetPlayer(2).isAI);
        Assert.Equal(2, driver.App.GameController.ActivePlayersCount);
    }

    [Fact]
    public void ComputerNamesWrapToBobAfterAmy()
    {
        var prefs = new MemoryPrefsBackend();
        // The preference holds the index of the last name given out. With the last but one stored,
        // seat 2 gets the final name, Amy.
        prefs.Write(new Dictionary<string, PrefValue> { [GameSetupUI.LAST_AI_NAME] = PrefValue.Of(GameSetupUI.NAMES.Count - 2) });
        var driver = Open(GameController.GAME_VARIANT_LUDO, prefs);
        Assert.Equal("Amy", driver.Get<UiInputField>(SEATS + "Player2/NameInputField").Text);

        // The next two seats run past the end of the list: seat 3 wraps to index 0, Bob, and seat
        // 4 gets index 1, Janice, so 1 is what remains stored.
        driver.Click(SEATS + "Player3/PlayToggle");
        driver.Click(SEATS + "Player4/PlayToggle");

        Assert.Equal("Bob", driver.Get<UiInputField>(SEATS + "Player3/NameInputField").Text);
        Assert.Equal("Janice", driver.Get<UiInputField>(SEATS + "Player4/NameInputField").Text);
        Assert.Equal(1, driver.App.Prefs.Load(GameSetupUI.LAST_AI_NAME, -1));
    }

    [Fact]
    public void WithOnePlayerLeftThePlayButtonIsOffAndReleasingItAsksForTwo()
    {
        var driver = Open(GameController.GAME_VARIANT_LUDO);
        driver.Click(SEATS + "Player2/PlayToggle");
        var play = driver.Get<UiButton>("GameSetupPanel/PlayButton");
        Assert.False(play.Interactable);
        Assert.False(driver.Visible(SEATS + "Player2/AIToggle"));

        // The button is off at this point, so its place on the screen is clicked; the release
        // there must bring up the hint and not start a game.
        driver.ClickAt("GameSetupPanel/PlayButton");

        Assert.True(driver.App.Toast.isShowing);
        Assert.Equal("न्यूनतम 2 खिलाडि़यों का चयन करें", driver.App.Toast.text);
        Assert.Equal(GameController.GameState.Menu, driver.App.GameController.gameState);

        // A third seat brings the count back to two, which must switch the same button on again.
        driver.Click(SEATS + "Player3/PlayToggle");
        Assert.True(play.Interactable);
    }

    [Fact]
    public void LeavingStoresTheTableAndComingBackRestoresItWithAFreshComputerName()
    {
        var driver = Open(GameController.GAME_VARIANT_PACHISI);
        driver.Click(SEATS + "Player1/NameInputField");
        // Types a single Hindi vowel sign into the focused field. The resulting name is read back
        // below and not assumed.
        driver.App.Tick(1f / 60, new InputState { TypedText = "ा" });
        // Taking the focus away ends the edit before the name is read and the screen is left.
        driver.Run(() => driver.App.Canvas.Blur());
        var name = driver.Get<UiInputField>(SEATS + "Player1/NameInputField").Text;
        driver.Click("GameSetupPanel/BackButton");

        Assert.Equal(name, driver.App.Prefs.Load("game_setup_board_variant_2_player1_name", ""));
        // The human's name is stored twice: for its seat, and as the name offered to a seat that
        // is turned human later.
        Assert.Equal(name, driver.App.Prefs.Load("game_setup_board_variant_2_human_name", ""));
        Assert.Equal("Janice", driver.App.Prefs.Load("game_setup_board_variant_2_player2_name", ""));

        driver.Click("GameVariantsPanel/Main/Variants/Variant2");

        Assert.Equal(name, driver.Get<UiInputField>(SEATS + "Player1/NameInputField").Text);
        // The stored Janice is not reused: on return a computer seat draws the next name from the
        // list, while its role as computer is kept.
        Assert.Equal("Ralph", driver.Get<UiInputField>(SEATS + "Player2/NameInputField").Text);
        Assert.True(driver.Get<UiToggle>(SEATS + "Player2/AIToggle").IsOn);
    }

    [Fact]
    public void ASeatTurnedHumanTakesTheStoredHumanNameAndAComputerAgainGetsANewName()
    {
        var driver = Open(GameController.GAME_VARIANT_LUDO);
        driver.Click(SEATS + "Player2/AIToggle");
        // Seat 2 takes over the human name, here still the default because none was typed.
        Assert.Equal("खिलाड़ी", driver.Get<UiInputField>(SEATS + "Player2/NameInputField").Text);
        Assert.False(driver.App.GameController.GetPlayer(2).isAI);

        driver.Click(SEATS + "Player2/AIToggle");
        // Janice was already given out when the screen opened, so switching back to a computer
        // draws Ralph.
        Assert.Equal("Ralph", driver.Get<UiInputField>(SEATS + "Player2/NameInputField").Text);
        Assert.True(driver.App.GameController.GetPlayer(2).isAI);
    }

    [Fact]
    public void PickedCellIsFramedAndItsColourGoesToTheSeatAndCancelKeepsTheOldOne()
    {
        var driver = Open(GameController.GAME_VARIANT_LUDO);
        var swatch = driver.Get<UiImage>(SEATS + "Player1/Color/Image");
        var old = swatch.Color;
        driver.Click(SEATS + "Player1/Color");
        var picture = driver.Find("ColorPickerPanel/Dialog/HSVImage");
        // The picture's corner is in canvas units and the click needs screen units; the fractions
        // check that a point inside a cell need not be whole.
        var left = driver.App.Canvas.CanvasToScreen(new Vector2(picture.Rect.x + 100.4f, picture.Rect.y + 200.4f));

        driver.App.Tick(1f / 60, InputState.Click(left));
        var chosen = driver.Find("ColorPickerPanel/Dialog/HSVImage/Chosen");
        Assert.True(driver.Visible("ColorPickerPanel/Dialog/HSVImage/Chosen"));
        // The frame sits on the corner of the cell and not at the clicked point: a click at (100,
        // 200) frames the cell that starts at (100, 180).
        Assert.Equal((100, 180), ((int)(chosen.Rect.x - picture.Rect.x), (int)(chosen.Rect.y - picture.Rect.y)));
        driver.Click("ColorPickerPanel/Dialog/ConfirmButton");

        var expected = ColorRangePicture.CellColorAt(100, 200);
        // (149, 239) gives the same colour as (100, 200), so the whole cell has a single colour;
        // this fits cells 50 wide and 60 high.
        Assert.Equal(expected, ColorRangePicture.CellColorAt(149, 239));
        Assert.Equal(expected, swatch.Color);
        Assert.Equal(expected, driver.App.GameController.GetPlayerColor(1));

        driver.Click(SEATS + "Player1/Color");
        // Picks another point and cancels, after which the swatch must still show the colour
        // confirmed before.
        driver.App.Tick(1f / 60, InputState.Click(driver.App.Canvas.CanvasToScreen(new Vector2(picture.Rect.x + 500, picture.Rect.y + 50))));
        driver.Click("ColorPickerPanel/Dialog/CancelButton");
        Assert.Equal(expected, swatch.Color);
        // Guards the test itself: if the picked colour equalled the first one, the checks above
        // would prove nothing.
        Assert.NotEqual(old, expected);
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, true, false)]
    [InlineData(GameController.GAME_VARIANT_PACHISI, true, false)]
    [InlineData(GameController.GAME_VARIANT_LUDO, false, false)]
    public void DesignColourExistsOnlyOnTheCrossBoard(int variant, bool design, bool options)
    {
        // The options button is expected to be hidden in all three rows, as none of them opens the
        // custom game.
        var driver = Open(variant);

        Assert.Equal(design, driver.Visible("GameSetupPanel/DesignButton"));
        Assert.Equal(options, driver.Visible("GameSetupPanel/CustomGameOptionsButton"));
    }

    [Fact]
    public void DesignColourPaintsTheSafeSquaresAndIsStored()
    {
        var driver = Open(GameController.GAME_VARIANT_CHAUPAR);
        var template = driver.App.Board.template!;
        // The configuration lists castle squares by index among the children of the fields node;
        // the first stands for the rest here.
        var safe = template.root.Find("Board/Fields")!.GetChild(template.config.castleFields[0]);
        // Pins the default colour first, so that the later comparison shows a real change.
        Assert.Equal(new Color(0.91764706f, 0.5882353f, 0), safe.Visual!.EffectiveColor);

        driver.Click("GameSetupPanel/DesignButton");
        var picture = driver.Find("ColorPickerPanel/Dialog/HSVImage");
        driver.App.Tick(1f / 60, InputState.Click(driver.App.Canvas.CanvasToScreen(new Vector2(picture.Rect.x + 300, picture.Rect.y + 100))));
        driver.Click("ColorPickerPanel/Dialog/ConfirmButton");
        driver.Click("GameSetupPanel/BackButton");

        var picked = ColorRangePicture.CellColorAt(300, 100);
        // Checked after leaving the screen, so the colour must have stayed on the board as well as
        // reached the preferences.
        Assert.Equal(picked, safe.Visual.EffectiveColor);
        Assert.Equal(picked.g, driver.App.Prefs.Load("game_setup_board_variant_1_design_color_g", 0f));
    }

    [Fact]
    public void PlayStartsTheGameWithTheNamesOfTheSeats()
    {
        var driver = Open(GameController.GAME_VARIANT_LUDO);

        driver.Click("GameSetupPanel/PlayButton");

        Assert.Equal(GameController.GameState.Running, driver.App.GameController.gameState);
        Assert.True(driver.Visible("GamePanel"));
        Assert.False(driver.Visible("GameSetupPanel"));
        Assert.Equal("Janice", driver.App.GameController.GetPlayer(2).playerName);
    }

    /// <summary>
    /// Starts a new app and stops on the setup screen, with no game running yet. Pass a backend to
    /// begin with stored preferences; a portrait size or a seed for the dice can be given too.
    /// </summary>
    internal static ScreenDriver Open(int variant, MemoryPrefsBackend? prefs = null, int width = 1280, int height = 720, int seed = 0)
    {
        var driver = new ScreenDriver(width, height, prefs, seed: seed);
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        // The custom game has no numbered button: board and dice are chosen on pages of their own,
        // and Done leads on to the setup screen.
        if (variant == GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            driver.Click("GameVariantsPanel/Main/Variants/CustomGameButton");
            driver.Click("GameVariantsPanel/CustomGame/Board/Variants/Board1");
            driver.Click("GameVariantsPanel/CustomGame/Dice/Variants/Dice1");
            driver.Click("GameVariantsPanel/CustomGame/Options/DoneButton");
        }
        else
        {
            // The button's name ends in the variant's number, so the constants and the names in
            // the menu have to match.
            driver.Click("GameVariantsPanel/Main/Variants/Variant" + variant);
        }

        return driver;
    }
}
