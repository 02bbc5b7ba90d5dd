/*
 * Drives the variant list and the custom game flow by clicking elements by path, then checks which
 * panels show and which preferences were stored. On the first custom game the flow runs board,
 * dice, options, setup; once that walk is finished the button leads straight to the setup. Open
 * brings a new ScreenDriver to the variant list, and WalkFirstCustomGame takes the first-time
 * route from there, so it has to follow Open. Each test builds its own driver, because the
 * expectations depend on whether a custom game has been set up before.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Input;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class GameVariantUITests
{
    /// <summary>
    /// The path constants end in a slash so that an element name can be appended directly; OPTIONS
    /// reaches through the scroll view to the content that holds the two columns.
    /// </summary>
    private const string VARIANTS = "GameVariantsPanel/Main/Variants/";
    private const string CUSTOM = "GameVariantsPanel/CustomGame/";
    private const string OPTIONS = CUSTOM + "Options/ScrollView/Viewport/Content/";

    [Theory]
    [InlineData(0, "कस्टम गेम")]
    [InlineData(1, "चौपड़")]
    [InlineData(2, "ओरिजनल")]
    [InlineData(3, "क्लासिक")]
    [InlineData(4, "यार, नाराज मत होओ")]
    [InlineData(5, "यार, नाराज मत होओ (6 खिलाड़ी)")]
    public void VariantsCarryTheirDisplayNames(int variant, string name)
    {
        // Nothing is clicked first: the label is read while the variant list is still closed, so
        // its text has to be set before the panel is opened.
        var driver = new ScreenDriver();
        Assert.Equal(name, driver.Run(() => GameVariantUI.Instance.GetVariantName(variant)));
        // Variant 0 has a button name of its own, while the others are numbered: 3 gives
        // "Variant3".
        var button = variant == 0 ? "CustomGameButton" : "Variant" + variant;
        Assert.Equal(name, driver.Get<UiText>(VARIANTS + button + "/Text").Text);
    }

    [Fact]
    public void FirstCustomGameWalksThroughBoardDiceAndOptionsToTheSetup()
    {
        var driver = Open();
        driver.Click(VARIANTS + "CustomGameButton");
        Assert.True(driver.Visible(CUSTOM + "Board"));
        Assert.False(driver.Visible("GameVariantsPanel/Main"));

        driver.Click(CUSTOM + "Board/Variants/Board2");
        Assert.True(driver.Visible(CUSTOM + "Dice"));
        driver.Click(CUSTOM + "Dice/Variants/Dice6");
        Assert.True(driver.Visible(CUSTOM + "Options"));
        // The board was chosen two steps earlier, so on the first walk the options do not offer it
        // again.
        Assert.False(driver.Visible(OPTIONS + "Column1/BoardSelection"));

        driver.Click(CUSTOM + "Options/DoneButton");

        Assert.True(driver.Visible("GameSetupPanel"));
        // The fallback 0 is neither 2 nor 6, so a choice that was not stored fails here. The flag
        // below is loaded with the fallback true for the same reason.
        Assert.Equal(2, driver.App.Prefs.Load(GameVariantUI.CUSTOM_GAME_OPTIONS_BOARD_TYPE, 0));
        Assert.Equal(6, driver.App.Prefs.Load(GameVariantUI.CUSTOM_GAME_OPTIONS_DICE_TYPE, 0));
        Assert.False(driver.App.Prefs.Load(GameVariantUI.IS_FIRST_CUSTOM_GAME, true));
        Assert.Equal(GameController.GAME_VARIANT_CUSTOM_GAME, driver.App.GameController.gameVariant);
        // Board 2 must also have reached the live board, not just the preferences.
        Assert.Equal(Board.BOARD_TYPE_LUDO, driver.App.Board.currentBoardType);
    }

    [Fact]
    public void LaterCustomGameGoesStraightToTheSetupAndItsOptionsOfferBoardAndDice()
    {
        var driver = Open();
        WalkFirstCustomGame(driver);
        // The walk ends on the setup, and Back leads from there to the variant list, where the
        // custom button is clicked a second time.
        driver.Click("GameSetupPanel/BackButton");

        driver.Click(VARIANTS + "CustomGameButton");
        Assert.True(driver.Visible("GameSetupPanel"));

        driver.Click("GameSetupPanel/CustomGameOptionsButton");
        Assert.True(driver.Visible(CUSTOM + "Options"));
        Assert.True(driver.Visible(OPTIONS + "Column1/BoardSelection"));
        Assert.True(driver.Visible(OPTIONS + "Column1/DiceSelection"));

        driver.Click(OPTIONS + "Column1/BoardSelection");
        driver.Click(CUSTOM + "Board/Variants/Board4");
        // A board chosen from the options returns to them instead of going on to the dice. The
        // stored 4 replaces the 1 left by the walk.
        Assert.True(driver.Visible(CUSTOM + "Options"));
        Assert.Equal(4, driver.App.Prefs.Load(GameVariantUI.CUSTOM_GAME_OPTIONS_BOARD_TYPE, 0));
    }

    [Fact]
    public void BackWalksTheFirstCustomFlowBackwardsToTheVariantList()
    {
        var driver = Open();
        driver.Click(VARIANTS + "CustomGameButton");
        driver.Click(CUSTOM + "Board/Variants/Board1");
        driver.Click(CUSTOM + "Dice/Variants/Dice1");

        // Three steps back undo options, dice and board in turn; the fourth leaves the variant
        // list for the main menu.
        driver.Press(Key.Escape);
        Assert.True(driver.Visible(CUSTOM + "Dice"));
        driver.Press(Key.Escape);
        Assert.True(driver.Visible(CUSTOM + "Board"));
        driver.Press(Key.Escape);
        Assert.True(driver.Visible("GameVariantsPanel/Main"));
        driver.Press(Key.Escape);
        Assert.True(driver.Visible("MainMenuPanel"));
    }

    [Fact]
    public void BackFromLaterCustomChoicesReturnsToTheOptionsAndFromThereToTheSetup()
    {
        var driver = Open();
        WalkFirstCustomGame(driver);
        driver.Click("GameSetupPanel/CustomGameOptionsButton");
        driver.Click(OPTIONS + "Column1/DiceSelection");

        // Here Back from the dice goes to the options, whereas in the first flow it would go to
        // the board.
        driver.Press(Key.Escape);
        Assert.True(driver.Visible(CUSTOM + "Options"));
        driver.Click(OPTIONS + "Column1/BoardSelection");
        driver.Press(Key.Escape);
        Assert.True(driver.Visible(CUSTOM + "Options"));

        driver.Press(Key.Escape);
        Assert.True(driver.Visible("GameSetupPanel"));
    }

    [Fact]
    public void FreshOptionsShowOnePiecePerFieldClockwiseAndTheLockedFirstEntry()
    {
        var driver = Open();
        driver.Click(VARIANTS + "CustomGameButton");
        driver.Click(CUSTOM + "Board/Variants/Board1");
        driver.Click(CUSTOM + "Dice/Variants/Dice1");

        Assert.True(driver.Get<UiToggle>(OPTIONS + "Column1/MaxPiecesOnField/Number1Toggle").IsOn);
        Assert.True(driver.Get<UiToggle>(OPTIONS + "Column1/MovementDirection/ClockwiseToggle").IsOn);
        // The toggles above show their defaults, yet showing them must not write the key.
        Assert.False(driver.App.Prefs.HasKey(GameVariantUI.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD));
        var first = driver.Get<UiToggle>(OPTIONS + "Column2/FirstPieceEnterWithAnyThrowToggle");
        // While entering with grace is off, the first-piece toggle is held on and cannot be
        // changed.
        Assert.True(first.IsOn);
        Assert.False(first.Interactable);
    }

    [Fact]
    public void GraceLockFreesTheFirstEntryWithItsStoredValueAndLocksItAgain()
    {
        var driver = Open();
        driver.Click(VARIANTS + "CustomGameButton");
        driver.Click(CUSTOM + "Board/Variants/Board1");
        driver.Click(CUSTOM + "Dice/Variants/Dice1");
        var first = driver.Get<UiToggle>(OPTIONS + "Column2/FirstPieceEnterWithAnyThrowToggle");
        var check = driver.Get<UiImage>(OPTIONS + "Column2/FirstPieceEnterWithAnyThrowToggle/Background/Checkmark");
        Assert.Equal(UiStyle.LockedCheck, check.Color);

        // Switching grace on frees the toggle, which then shows its stored value, still off, and
        // the check changes from the locked colour to black.
        driver.Click(OPTIONS + "Column2/PieceEnterOnlyWithGraceToggle");

        Assert.True(first.Interactable);
        Assert.False(first.IsOn);
        Assert.Equal(Engine.Scene.Color.Black, check.Color);
        Assert.True(driver.App.Prefs.Load(GameVariantUI.CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE, false));

        // Two clicks store true and then false, so the stored value differs from the forced "on"
        // that the lock shows next.
        driver.Click(OPTIONS + "Column2/FirstPieceEnterWithAnyThrowToggle");
        Assert.True(driver.App.Prefs.Load(GameVariantUI.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW, false));
        driver.Click(OPTIONS + "Column2/FirstPieceEnterWithAnyThrowToggle");
        driver.Click(OPTIONS + "Column2/PieceEnterOnlyWithGraceToggle");

        Assert.True(first.IsOn);
        Assert.False(first.Interactable);
        // Loaded with the fallback true, false can come only from the store: locking the toggle on
        // again must leave the stored value alone.
        Assert.False(driver.App.Prefs.Load(GameVariantUI.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW, true));
    }

    [Theory]
    [InlineData("Column1/MovementDirection/AnticlockwiseToggle", GameVariantUI.CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION, 2)]
    [InlineData("Column1/MaxPiecesOnField/Number3Toggle", GameVariantUI.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 3)]
    [InlineData("Column2/CanPassTurnToggle", GameVariantUI.CUSTOM_GAME_OPTIONS_CAN_PASS_TURN, 1)]
    [InlineData("Column2/PieceGroupBlocksWayToggle", GameVariantUI.CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY, 1)]
    [InlineData("Column2/PiecesStartsOutsideHomeToggle", GameVariantUI.CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME, 1)]
    [InlineData("Column2/PieceCaptureBonusTurnToggle", GameVariantUI.CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN, 1)]
    [InlineData("Column2/DiceThrowBonusTurnToggle", GameVariantUI.CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN, 1)]
    public void EachOptionControlStoresItsKeyAndTheNextVisitShowsIt(string control, string key, int value)
    {
        var driver = Open();
        driver.Click(VARIANTS + "CustomGameButton");
        driver.Click(CUSTOM + "Board/Variants/Board1");
        driver.Click(CUSTOM + "Dice/Variants/Dice1");

        driver.Click(OPTIONS + control);
        // The on/off options read back as the integer 1; the direction stores 2 for anticlockwise
        // and the piece count stores its number.
        Assert.Equal(value, driver.App.Prefs.Load(key, 0));

        // Four steps back pass through dice, board and variant list to the main menu, so the panel
        // is really left before it is opened again.
        driver.Click("GameVariantsPanel/BackButton");
        driver.Click("GameVariantsPanel/BackButton");
        driver.Click("GameVariantsPanel/BackButton");
        driver.Click("GameVariantsPanel/BackButton");
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        // The toggle is read by path with the options still closed; merely opening the variant
        // list must leave it showing the stored choice.
        Assert.True(driver.Get<UiToggle>(OPTIONS + control).IsOn);
    }

    private static ScreenDriver Open()
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        return driver;
    }

    /// <summary>
    /// Expects the variant list to be open and no custom game set up before, since otherwise the
    /// first click would skip the board and dice. It stores board 1 and dice 2 and ends on the
    /// setup.
    /// </summary>
    private static void WalkFirstCustomGame(ScreenDriver driver)
    {
        driver.Click(VARIANTS + "CustomGameButton");
        driver.Click(CUSTOM + "Board/Variants/Board1");
        driver.Click(CUSTOM + "Dice/Variants/Dice2");
        driver.Click(CUSTOM + "Options/DoneButton");
    }
}
