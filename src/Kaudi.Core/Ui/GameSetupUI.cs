/*
 * Lets the player fill the seats of a local game and keeps that table in the preferences under
 * keys of the current variant. Show sets up the variant's game with no seats, resets the controls,
 * loads the stored table into them and into the game controller, then lays out and shows the
 * panel. After that the switches and colour buttons pass their changes on to the controller, while
 * names stay in their fields until the table is saved or described. StartGame stores the table,
 * sets the game up again from the controls and starts it. Most helpers reach a seat by its number
 * through the panel that mPlayersCount selects, so that count must be set before they run.
 */
using System.Globalization;
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The set-up of a game on this computer, over the board of the chosen variant: which seats play,
/// which of them the computer plays, names and colours, and the safe-field colour of the cross board.
/// The table is remembered per variant.
/// </summary>
public sealed class GameSetupUI : FrameUpdate, INavigationScreen
{
    public const string HUMAN_NAME = "खिलाड़ी";
    public const string LAST_AI_NAME = "last_ai_name";
    public const string MIN_PLAYERS_TEXT = "न्यूनतम 2 खिलाडि़यों का चयन करें";

    /// <summary>
    /// NextAIName stores a position in this list, so reordering the names changes which one comes
    /// next for a player with a stored position.
    /// </summary>
    public static readonly IReadOnlyList<string> NAMES =
    [
        "Bob", "Janice", "Ralph", "Alice", "Tony", "Jane", "Paulie", "Sarah", "John", "Lisa", "Tommy", "Claudie", "James",
        "Jennifer", "Frank", "Anna", "Jeff", "Julie", "Paul", "Tracy", "Thomas", "Natalie", "Nick", "Wendy", "Jay", "Amy",
    ];

    /// <summary>
    /// Height of an unfolded seat before scaling; mSeatShare shrinks it to the room LayOut finds.
    /// </summary>
    private const float SEAT_HEIGHT = 250;

    /// <summary>Kept free at the top for the back button and the board's buttons at the right.</summary>
    private const float TOP_RESERVE = 170;

    private static readonly Color DEFAULT_DESIGN_COLOR = new(0.91764706f, 0.5882353f, 0);

    /// <summary>
    /// The elements below are built once in the constructor and reused for each variant; only their
    /// visibility, places and contents change.
    /// </summary>
    private readonly KaudiApp mApp;
    private readonly UiElement mPlayers4Panel;
    private readonly UiElement mPlayers6Panel;
    private readonly Vector2[] mInitAnchoredPosition4Players;
    private readonly UiButton mPlayButton;
    private readonly UiButton mDesignButton;
    private readonly UiButton mCustomGameOptionsButton;
    /// <summary>
    /// Taken from the board's players by Show and RestoreSeats. It picks the seat panel and bounds
    /// the loops over the seats.
    /// </summary>
    private int mPlayersCount = 4;
    /// <summary>
    /// The part of the full seat height in use, worked out by LayOut. SetSeatControlsVisible reads
    /// it too, so a seat folded or unfolded between two layouts keeps the current scale.
    /// </summary>
    private float mSeatShare = 1;

    public GameSetupUI(KaudiApp app)
        : base(true)
    {
        mApp = app;
        panel = UiFactory.Overlay("GameSetupPanel");
        mPlayers4Panel = panel.Add(UiFactory.Overlay("Players4Panel"));
        mPlayers6Panel = panel.Add(UiFactory.Overlay("Players6Panel"));
        // Seat order runs round the board: 1 upper left, 2 upper right, 3 lower right, 4 lower
        // left. LayOut relies on it when it treats seats 1 and 2 as the upper pair.
        Vector2[] fourSeats = [new(-300, 250), new(300, 250), new(300, -250), new(-300, -250)];
        for (var i = 1; i <= 6; i++)
        {
            // Seats 1 to 4 exist in both panels, seats 5 and 6 only in the larger one. Adding them
            // in number order is what lets GetPlayerObject find seat n as child n - 1.
            if (i <= 4)
            {
                AddSeat(mPlayers4Panel, i).AnchoredPosition = fourSeats[i - 1];
            }

            AddSeat(mPlayers6Panel, i);
        }

        // Copied before the first LayOut overwrites the positions. Each layout starts again from
        // these values, so repeated resizing does not add up its shifts.
        mInitAnchoredPosition4Players = [.. mPlayers4Panel.Children.Select(seat => seat.AnchoredPosition)];

        mPlayButton = panel.Add(UiFactory.Button("PlayButton", "खेलें", true, UiStyle.HEADING_SIZE));
        mPlayButton.SizeDelta = new Vector2(140, 140);
        mPlayButton.CornerRadius = 70;
        mPlayButton.Click += StartGame;
        mDesignButton = panel.Add(UiFactory.Button("DesignButton", "खानों का रंग", false, UiStyle.SMALL_SIZE));
        mDesignButton.Anchor(1, 1);
        mDesignButton.Pivot = new Vector2(0.5f, 0.5f);
        mDesignButton.SizeDelta = new Vector2(130, 120);
        mDesignButton.Click += DesignButtonClick;
        mCustomGameOptionsButton = panel.Add(UiFactory.Button("CustomGameOptionsButton", "नियम", false, UiStyle.SMALL_SIZE));
        mCustomGameOptionsButton.Anchor(1, 1);
        mCustomGameOptionsButton.Pivot = new Vector2(0.5f, 0.5f);
        mCustomGameOptionsButton.At(-85, -95, 130, 120);
        mCustomGameOptionsButton.Click += () => mApp.GameVariantUI.ShowCustomGameOptions();
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);

        // A hidden panel is left alone, since Show calls LayOut itself before the panel appears.
        app.UIController.LayoutChanged += () =>
        {
            if (panel.ActiveSelf)
            {
                LayOut();
            }
        };
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
        app.AddUpdate(this);
    }

    /// <summary>
    /// Goes through the current app, so it follows KaudiApp.Current and holds no reference of its
    /// own.
    /// </summary>
    public static GameSetupUI Instance => KaudiApp.Current.GameSetupUI;

    public UiElement panel { get; }

    /// <summary>The colour of the safe fields of the cross board (the design colour).</summary>
    public Material safeFieldsMaterial { get; } = new("SafeFields", DEFAULT_DESIGN_COLOR);

    private GameController Game => mApp.GameController;

    /// <summary>The colour-blind-safe palette is set: seats show its colours, and the stored choices stay untouched.</summary>
    private bool Palette => SettingsKeys.ColorBlindPalette.Read(mApp.Prefs);

    /// <summary>
    /// Any count other than 6 uses the four-seat panel, so such a board may have at most 4 players.
    /// </summary>
    private UiElement SeatPanel => mPlayersCount == 6 ? mPlayers6Panel : mPlayers4Panel;

    private bool IsChauparBoard => mApp.Board.currentBoardType == Board.BOARD_TYPE_CHAUPAR;

    /// <summary>Sets up the variant's game with empty seats, fills the seats from the stored table and shows the screen.</summary>
    public void Show(int gameVariant)
    {
        var board = mApp.Board;
        // Comes first because the later steps depend on it: the player count, the board type and
        // the preference keys are read from the board and game of this variant.
        Game.SetUpGame(new GameDescription(gameVariant, []));
        mPlayersCount = board.players.Count;
        if (IsChauparBoard)
        {
            PaintSafeFields(board);
        }

        // The seats are cleared before the stored table is read, and LayOut follows both because
        // it takes a seat's height from whether its controls are showing.
        ResetSeats();
        LoadPrefs();
        LayOut();
        mApp.UIController.ShowPanel(this);
    }

    /// <summary>Fills the seats from the stored table of the current variant and hands them to the game.</summary>
    public void LoadPrefs()
    {
        var game = Game;
        var seats = mApp.Board.players.Count;
        // Show and RestoreSeats have just copied the count from the board, so this guards other
        // callers, for which the board may have changed since. Nothing has been altered when it
        // returns.
        if (seats < mPlayersCount)
        {
            Error.Report("GameSetupUI", "LoadPrefs", "board-players-length-lesser-than-players-count;\r\nboardPlayersLength: " + Number(seats) + ", playersCount: " + Number(mPlayersCount));
            return;
        }

        for (var i = 1; i <= mPlayersCount; i++)
        {
            var keys = SeatKeys(i);
            var playing = keys.Active.Read(mApp.Prefs);
            UiFactory.SetToggle(PlayToggle(i), playing);
            SetSeatControlsVisible(i, playing);
            game.SetPlayerPlaying(i, playing);
            // A seat that does not play stays folded and needs no name, colour or computer
            // setting.
            if (!playing)
            {
                continue;
            }

            var ai = keys.AIActive.Read(mApp.Prefs);
            game.SetPlayerAI(i, ai);
            UiFactory.SetToggle(AIToggle(i), ai);
            // A computer seat draws a fresh name on each load, which also moves the stored list
            // position on. A human seat reads its stored name and falls back to HUMAN_NAME with
            // the seat number, such as 3 for the third seat.
            NameField(i).Text = ai ? NextAIName() : keys.Name.Read(mApp.Prefs, HUMAN_NAME + " " + Number(i));
            var standard = game.GetSeatColor(i);
            // With the palette on, the stored colour is passed over and the game's own seat colour
            // is shown.
            var color = Palette ? standard : keys.Color.Read(mApp.Prefs, standard);
            SetSwatch(i, color);
            game.SetPlayerColor(i, color);
        }

        if (IsChauparBoard)
        {
            safeFieldsMaterial.color = VariantKeys.DesignColor.Read(mApp.Prefs, DEFAULT_DESIGN_COLOR);
        }

        // With no stored player, seats 1 and 2 are switched on and PlayToggleChanged fills them
        // in. In a single-player game the first finds no human and becomes one; the second then
        // finds one human and goes to the computer.
        if (game.ActivePlayersCount == 0)
        {
            PlayToggle(1).SetIsOn(true);
            PlayToggle(2).SetIsOn(true);
        }

        ReadyCheck();
    }

    /// <summary>Stores the table of the current variant and flushes the store.</summary>
    public void SavePrefs()
    {
        // Counted once before the loop, because the single human's name is also kept apart from
        // the seats.
        var humans = Game.GetActiveHumansCount();
        for (var i = 1; i <= mPlayersCount; i++)
        {
            var keys = SeatKeys(i);
            var playing = PlayToggle(i).IsOn;
            keys.Active.Write(mApp.Prefs, playing);
            // Only the switched-off state is written, so the name and colour stored earlier for
            // this seat remain for when it plays again.
            if (!playing)
            {
                continue;
            }

            var ai = AIToggle(i).IsOn;
            keys.AIActive.Write(mApp.Prefs, ai);
            keys.Name.Write(mApp.Prefs, NameField(i).Text);
            // While the palette is on the swatches hold its colours; writing them would overwrite
            // the player's own choices.
            if (!Palette)
            {
                keys.Color.Write(mApp.Prefs, Swatch(i).Color);
            }

            // With exactly one human, the name is remembered for the whole variant, and
            // AIToggleChanged gives it to a seat handed back to a human. With two or more there is
            // no single name to keep.
            if (!ai && humans == 1)
            {
                VariantKeys.HumanName.Write(mApp.Prefs, NameField(i).Text);
            }
        }

        if (IsChauparBoard)
        {
            VariantKeys.DesignColor.Write(mApp.Prefs, safeFieldsMaterial.color);
        }

        mApp.Prefs.SaveToDisk();
    }

    /// <summary>Stores the table, takes the board away and goes back to the variant list.</summary>
    public void OnBack()
    {
        // Typed names live only in the fields until this call, so the table is stored before the
        // screen is left.
        SavePrefs();
        mApp.Board.HideBoard();
        mApp.GameVariantUI.Show();
    }

    /// <summary>Resumes the saved game.</summary>
    public void LoadGame() => Game.LoadGame();

    /// <summary>The seats of a saved game's board, filled from the stored table of its variant.</summary>
    public void RestoreSeats()
    {
        // Expects the saved game's board to be in place already: unlike Show, this neither sets up
        // a game nor lays out or shows the panel.
        mPlayersCount = mApp.Board.players.Count;
        ResetSeats();
        LoadPrefs();
    }

    /// <summary>Stores the table and starts the game it describes.</summary>
    public void StartGame()
    {
        SavePrefs();
        var board = mApp.Board;
        // Description reads the controls before SetUpGame runs, so the new game gets the seats as
        // the player left them. The minimum number of players is not checked here; ReadyCheck
        // enforces it through the play button.
        Game.SetUpGame(Description());
        if (IsChauparBoard)
        {
            PaintSafeFields(board);
        }

        Game.StartGame();
        mApp.Analytics.LogEvent("Singleplayer", "StartGame");
    }

    /// <summary>The game as the seats are set now: who plays each seat taking part, its name and colour.</summary>
    public GameDescription Description()
    {
        var seats = new List<SeatDescription>();
        for (var i = 1; i <= mPlayersCount; i++)
        {
            if (PlayToggle(i).IsOn)
            {
                seats.Add(new SeatDescription(i, AIToggle(i).IsOn, NameField(i).Text, Swatch(i).Color));
            }
        }

        return new GameDescription(Game.gameVariant, seats);
    }

    /// <summary>Releasing the play button with too few players says how many are needed.</summary>
    public void StartGameButtonPointerUp()
    {
        // The same limit as in ReadyCheck: with 0 or 1 players the message appears, with 2 it does
        // not.
        if (Game.ActivePlayersCount <= 1)
        {
            mApp.Toast.Show(MIN_PLAYERS_TEXT, Toast.DURATION_SHORT);
        }
    }

    /// <summary>
    /// Handles the play switch of a seat. Switching on in a single-player game also decides who
    /// plays it: the first human seat, or the computer once a human is present. In other game types
    /// only the visibility and the playing state change.
    /// </summary>
    public void PlayToggleChanged(int playerId)
    {
        var on = PlayToggle(playerId).IsOn;
        SetSeatControlsVisible(playerId, on);
        if (on && Game.gameType == GameController.GameType.Singleplayer)
        {
            // Counted before this seat is marked as playing further down, so the number describes
            // the seats set so far. With 0 humans the seat becomes human; with 1 or more it goes
            // to the computer.
            var humans = Game.GetActiveHumansCount();
            UiFactory.SetToggle(AIToggle(playerId), humans > 0);
            Game.SetPlayerAI(playerId, humans > 0);
            NameField(playerId).Text = humans == 0 ? HUMAN_NAME : NextAIName();
        }

        Game.SetPlayerPlaying(playerId, on);
        ReadyCheck();
    }

    /// <summary>
    /// Passes the computer switch on to the game and swaps the name. Turning it off puts the
    /// remembered human name in the field; turning it on replaces the name only if it is still that
    /// human name, so another typed name survives.
    /// </summary>
    public void AIToggleChanged(int playerId)
    {
        var ai = AIToggle(playerId).IsOn;
        Game.SetPlayerAI(playerId, ai);
        var humanName = VariantKeys.HumanName.Read(mApp.Prefs);
        var field = NameField(playerId);
        if (!ai)
        {
            field.Text = humanName;
        }
        else if (field.Text == humanName)
        {
            field.Text = NextAIName();
        }
    }

    /// <summary>
    /// The picker starts from the swatch's colour and calls back with the choice, which goes to
    /// both the swatch and the game. It reaches the preferences only when SavePrefs runs.
    /// </summary>
    public void ChangePlayerColor(int playerId)
    {
        mApp.ColorPicker.Show(Swatch(playerId).Color, color =>
        {
            SetSwatch(playerId, color);
            Game.SetPlayerColor(playerId, color);
            mApp.Analytics.LogEvent("Singleplayer", "ColorChanged");
        });
    }

    /// <summary>
    /// Changing the colour of the shared material is enough to recolour the painted fields, so
    /// PaintSafeFields need not run again.
    /// </summary>
    public void DesignButtonClick() => mApp.ColorPicker.Show(safeFieldsMaterial.color, color =>
    {
        safeFieldsMaterial.color = color;
        mApp.Analytics.LogEvent("Singleplayer", "DesignColorChanged");
    });

    /// <summary>The seat panel of a seat number, in the panel of the current board.</summary>
    public UiElement GetPlayerObject(int playerId) => SeatPanel.Children[playerId - 1];

    /// <summary>
    /// Watches the raw mouse release instead of the button's Click, so a press on the play button
    /// is noticed while ReadyCheck has it disabled. The hierarchy test keeps the message away when
    /// the screen is hidden.
    /// </summary>
    public override void Update()
    {
        var input = mApp.Input;
        if (input.MouseUp && mPlayButton.ActiveInHierarchy && mPlayButton.Rect.Contains(mApp.Canvas.ScreenToCanvas(input.MousePosition)))
        {
            StartGameButtonPointerUp();
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The next name for a computer player, going round the list.</summary>
    private string NextAIName()
    {
        // Starts one past the stored position and wraps at the end. The list has 26 names, so a
        // stored 25 gives 26, which becomes 0 and returns "Bob". The new position is written at
        // once, so two calls in a row give different names.
        var index = SettingsKeys.LastAIName.Read(mApp.Prefs) + 1;
        if (index >= NAMES.Count)
        {
            index = 0;
        }

        SettingsKeys.LastAIName.Write(mApp.Prefs, index);
        return NAMES[index];
    }

    /// <summary>
    /// Worked out anew on each use from the game's current variant, so the game must be set up for
    /// a variant before its table is read or written.
    /// </summary>
    private SetupKeys VariantKeys => SettingsKeys.Setup(Game.gameVariant);

    private SetupSeatKeys SeatKeys(int playerId) => VariantKeys.Seat(playerId);

    private UiToggle PlayToggle(int playerId) => GetPlayerObject(playerId).Get<UiToggle>("PlayToggle");

    private UiToggle AIToggle(int playerId) => GetPlayerObject(playerId).Get<UiToggle>("AIToggle");

    private UiInputField NameField(int playerId) => GetPlayerObject(playerId).Get<UiInputField>("NameInputField");

    private UiImage Swatch(int playerId) => GetPlayerObject(playerId).Get<UiImage>("Color/Image");

    /// <summary>
    /// The swatch's Color is also where the seat's choice is kept: SavePrefs, Description and the
    /// colour picker read it back from there.
    /// </summary>
    private void SetSwatch(int playerId, Color color)
    {
        var swatch = Swatch(playerId);
        swatch.Color = color;
        swatch.Background = color;
    }

    /// <summary>Shows or hides every control but the play switch; the card shrinks to the switch.</summary>
    private void SetSeatControlsVisible(int playerId, bool visible)
    {
        var seat = GetPlayerObject(playerId);
        // The width is left as LayOut set it; only the height changes, scaled by the current
        // share.
        seat.SizeDelta = new Vector2(seat.SizeDelta.X, mSeatShare * (visible ? SEAT_HEIGHT : SeatCard.FOLDED_HEIGHT));
        // Starts at 1 because child 0 is the play switch, which must stay in reach to bring the
        // seat back.
        for (var child = 1; child < seat.Children.Count; child++)
        {
            seat.Children[child].SetActive(visible);
        }
    }

    /// <summary>The safe squares of the cross board (its castle squares) take the design colour.</summary>
    internal void PaintSafeFields(Board board)
    {
        // Without a board template or its fields there is nothing to paint, and the call ends
        // quietly.
        if (board.template is not { } template || template.root.Find("Board/Fields") is not { } fields)
        {
            return;
        }

        // The castle field numbers serve directly as child positions under Board/Fields. The
        // fields are given the one material, so a later colour change reaches them together; a
        // field without a visual is passed over.
        foreach (var index in template.config.castleFields)
        {
            fields.GetChild(index).Visual?.Material = safeFieldsMaterial;
        }
    }

    /// <summary>
    /// Must run after changes to who plays, since the button keeps its last state in between.
    /// </summary>
    private void ReadyCheck() => mPlayButton.Interactable = Game.ActivePlayersCount > 1;

    /// <summary>
    /// Brings the controls to an empty table for the current board: the matching panel, the buttons
    /// this variant needs, the game's seat colours and folded seats. LoadPrefs then opens the seats
    /// that play.
    /// </summary>
    private void ResetSeats()
    {
        mPlayers6Panel.SetActive(mPlayersCount == 6);
        mPlayers4Panel.SetActive(mPlayersCount != 6);
        var custom = Game.gameVariant == GameController.GAME_VARIANT_CUSTOM_GAME;
        mDesignButton.SetActive(IsChauparBoard);
        // In the custom game the rules button sits at -85, so this one moves to -230. Both are 130
        // wide: one ends at -165 and the other begins at -150, leaving 15 between them.
        mDesignButton.AnchoredPosition = new Vector2(custom ? -230 : -85, -95);
        mCustomGameOptionsButton.SetActive(custom);
        for (var i = 1; i <= mPlayersCount; i++)
        {
            SetSwatch(i, Game.GetPlayerColor(i));
            UiFactory.SetToggle(PlayToggle(i), false);
            SetSeatControlsVisible(i, false);
        }
    }

    /// <summary>
    /// Sizes and places the seats and the play button for the current window. It finds the room
    /// left by the banner, derives the card width and height share from it, then places each seat
    /// by its yard (six seats) or over its board corner (four).
    /// </summary>
    private void LayOut()
    {
        var controller = mApp.UIController;
        var landscape = controller.isLandscape;
        // In a tall window with four seats the banner offset counts as zero, so the whole canvas
        // is used there.
        var offset = landscape || mPlayersCount == 6 ? controller.bannerOffset : Vector2.Zero;
        UiFactory.Inset(panel, 0, 0, offset.Y, 0);
        var difference = controller.canvasReferenceDifference;
        var canvas = mApp.Canvas.Size - offset;
        // Half the play button's width, 70 for its 140, handed to the corner placement along with
        // the canvas width.
        var middle = mPlayButton.SizeDelta.X / 2;
        var six = mPlayersCount == 6;
        var width = six ? SeatCard.Width(canvas.X, mPlayersCount, landscape) : SeatPlaces.CornerWidth(canvas.X, SeatCard.WIDTH, middle);
        // Three cards a side in a wide window, or one above the middle line each, as high as the canvas leaves room for.
        mSeatShare = six
            ? landscape ? SeatCard.Share(canvas.Y - TOP_RESERVE - SeatPlaces.MARGIN, 3, SEAT_HEIGHT) : 1
            : SeatCard.Share((canvas.Y / 2) - TOP_RESERVE - SeatPlaces.MARGIN, 1, SEAT_HEIGHT);
        var sixSeats = six ? SixSeatPlaces(offset.Y, new Vector2(width, SEAT_HEIGHT * mSeatShare)) : null;
        for (var i = 1; i <= mPlayersCount; i++)
        {
            var seat = GetPlayerObject(i);
            SeatCard.Fit(seat, width, mSeatShare);
            // Set after Fit so that a folded seat keeps its low height. Child 1, the computer
            // switch, is hidden and shown with the other controls, so it tells whether the seat is
            // open.
            seat.SizeDelta = new Vector2(width, mSeatShare * (seat.Children[1].ActiveSelf ? SEAT_HEIGHT : SeatCard.FOLDED_HEIGHT));
            // The four-seat shift moves both pairs towards the middle by half the banner: with an
            // offset of 100, seat 1 goes from 250 to 200 and seat 4 from -250 to -200, before the
            // division by the canvas difference.
            seat.AnchoredPosition = sixSeats is not null
                ? sixSeats[i - 1]
                : SeatPlaces.OverCorner((mInitAnchoredPosition4Players[i - 1] + new Vector2(0, i <= 2 ? -offset.Y / 2 : offset.Y / 2)) / difference, controller.interfaceScale, canvas, new Vector2(width, SEAT_HEIGHT * mSeatShare), TOP_RESERVE, 0, middle);
        }

        // Takes back half of the panel's raise, then lowers the button by the lift. With an offset
        // of 100 and no lift it stands at -50.
        mPlayButton.AnchoredPosition = new Vector2(0, -((offset.Y / 2) + PlayButtonLift(landscape)));
    }

    /// <summary>The six seats' panels beside the board, each by its seat's yard as the board is drawn.</summary>
    private Vector2[]? SixSeatPlaces(float raise, Vector2 card)
    {
        var board = Board.Instance;
        // Places can be worked out only once the board is built; until then the caller gets null.
        if (board.template is not { } template || board.wood is null)
        {
            return null;
        }

        var canvas = mApp.Canvas;
        var screen = mApp.Screen;
        Vector2 Seen(Vector3 world) => SeatPlaces.ToCanvas(canvas, mApp.MainCamera, world, screen.Width, screen.Height);
        var (min, max) = SeatPlaces.BoardRect(mApp)!.Value;
        // The homes are world points projected through the main camera, so the result holds only
        // for the camera and window as they are now. The list keeps the order of the template's
        // seats, and LayOut takes entry i - 1 for seat i.
        var seats = template.description.seats.Select(seat => Seen(seat.home)).ToList();
        return SeatPlaces.ArrangeInRaisedPanel(seats, min, max, canvas.Size, card, raise, 0, TOP_RESERVE);
    }

    /// <summary>How far the play button sits below the centre, from the board camera's size.</summary>
    private float PlayButtonLift(bool landscape)
    {
        if (!landscape)
        {
            return 0;
        }

        var board = mApp.Board;
        var height = mApp.Screen.Height;
        var size = Game.cameraView == GameController.CameraView.ThreeDimensional ? board.camera3DLandscapeSize : board.camera2DLandscapeSize;
        // The banner lowers the factor from 3. With a screen height of 1080, a camera size of 10
        // and a banner of 108, it is 3 - 108 / 108 = 2, and with a landscape size of 10 the lift
        // is 2 * 1080 / 20 = 108. Without a banner it would be 162.
        var b = 3 - (mApp.UIController.bannerHeight / (height / mApp.MainCamera.Camera!.orthographicSize));
        return b * height / (2 * size);
    }

    /// <summary>A seat: the play switch first, then the name, the colour button and the computer switch.</summary>
    private UiElement AddSeat(UiElement parent, int playerId)
    {
        var seat = parent.Add(UiFactory.Card("Player" + Number(playerId)));
        seat.SizeDelta = new Vector2(SeatCard.WIDTH, SEAT_HEIGHT);
        // The order of adding matters: the play switch must be child 0 and the computer switch
        // child 1, because SetSeatControlsVisible and LayOut address them by position.
        var play = seat.Add(UiFactory.Toggle("PlayToggle", "सीट " + Number(playerId), 260, 64));
        play.Anchor(0, 1).At(20, -16, 260, 64);
        // The handlers carry only the seat number. Both panels have a seat 1, and GetPlayerObject
        // resolves the number to the one in the panel now in use.
        play.ValueChanged += _ => PlayToggleChanged(playerId);
        var ai = seat.Add(UiFactory.Toggle("AIToggle", "कंप्यूटर", 260, 64));
        ai.Anchor(0, 0).At(20, 16, 260, 64);
        ai.ValueChanged += _ => AIToggleChanged(playerId);
        var name = seat.Add(new UiInputField("NameInputField")
        {
            Placeholder = "नाम",
            CharacterLimit = 16,
            FontSize = UiStyle.SMALL_SIZE + 2,
            TextColor = UiStyle.TextDark,
            Background = UiStyle.Field,
            CornerRadius = 12,
        });
        name.Anchor(0, 1).At(20, -90, 180, 70);
        var color = seat.Add(new UiButton("Color") { Background = UiStyle.Field, CornerRadius = 12 });
        color.Anchor(1, 1).At(-20, -90, 70, 70);
        // Swatch finds this image by the path "Color/Image", so both names must stay in step with
        // it.
        UiFactory.Inset(color.Add(new UiImage("Image", "")), 8, 8, 8, 8);
        color.Click += () => ChangePlayerColor(playerId);
        return seat;
    }
}
