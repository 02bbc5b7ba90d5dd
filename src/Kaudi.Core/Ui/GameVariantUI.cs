/*
 * Builds and drives the screen where the player picks a ready-made variant or puts together a
 * custom game. The constructor makes the elements once and hides the panel; Show or
 * ShowCustomGameOptions then opens it, and the click handlers switch between the variant list and
 * the board, dice and options pages. Custom choices go straight into the app's preferences, and
 * RefreshOptions loads them back into the toggles. The stored first-custom-game flag decides
 * whether the player is led through the pages in order or works from the options. In a multiplayer
 * match the result goes to the match instead of the set-up screen.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The choice of what to play: a variant, or a custom game with its board, dice and rules.</summary>
public sealed class GameVariantUI : INavigationScreen
{
    /// <summary>
    /// Option saves some of the toggles under these names, while RefreshOptions reads the same
    /// settings through SettingsKeys. The two sides have to agree on a key, or a choice is stored
    /// but not shown again.
    /// </summary>
    public const string CUSTOM_GAME_OPTIONS_BOARD_TYPE = GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE;
    public const string CUSTOM_GAME_OPTIONS_DICE_TYPE = GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE;
    public const string CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION = GameController.CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION;
    public const string CUSTOM_GAME_OPTIONS_CAN_PASS_TURN = GameController.CUSTOM_GAME_OPTIONS_CAN_PASS_TURN;
    public const string CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN = GameController.CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN;
    public const string CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD = GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD;
    public const string CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN = GameController.CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN;
    public const string CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY = GameController.CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY;
    public const string CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME = GameController.CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME;
    public const string CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE = GameController.CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE;
    public const string CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW = GameController.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW;
    public const string CUSTOM_GAME_OPTIONS_CASTLE_FIELDS_ENABLED = "custom_game_options_castle_fields_enabled";
    public const string CUSTOM_GAME_OPTIONS_TEAM_PLAY = "custom_game_options_team_play";
    public const string CUSTOM_GAME_OPTIONS_PIECE_NEEDS_CAPTURE_TO_GO_HOME = "custom_game_options_piece_needs_capture_to_go_home";
    public const string CUSTOM_GAME_OPTIONS_PIECE_CAN_GO_MULTIPLE_TIMES = "custom_game_options_piece_can_go_multiple_times";
    public const string CUSTOM_GAME_OPTIONS_ALL_PIECES_NEEDS_TO_BE_OUT_OF_HOME = "custom_game_options_all_pieces_needs_to_be_out_of_home";
    public const string CUSTOM_GAME_OPTIONS_GROUP_MOVE_ONLY_WITH_DOUBLET = "custom_game_options_group_move_only_with_doublet";
    public const string IS_FIRST_CUSTOM_GAME = "is_first_custom_game";
    /// <summary>
    /// Sets the number of count toggles and the highest stored count RefreshOptions will select.
    /// The toggles stand 190 units apart and are 160 wide, so four end at 730 inside the 760-wide
    /// column; a fifth would end at 920.
    /// </summary>
    public const int MAX_PIECES_OFFERED = 4;

    /// <summary>Kept free above the choice lists for the header and the corner buttons.</summary>
    private const float LIST_TOP = 180;
    private const float LIST_MARGIN = 30;

    /// <summary>Room the header leaves at the right for the continue button.</summary>
    private const float LOAD_BUTTON_ROOM = 350;

    /// <summary>
    /// Indexed by variant id, with the custom game at 0. The constructor reads an entry for each id
    /// it loops over, so a new variant needs a text at its own index as well as a name in
    /// mVariants.
    /// </summary>
    private static readonly string[] VARIANT_INFO = ["अपने नियम", "3 लंबे पासे", "6 कौडि़यां", "1 पासा, 4 खिलाड़ी", "1 पासा, 4 खिलाड़ी", "1 पासा, 6 खिलाड़ी"];

    /// <summary>
    /// Board types count from 1, so type 1 is the entry at index 0. The position is what
    /// CustomGameBoardClick stores; reordering the names would change what an already saved number
    /// means.
    /// </summary>
    private static readonly string[] BOARD_NAMES = ["चौपड़ बोर्ड", "क्लासिक बोर्ड", "यार, नाराज मत होओ बोर्ड", "6 खिलाडि़यों का बोर्ड"];

    /// <summary>
    /// Follows the same rule as the board names: the ten entries stand for the stored dice types 1
    /// to 10, and type 5 is the entry at index 4.
    /// </summary>
    private static readonly string[] DICE_NAMES =
    [
        "2 लंबे पासे (1-2-5-6)", "3 लंबे पासे (1-2-5-6)", "2 लंबे पासे (1-3-4-6)", "3 लंबे पासे (1-3-4-6)",
        "1 पासा", "2 पासे", "3 पासे", "5 कौडि़यां", "6 कौडि़यां", "7 कौडि़यां",
    ];

    private readonly KaudiApp mApp;
    private readonly Dictionary<int, string> mVariants = new()
    {
        [GameController.GAME_VARIANT_CUSTOM_GAME] = "कस्टम गेम",
        [GameController.GAME_VARIANT_CHAUPAR] = "चौपड़",
        [GameController.GAME_VARIANT_PACHISI] = "ओरिजनल",
        [GameController.GAME_VARIANT_LUDO] = "क्लासिक",
        [GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED] = "यार, नाराज मत होओ",
        [GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS] = "यार, नाराज मत होओ (6 खिलाड़ी)",
    };

    /// <summary>
    /// The panel holds two sibling pages, mMain and mCustomGame. The board, dice and options pages
    /// are children of mCustomGame, so showing one of them also needs mCustomGame to be active.
    /// </summary>
    private readonly UiElement mMain;
    private readonly UiText mHeader;
    private readonly UiElement mVariantList;
    private readonly UiElement mCustomGame;
    private readonly UiElement mBoard;
    private readonly UiElement mBoardList;
    private readonly UiElement mDice;
    private readonly UiElement mDiceList;
    private readonly UiElement mOptions;
    private readonly UiButton mDoneButton;
    private readonly UiScrollView mScrollView;
    private readonly UiElement mColumn1;
    private readonly UiElement mColumn2;
    private readonly UiButton mLoadGameButton;
    private readonly UiButton mBoardSelection;
    private readonly UiButton mDiceSelection;
    private readonly UiToggle mClockwiseToggle;
    private readonly UiToggle mAnticlockwiseToggle;
    private readonly UiToggle[] mNumberToggles = new UiToggle[MAX_PIECES_OFFERED];
    private readonly UiToggle mCanPassTurnToggle;
    private readonly UiToggle mPieceGroupBlocksWayToggle;
    private readonly UiToggle mPiecesStartsOutsideHomeToggle;
    private readonly UiToggle mPieceEnterOnlyWithGraceToggle;
    private readonly UiToggle mFirstPieceEnterWithAnyThrowToggle;
    private readonly UiToggle mPieceCaptureBonusTurnToggle;
    private readonly UiToggle mDiceThrowBonusTurnToggle;

    public GameVariantUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Screen("GameVariantsPanel");

        mMain = panel.Add(UiFactory.Overlay("Main"));
        mHeader = UiFactory.Header(mMain, "Header", "खेल चुनें");
        var variants = mMain.Add(new UiElement("Variants") { Layout = new UiGridLayout { Spacing = 24 } });
        variants.Stretch();
        mVariantList = variants;
        // Relies on the variant ids from GAME_VARIANT_CHAUPAR to the last one being consecutive; a
        // gap would make the dictionary lookup throw.
        for (var variant = GameController.GAME_VARIANT_CHAUPAR; variant <= GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS; variant++)
        {
            // A for loop has one variable shared by all its passes. Without this copy, every
            // button would report the value the loop ended on instead of its own.
            var chosen = variant;
            ChoiceButton(variants, "Variant" + variant, mVariants[variant], VARIANT_INFO[variant]).Click += () => OnVariantSelected(chosen);
        }

        // Looks the custom game up as 0, so GAME_VARIANT_CUSTOM_GAME has to keep that value. It is
        // added after the loop to place it last in the list, although its id is the lowest.
        ChoiceButton(variants, "CustomGameButton", mVariants[0], VARIANT_INFO[0]).Click += CustomGameClick;

        mCustomGame = panel.Add(UiFactory.Overlay("CustomGame"));
        mBoard = mCustomGame.Add(UiFactory.Overlay("Board"));
        UiFactory.Header(mBoard, "Header", "बोर्ड चुनें");
        var boards = mBoard.Add(new UiElement("Variants") { Layout = new UiGridLayout { Spacing = 30 } });
        boards.Stretch();
        mBoardList = boards;
        for (var type = 1; type <= BOARD_NAMES.Length; type++)
        {
            var chosen = type;
            ChoiceButton(boards, "Board" + type, BOARD_NAMES[type - 1], "").Click += () => CustomGameBoardClick(chosen);
        }

        mDice = mCustomGame.Add(UiFactory.Overlay("Dice"));
        UiFactory.Header(mDice, "Header", "पासे चुनें");
        var dice = mDice.Add(new UiElement("Variants") { Layout = new UiGridLayout { Spacing = 16 } });
        dice.Stretch();
        mDiceList = dice;
        for (var type = 1; type <= DICE_NAMES.Length; type++)
        {
            var chosen = type;
            ChoiceButton(dice, "Dice" + type, DICE_NAMES[type - 1], "").Click += () => CustomGameDiceClick(chosen);
        }

        mOptions = mCustomGame.Add(UiFactory.Overlay("Options"));
        UiFactory.Header(mOptions, "Header", "नियम चुनें");
        mScrollView = mOptions.Add(new UiScrollView("ScrollView"));
        customGameOptions = UiFactory.ScrollContent(mScrollView, 1200);
        mDoneButton = mOptions.Add(UiFactory.Button("DoneButton", "आगे बढ़ें", true));
        mDoneButton.Anchor(0.5f, 0).At(0, 30, 420, 110);
        mDoneButton.Click += CustomGameOptionsDone;

        mColumn1 = customGameOptions.Add(new UiElement("Column1") { Layout = new UiVerticalLayout { Spacing = 20 } });
        mColumn1.Anchor(0.5f, 1);
        mColumn1.Pivot = new Vector2(0.5f, 0.5f);
        // The height is the sum of the content: 260 for the direction, 160 for the piece count and
        // 100 for each of two buttons, plus three gaps of 20, makes 680. The column is placed by
        // its centre, so a new height also means new positions in LayOut.
        mColumn1.SizeDelta = new Vector2(760, 680);
        var direction = mColumn1.Add(new UiElement("MovementDirection") { SizeDelta = new Vector2(0, 260), Layout = new UiVerticalLayout { Spacing = 10 } });
        direction.Add(Title("Title", "चलने की दिशा"));
        var directionGroup = new UiToggleGroup();
        mClockwiseToggle = direction.Add(UiFactory.Toggle("ClockwiseToggle", "घड़ी की दिशा में", 760));
        mAnticlockwiseToggle = direction.Add(UiFactory.Toggle("AnticlockwiseToggle", "घड़ी की उलटी दिशा में", 760));
        mClockwiseToggle.Group = directionGroup;
        mAnticlockwiseToggle.Group = directionGroup;
        // The numbers 1 and 2 are the stored form of the direction, and RefreshOptions tests for 2
        // when it loads it.
        mClockwiseToggle.ValueChanged += on => OnChosen(on, () => MovementDirectionChange(1));
        mAnticlockwiseToggle.ValueChanged += on => OnChosen(on, () => MovementDirectionChange(2));

        var maxPieces = mColumn1.Add(new UiElement("MaxPiecesOnField") { SizeDelta = new Vector2(0, 160) });
        maxPieces.Add(Title("Title", "एक खाने पर अधिकतम गोटियाँ")).Anchor(0, 1).At(0, 0, 760, 60);
        var countGroup = new UiToggleGroup();
        for (var count = 1; count <= MAX_PIECES_OFFERED; count++)
        {
            var chosen = count;
            var toggle = maxPieces.Add(UiFactory.Toggle("Number" + count + "Toggle", count.ToString(System.Globalization.CultureInfo.InvariantCulture), 160));
            toggle.Anchor(0, 0).At((count - 1) * 190, 0, 160, 90);
            toggle.Group = countGroup;
            toggle.ValueChanged += on => OnChosen(on, () => MaxPiecesOnFieldChange(chosen));
            mNumberToggles[count - 1] = toggle;
        }

        mBoardSelection = mColumn1.Add(UiFactory.Button("BoardSelection", "बोर्ड बदलें"));
        mBoardSelection.SizeDelta = new Vector2(0, 100);
        mBoardSelection.Click += ShowCustomGameBoardSelection;
        mDiceSelection = mColumn1.Add(UiFactory.Button("DiceSelection", "पासे बदलें"));
        mDiceSelection.SizeDelta = new Vector2(0, 100);
        mDiceSelection.Click += ShowCustomGameDiceSelection;

        mColumn2 = customGameOptions.Add(new UiElement("Column2") { Layout = new UiVerticalLayout { Spacing = 16 } });
        mColumn2.Anchor(0.5f, 1);
        mColumn2.Pivot = new Vector2(0.5f, 0.5f);
        // One title of 60, seven toggles of 100 and seven gaps of 16 come to 872, just inside the
        // 880. Another rule needs a taller column, new centre positions in LayOut and perhaps a
        // longer scroll content.
        mColumn2.SizeDelta = new Vector2(900, 880);
        mColumn2.Add(Title("Title", "नियम"));
        mCanPassTurnToggle = Option("CanPassTurnToggle", "बारी छोड़ी जा सकती है", CUSTOM_GAME_OPTIONS_CAN_PASS_TURN);
        mPieceGroupBlocksWayToggle = Option("PieceGroupBlocksWayToggle", "गोटियों की जोड़ी रास्ता रोकती है", CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY);
        mPiecesStartsOutsideHomeToggle = Option("PiecesStartsOutsideHomeToggle", "गोटियाँ रास्ते पर शुरू होती हैं", CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME);
        // Not made with Option, because a change here must also lock or unlock the first-piece
        // toggle. The handler ignores the event's value and reads the toggle itself, which lets
        // RefreshOptions call it too.
        mPieceEnterOnlyWithGraceToggle = mColumn2.Add(UiFactory.Toggle("PieceEnterOnlyWithGraceToggle", "गोटी केवल विशेष फेंक पर घर से निकले", 900, 100));
        mPieceEnterOnlyWithGraceToggle.ValueChanged += _ => PieceEnterOnlyWithGraceChange();
        mFirstPieceEnterWithAnyThrowToggle = Option("FirstPieceEnterWithAnyThrowToggle", "पहली गोटी किसी भी फेंक पर निकले", CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW);
        mPieceCaptureBonusTurnToggle = Option("PieceCaptureBonusTurnToggle", "गोटी काटने पर दोबारा फेंकें", CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN);
        mDiceThrowBonusTurnToggle = Option("DiceThrowBonusTurnToggle", "विशेष फेंक पर दोबारा फेंकें", CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN);

        mLoadGameButton = panel.Add(UiFactory.Button("LoadGameButton", "जारी रखें", true));
        // The width of 300 and the 30 to the screen edge take up 330 of the 350 in
        // LOAD_BUTTON_ROOM, so a wider button needs that constant raised or the header may run
        // into it.
        mLoadGameButton.Anchor(1, 1).At(-30, -30, 300, 100);
        // The set-up screen is looked up at the click, not here, so it need not exist yet when
        // this constructor runs. The app's UIController and Canvas, however, must.
        mLoadGameButton.Click += () => mApp.GameSetupUI.LoadGame();
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);

        // Subscribed after the elements are built, because LayOut reaches into the lists, the
        // columns, the header and the buttons.
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public static GameVariantUI Instance => KaudiApp.Current.GameVariantUI;

    public UiElement panel { get; }

    /// <summary>The content of the options' scroll view, with the two columns of controls.</summary>
    public UiElement customGameOptions { get; }

    /// <summary>True until a custom game on this computer has once been set up to the end.</summary>
    public bool isFirstCustomGame => SettingsKeys.IsFirstCustomGame.Read(mApp.Prefs);

    /// <summary>
    /// Asks for visibility through the whole hierarchy, not just the page's own switch. A board
    /// page left switched on inside a hidden mCustomGame therefore doesn't count, and OnBack can
    /// rely on the answer.
    /// </summary>
    public bool isCustomGameBoardVisible => mBoard.ActiveInHierarchy;

    public bool isCustomGameDiceVisible => mDice.ActiveInHierarchy;

    public bool isCustomGameOptionsVisible => mOptions.ActiveInHierarchy;

    /// <summary>Opens the screen on its variant list.</summary>
    public void Show()
    {
        if (mApp.GameController.gameType == GameController.GameType.Singleplayer)
        {
            mApp.UIController.ShowPanel(this);
        }
        else
        {
            // Outside single player the chooser goes on the screen stack, which is why OnBack,
            // OnVariantSelected and CustomGameOptionsDone pop it when they close it in a match.
            mApp.UIController.screens.Push(this);
        }

        // Must be settled before LayOut, which checks whether this button is active to decide how
        // much room the header leaves at the right.
        mLoadGameButton.SetActive(mApp.GameController.gameType == GameController.GameType.Singleplayer && mApp.GameController.CanLoadGame);
        LayOut();
        mMain.SetActive(true);
        mCustomGame.SetActive(false);
        mOptions.SetActive(false);
        RefreshOptions();
    }

    /// <summary>
    /// Back steps through the custom game's choices: on a first custom game from the options to the
    /// dice, the board and the variant list; later ones go from any choice to the options and from
    /// the options to the set-up screen. The variant list goes back to the main menu.
    /// </summary>
    public void OnBack()
    {
        var first = isFirstCustomGame;
        // The match cases come first, so back in a match leaves the chooser as a whole, whichever
        // page is open, rather than stepping through the pages. Online it also means leaving the
        // match.
        if (IsOverlay && mApp.Multiplayer.technology == Multiplayer.Technology.Online)
        {
            mApp.Multiplayer.LeaveMatch();
        }
        else if (IsOverlay)
        {
            mApp.UIController.screens.Pop(this);
        }
        else if (isCustomGameBoardVisible)
        {
            SetCustomGameBoardVisibility(false);
            if (first)
            {
                // mCustomGame stays active here but has no visible page left, so the next back
                // falls through to the last branch and opens the main menu.
                SetMainScreenVisibility(true);
            }
            else
            {
                SetCustomGameOptionsVisibility(true);
            }
        }
        else if (isCustomGameDiceVisible)
        {
            SetCustomGameDiceVisibility(false);
            if (first)
            {
                SetCustomGameBoardVisibility(true);
            }
            else
            {
                SetCustomGameOptionsVisibility(true);
            }
        }
        else if (isCustomGameOptionsVisible)
        {
            SetCustomGameOptionsVisibility(false);
            if (first)
            {
                SetCustomGameDiceVisibility(true);
            }
            else
            {
                mApp.GameSetupUI.Show(mApp.GameController.gameVariant);
            }
        }
        else
        {
            mApp.MainMenuUI.Show();
        }
    }

    /// <summary>In a match the chooser is an overlay over the lobby or the online screen, and its choice goes to the match.</summary>
    private bool IsOverlay => mApp.GameController.gameType == GameController.GameType.Multiplayer;

    /// <summary>
    /// An id without an entry gives an empty string instead of an exception.
    /// </summary>
    public string GetVariantName(int variant) => mVariants.TryGetValue(variant, out var name) ? name : "";

    /// <summary>On this computer the set-up follows; in a match the chooser closes and the match takes the variant.</summary>
    public void OnVariantSelected(int variant)
    {
        if (IsOverlay)
        {
            mApp.UIController.screens.Pop(this);
            mApp.Multiplayer.OnChangeGameVariant(variant);
            return;
        }

        mApp.GameSetupUI.Show(variant);
    }

    /// <summary>
    /// In single player, once a custom game has been set up, this skips the pages and goes to the
    /// set-up screen with the stored choices. A match opens the board page even then, since the
    /// host screen is not the set-up screen.
    /// </summary>
    public void CustomGameClick()
    {
        HideLoadGameButton();
        if (mApp.GameController.gameType == GameController.GameType.Singleplayer && !isFirstCustomGame)
        {
            mApp.GameSetupUI.Show(GameController.GAME_VARIANT_CUSTOM_GAME);
            return;
        }

        // All three pages are switched off first, because one may still be on from an earlier
        // visit and would show together with the board.
        mBoard.SetActive(false);
        mDice.SetActive(false);
        mOptions.SetActive(false);
        mMain.SetActive(false);
        mCustomGame.SetActive(true);
        mBoard.SetActive(true);
    }

    /// <summary>
    /// Stores the choice, then moves on: a first custom game still has to pick dice, while a later
    /// one goes to the options with the dice type already stored.
    /// </summary>
    public void CustomGameBoardClick(int type)
    {
        SettingsKeys.CustomBoardType.Write(mApp.Prefs, type);
        mBoard.SetActive(false);
        (isFirstCustomGame ? mDice : mOptions).SetActive(true);
    }

    public void CustomGameDiceClick(int type)
    {
        SettingsKeys.CustomDiceType.Write(mApp.Prefs, type);
        mDice.SetActive(false);
        mOptions.SetActive(true);
    }

    /// <summary>
    /// Reached from a button that is shown only after the first custom game. That matches OnBack,
    /// which then returns from the board page to the options.
    /// </summary>
    public void ShowCustomGameBoardSelection()
    {
        mOptions.SetActive(false);
        mBoard.SetActive(true);
    }

    public void ShowCustomGameDiceSelection()
    {
        mOptions.SetActive(false);
        mDice.SetActive(true);
    }

    /// <summary>Opens the options straight away, from the set-up screen of a custom game.</summary>
    public void ShowCustomGameOptions()
    {
        mApp.UIController.ShowPanel(this);
        LayOut();
        HideLoadGameButton();
        mMain.SetActive(false);
        mBoard.SetActive(false);
        mDice.SetActive(false);
        mCustomGame.SetActive(true);
        mOptions.SetActive(true);
    }

    public void CustomGameOptionsDone()
    {
        mOptions.SetActive(false);
        // A match ends here, before the first-game flag is touched, so a custom game chosen for a
        // match doesn't count as the first one set up on this computer.
        if (IsOverlay)
        {
            mApp.UIController.screens.Pop(this);
            mApp.Multiplayer.OnChangeGameVariant(GameController.GAME_VARIANT_CUSTOM_GAME);
            return;
        }

        // Read before the set-up screen opens and cleared only after it, so the flag is still set
        // during that call.
        var first = isFirstCustomGame;
        mApp.GameSetupUI.Show(GameController.GAME_VARIANT_CUSTOM_GAME);
        if (first)
        {
            // RefreshOptions runs only from Show, and the set-up screen can come back through
            // ShowCustomGameOptions. Without these two lines the change buttons would still be
            // hidden then.
            mBoardSelection.SetActive(true);
            mDiceSelection.SetActive(true);
            SettingsKeys.IsFirstCustomGame.Write(mApp.Prefs, false);
        }
    }

    public void MovementDirectionChange(int type) => SettingsKeys.CustomMovementDirection.Write(mApp.Prefs, type);

    public void MaxPiecesOnFieldChange(int count) => SettingsKeys.CustomMaxPiecesOnField.Write(mApp.Prefs, count);

    /// <summary>The grace lock: without grace entries the first piece always enters with any throw.</summary>
    public void PieceEnterOnlyWithGraceChange()
    {
        var first = mFirstPieceEnterWithAnyThrowToggle;
        if (mPieceEnterOnlyWithGraceToggle.IsOn)
        {
            UiFactory.SetToggle(first, SettingsKeys.CustomFirstPieceEnterWithAnyThrow.Read(mApp.Prefs, false));
            UiFactory.SetLocked(first, false);
        }
        else
        {
            UiFactory.SetToggle(first, true);
            UiFactory.SetLocked(first, true);
        }

        // Also runs when RefreshOptions calls this method, which merely writes back the value just
        // loaded.
        SettingsKeys.CustomPieceEnterOnlyWithGrace.Write(mApp.Prefs, mPieceEnterOnlyWithGraceToggle.IsOn);
    }

    /// <summary>
    /// This and the next setters switch one element and leave the others alone, so a caller moving
    /// between pages must also hide the one it leaves.
    /// </summary>
    public void SetMainScreenVisibility(bool visible) => mMain.SetActive(visible);

    public void SetCustomGameScreenVisibility(bool visible) => mCustomGame.SetActive(visible);

    public void SetCustomGameBoardVisibility(bool visible) => mBoard.SetActive(visible);

    public void SetCustomGameDiceVisibility(bool visible) => mDice.SetActive(visible);

    public void SetCustomGameOptionsVisibility(bool visible) => mOptions.SetActive(visible);

    public void HideLoadGameButton() => mLoadGameButton.SetActive(false);

    private void RefreshOptions()
    {
        var direction = SettingsKeys.CustomMovementDirection.Read(mApp.Prefs);
        // Any stored value other than 2 selects clockwise, so one of the two directions is always
        // chosen.
        UiFactory.SetToggle(direction == 2 ? mAnticlockwiseToggle : mClockwiseToggle, true);
        var count = SettingsKeys.CustomMaxPiecesOnField.Read(mApp.Prefs, 1);
        // Guards the array index: a stored 3 selects the toggle at index 2, while 0 or 5 selects
        // nothing and leaves the group as it was.
        if (count is >= 1 and <= MAX_PIECES_OFFERED)
        {
            UiFactory.SetToggle(mNumberToggles[count - 1], true);
        }

        // During a first custom game the board and dice pages come before the options anyway, so
        // the buttons for changing them stay hidden.
        var later = !isFirstCustomGame;
        mBoardSelection.SetActive(later);
        mDiceSelection.SetActive(later);
        UiFactory.SetToggle(mCanPassTurnToggle, SettingsKeys.CustomCanPassTurn.Read(mApp.Prefs));
        UiFactory.SetToggle(mPieceGroupBlocksWayToggle, SettingsKeys.CustomPieceGroupBlocksWay.Read(mApp.Prefs));
        UiFactory.SetToggle(mPiecesStartsOutsideHomeToggle, SettingsKeys.CustomPiecesStartsOutsideHome.Read(mApp.Prefs));
        UiFactory.SetToggle(mPieceEnterOnlyWithGraceToggle, SettingsKeys.CustomPieceEnterOnlyWithGrace.Read(mApp.Prefs));
        UiFactory.SetToggle(mFirstPieceEnterWithAnyThrowToggle, SettingsKeys.CustomFirstPieceEnterWithAnyThrow.Read(mApp.Prefs));
        // Has to follow the line that loads the first-piece toggle, because it has the last word
        // on it: with grace entries off, that toggle ends up on and locked, whatever was stored.
        PieceEnterOnlyWithGraceChange();
        UiFactory.SetToggle(mPieceCaptureBonusTurnToggle, SettingsKeys.CustomPieceCaptureBonusTurn.Read(mApp.Prefs));
        UiFactory.SetToggle(mDiceThrowBonusTurnToggle, SettingsKeys.CustomDiceThrowBonusTurn.Read(mApp.Prefs));
    }

    private void LayOut()
    {
        var controller = mApp.UIController;
        var landscape = controller.isLandscape;
        var canvas = controller.canvas.Size;
        // The space the lists may fill, without the header, the margins and the banner. A canvas
        // of 1920 by 1080 with no banner leaves 1860 by 870.
        var room = new Vector2(canvas.X - (2 * LIST_MARGIN), canvas.Y - LIST_TOP - LIST_MARGIN - controller.bannerOffset.Y);
        GridFit.Apply(mVariantList, room, landscape ? new Vector2(280, 360) : new Vector2(760, 150), landscape ? 6 : 1);
        GridFit.Apply(mBoardList, room, landscape ? new Vector2(400, 260) : new Vector2(700, 160), landscape ? 4 : 1);
        GridFit.Apply(mDiceList, room, landscape ? new Vector2(340, 150) : new Vector2(640, 110), landscape ? 5 : 1);
        foreach (var list in new[] { mVariantList, mBoardList, mDiceList })
        {
            // Comes after the grids are fitted, since centring measures the rows at their final
            // size.
            Centre(list, canvas.Y);
        }

        mScrollView.Children[0].SizeDelta = new Vector2(0, landscape ? 1200 : 2000);
        // Positions are column centres, measured from the top middle of the content. In landscape
        // the columns span -880 to -120 and -50 to 850, side by side. In portrait the first ends
        // 725 down and the second runs from 835 to 1715, within the content height of 2000.
        mColumn1.AnchoredPosition = landscape ? new Vector2(-500, -440) : new Vector2(0, -385);
        mColumn2.AnchoredPosition = landscape ? new Vector2(400, -475) : new Vector2(0, -1275);
        var banner = controller.bannerOffset.Y;
        // The done button is 110 high and starts 30 above the banner, so it ends at 140; the 170
        // here keeps the scroll view 30 clear of it. Change the two together.
        UiFactory.Inset(mScrollView, 40, 40, 170 + banner, 150);
        mDoneButton.AnchoredPosition = new Vector2(0, 30 + banner);
        // Centred where that keeps it clear of the continue button, else between back and continue.
        var loadRoom = mLoadGameButton.ActiveSelf ? LOAD_BUTTON_ROOM : UiFactory.HEADER_SIDE_ROOM;
        // Equal room on both sides centres the header. With the continue button on a canvas 1920
        // wide, 1220 remains; if that were less than HEADER_WIDTH, only the left side would give
        // way. Without the button both choices are the same.
        var leftRoom = canvas.X - (2 * loadRoom) >= UiFactory.HEADER_WIDTH ? loadRoom : UiFactory.HEADER_SIDE_ROOM;
        UiFactory.PlaceHeader(mHeader, leftRoom, loadRoom);
    }

    /// <summary>Places a grid's rows in the middle of the screen, below the header.</summary>
    private static void Centre(UiElement list, float height)
    {
        var grid = (UiGridLayout)list.Layout!;
        // Cleared before measuring, so that padding from an earlier layout can't enter the length.
        // Rows 360 long on a height of 1080 then start at 360; rows 900 long would start at 90 and
        // are held at LIST_TOP, 180.
        grid.PaddingTop = 0;
        grid.PaddingTop = MathF.Max(LIST_TOP, (height - grid.PreferredLength(list)) / 2);
    }

    /// <summary>
    /// Passes on only the switch to on. When a group moves from clockwise to anticlockwise, 2 is
    /// stored, and the clockwise toggle going off can't write its 1, whichever event comes first.
    /// </summary>
    private void OnChosen(bool on, Action handler)
    {
        if (on)
        {
            handler();
        }
    }

    /// <summary>
    /// Adds a rule to the second column and saves each change under the key at once, so there is
    /// nothing left to store when the options are closed. The column shows the rules in the order
    /// of the calls.
    /// </summary>
    private UiToggle Option(string name, string label, string key)
    {
        var toggle = mColumn2.Add(UiFactory.Toggle(name, label, 900, 100));
        toggle.ValueChanged += on => mApp.Prefs.Save(key, on);
        return toggle;
    }

    private static UiText Title(string name, string text)
    {
        var title = UiFactory.Text(name, text, UiStyle.BODY_SIZE + 4, true);
        title.Color = UiStyle.Primary;
        title.Alignment = TextAlignment.Left;
        title.SizeDelta = new Vector2(760, 60);
        return title;
    }

    /// <summary>A large choice: its name and, below it, a short description ("Info").</summary>
    private static UiButton ChoiceButton(UiElement parent, string name, string label, string info)
    {
        var button = parent.Add(UiFactory.Button(name, label, false, UiStyle.BUTTON_SIZE));
        var text = button.Get<UiText>("Text");
        text.Bold = true;
        // With a description, the label moves to the upper 60 percent of the button and the
        // description takes the lower 40. The board and dice buttons pass an empty text, and their
        // label keeps its usual place.
        if (info.Length > 0)
        {
            text.AnchorMin = new Vector2(0, 0.4f);
            text.AnchorMax = Vector2.One;
            text.SizeDelta = new Vector2(-20, 0);
            var description = button.Add(UiFactory.Text("Info", info, UiStyle.SMALL_SIZE));
            description.Color = UiStyle.Primary;
            description.AnchorMin = Vector2.Zero;
            description.AnchorMax = new Vector2(1, 0.4f);
            description.SizeDelta = new Vector2(-20, 0);
        }

        return button;
    }
}
