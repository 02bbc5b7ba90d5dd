/*
 * Builds the start screen once in the constructor, then only moves, resizes, relabels and switches
 * its elements. LayOut, run by Show and by each layout change, works from the top down: corner
 * buttons, title and subtitle, then the room left for the menu, which decides how low the bottom
 * row goes and whether the menu turns compact. The placing methods find buttons by the names given
 * in the constructor and expect them to exist, so a rename must be made in both places. Sign-in
 * keeps a state of its own: SignInClick starts the spinner and RefreshSignIn ends it.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Sequencing;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The main menu: play on this computer, the links, settings, help, sound and sharing.</summary>
public sealed class MainMenuUI : INavigationScreen
{
    public const string SOUND_ON_SPRITE = "sound_on";
    public const string SOUND_OFF_SPRITE = "sound_off";
    public const string SHARED_TEXT = "लिंक कॉपी हो गया";
    public const string SIGNED_IN_TEXT = "साइन-इन हो गया";

    private const float MARGIN = 30;
    private const float ROW = 100;
    private const float ROW_GAP = 12;

    /// <summary>Least room between the menu and the rows above and below it.</summary>
    private const float GAP = 10;
    private const float CORNER_BUTTON = 160;

    /// <summary>Width of three corner buttons with the margin.</summary>
    private const float CORNER_GROUP = MARGIN + (3 * CORNER_BUTTON) + (2 * ROW_GAP);

    private const float BOTTOM_BUTTON = 110;

    /// <summary>Width of quit and the three link buttons in one row, with margins.</summary>
    private const float BOTTOM_ROW = MARGIN + 240 + 40 + 630 + MARGIN;

    private const float MENU_WIDTH = 800;

    /// <summary>The least room between the corner groups the title takes when it stands in the top row.</summary>
    private const float TITLE_IN_ROW = 190;
    /// <summary>
    /// Matches the full layout in PlaceMenu: the big button reaches up to 140 + 65 = 205 and the
    /// lowest row down to -145 - 60 = -205.
    /// </summary>
    private const float MENU_HEIGHT = 410;

    /// <summary>
    /// Index 0 is on and 1 is off, the order SetSoundIcon counts on.
    /// </summary>
    private static readonly string[] SOUND_SPRITE = [SOUND_ON_SPRITE, SOUND_OFF_SPRITE];

    private readonly KaudiApp mApp;
    private readonly UiElement mMenu;
    private readonly UiElement mBottom;
    private readonly UiText mTitle;
    private readonly UiText mSubtitle;
    private readonly UiImage mSoundImage;
    private readonly UiText mSoundText;
    private readonly UiButton mSignIn;
    private readonly UiImage mSignInImage;
    private readonly UiImage mSigningImage;

    public MainMenuUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Screen("MainMenuPanel");
        mTitle = panel.Add(UiFactory.Text("Title", "कौड़ी", UiStyle.TITLE_SIZE, true));
        mTitle.Color = UiStyle.Primary;
        mTitle.Anchor(0.5f, 1);
        // With the pivot in the middle, the title distance LayOut works out is the one from the
        // top edge to the title's centre; the subtitle is set up the same way.
        mTitle.Pivot = new Vector2(0.5f, 0.5f);
        mSubtitle = panel.Add(UiFactory.Text("Subtitle", "पासों और कौड़ियों की दौड़", UiStyle.BODY_SIZE));
        mSubtitle.Anchor(0.5f, 1);
        mSubtitle.Pivot = new Vector2(0.5f, 0.5f);

        mMenu = panel.Add(new UiElement("Menu") { SizeDelta = new Vector2(800, 410) });
        var single = mMenu.Add(UiFactory.Button("Singleplayer", "इस कंप्यूटर पर खेलें", true, UiStyle.HEADING_SIZE));
        single.At(0, 140, 800, 130);
        single.Click += SingleplayerClick;
        var multiplayer = mMenu.Add(new UiElement("Multiplayer"));
        multiplayer.At(0, 0, 800, 120);
        var online = multiplayer.Add(UiFactory.Button("OnlineGameButton", "ऑनलाइन", false, 36));
        online.At(-272, 0, 256, 120);
        online.Click += () => mApp.OnlineGameUI.Show();
        var bluetooth = multiplayer.Add(UiFactory.Button("BluetoothButton", "ब्लूटूथ", false, 36));
        bluetooth.At(0, 0, 256, 120);
        bluetooth.Click += () => mApp.BluetoothUI.Show();
        var wifi = multiplayer.Add(UiFactory.Button("WifiButton", "वाई-फ़ाई डाइरेक्ट", false, 36));
        wifi.At(272, 0, 256, 120);
        wifi.Click += () => mApp.WifiP2pUI.Show();
        // Takes the same rectangle as the row of three buttons, so only one of the two can be
        // active at a time; this one starts inactive.
        var multiplayer2 = mMenu.Add(UiFactory.Button("Multiplayer2", "ऑनलाइन गेम", false, 36));
        multiplayer2.Click += () => mApp.OnlineGameUI.Show();
        multiplayer2.At(0, 0, 800, 120);
        multiplayer2.SetActive(false);
        var settings = mMenu.Add(UiFactory.Button("Settings", "सेटिंग्स"));
        settings.At(-206, -145, 388, 120);
        settings.Click += () => mApp.SettingsUI.Show();
        var statistics = mMenu.Add(UiFactory.Button("Statistics", "आँकड़े"));
        statistics.At(206, -145, 388, 120);
        statistics.Click += () => mApp.StatisticsUI.Show();

        var top = panel.Add(new UiElement("Top"));
        top.AnchorMin = new Vector2(0, 1);
        top.AnchorMax = Vector2.One;
        top.Pivot = new Vector2(0.5f, 1);
        top.At(0, -30, 0, 100);
        var achievements = top.Add(UiFactory.Button("AchievementsButton", "उपलब्धियाँ", false, UiStyle.SMALL_SIZE));
        achievements.Anchor(0, 0.5f).At(30, 0, 160, 100);
        achievements.Click += () => OpenRecords(OnlineRecordsUI.View.Achievements);
        var leaderboard = top.Add(UiFactory.Button("LeaderboardButton", "लीडरबोर्ड", false, UiStyle.SMALL_SIZE));
        leaderboard.Anchor(0, 0.5f).At(202, 0, 160, 100);
        leaderboard.Click += () => OpenRecords(OnlineRecordsUI.View.Leaderboard);
        mSignIn = top.Add(UiFactory.Button("SignInButton", "साइन-इन", false, UiStyle.SMALL_SIZE));
        mSignIn.Anchor(0, 0.5f).At(374, 0, 160, 100);
        mSignIn.Click += SignInClick;
        mSignInImage = mSignIn.Add(new UiImage("Image", "sign_in"));
        mSignInImage.SetActive(false);
        mSigningImage = mSignIn.Add(new UiImage("SigningImage", "spinner"));
        mSigningImage.Anchor(1, 0.5f).At(-12, 0, 40, 40);
        mSigningImage.SetActive(false);
        var feedback = top.Add(UiFactory.Button("FeedbackButton", "सुझाव", false, UiStyle.SMALL_SIZE));
        feedback.Anchor(1, 0.5f).At(-374, 0, 160, 100);
        feedback.Click += () => mApp.FeedbackUI.Show();
        var info = top.Add(UiFactory.Button("InfoButton", "मदद", false, UiStyle.SMALL_SIZE));
        info.Anchor(1, 0.5f).At(-202, 0, 160, 100);
        info.Click += () => mApp.InfoUI.Show();
        var sound = top.Add(UiFactory.Button("SoundButton", "", false, UiStyle.SMALL_SIZE));
        sound.Anchor(1, 0.5f).At(-30, 0, 160, 100);
        sound.Click += SoundClick;
        mSoundText = sound.Get<UiText>("Text");
        // The icon starts at 12 and is 52 wide, so the text begins at 64, right after it.
        UiFactory.Inset(mSoundText, 64, 8, 0, 0);
        mSoundImage = sound.Add(new UiImage("Image", SOUND_ON_SPRITE));
        mSoundImage.Anchor(0, 0.5f).At(12, 0, 52, 52);

        mBottom = panel.Add(new UiElement("Bottom"));
        mBottom.AnchorMin = Vector2.Zero;
        mBottom.AnchorMax = new Vector2(1, 0);
        // The pivot at the top edge makes the lift in LayOut the height of the row's upper edge
        // above the banner, whatever the row's own height is.
        mBottom.Pivot = new Vector2(0.5f, 1);
        mBottom.SizeDelta = new Vector2(0, 130);
        var left = mBottom.Add(new UiElement("Left"));
        left.Anchor(0, 0.5f).At(30, 0, 240, 110);
        var quit = left.Add(UiFactory.Button("QuitButton", "बाहर निकलें"));
        quit.Stretch();
        quit.Click += () => mApp.QuitGameUI.Show();
        var right = mBottom.Add(new UiElement("Right") { Layout = new UiHorizontalLayout { Spacing = 15 } });
        right.Anchor(1, 0.5f).At(-30, 0, 630, 110);
        BottomButton(right, "AndroidShare", "साझा करें").Click += Share;
        // The address is read when the button is clicked, so links may be set after this
        // constructor has run.
        BottomButton(right, "Rate", "रेटिंग दें").Click += () => Open(links.appPageAddress, "RateApp");
        BottomButton(right, "MoreGames", "और गेम").Click += () => Open(links.publisherPageAddress, "MoreGames");

        SetSoundIcon(mApp.GameController.Sound);
        app.UIController.LayoutChanged += LayOut;
        Services.EventHandler.onPlayServicesConnectionChanged += RefreshSignIn;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public static MainMenuUI Instance => KaudiApp.Current.MainMenuUI;

    public UiElement panel { get; }

    /// <summary>The addresses behind share, rate and more games.</summary>
    public AppLinks links { get; set; } = new();

    public void Show()
    {
        // Placed before it is shown, as the window or the banner may have changed since the last
        // layout.
        LayOut();
        RefreshSignIn(mApp.OnlineGame.Authenticated);
        mApp.GameController.gameState = GameController.GameState.Menu;
        mApp.UIController.ShowPanel(this);
        mApp.Board.HideBoard();
    }

    public void OnBack() => mApp.QuitGameUI.Show();

    /// <summary>One frame later the main menu, then a long toast with the text; the flag is ignored.</summary>
    public void Show(bool flag, string toastText) => mApp.Sequencer.Run(ShowWithToast(toastText), this);

    /// <summary>Switches the sound and shows its icon.</summary>
    public void SoundClick()
    {
        var game = mApp.GameController;
        game.Sound = !game.Sound;
        SetSoundIcon(game.Sound);
    }

    public void Share()
    {
        mApp.Services.Shell.CopyToClipboard(links.shareText);
        mApp.Toast.Show(SHARED_TEXT, Toast.DURATION_SHORT);
        mApp.Analytics.LogEvent("AndroidShare", "Clicked");
    }

    private void Open(string address, string category)
    {
        mApp.Services.Shell.OpenAddress(address);
        mApp.Analytics.LogEvent(category, "Clicked");
    }

    /// <summary>Signed in: the records screen; otherwise the sign-in button comes back with a toast.</summary>
    private void OpenRecords(OnlineRecordsUI.View view)
    {
        if (mApp.OnlineGame.Authenticated)
        {
            mApp.OnlineRecordsUI.Show(view);
            return;
        }

        // The button may be hidden from an earlier sign-in that no longer holds, so it is brought
        // back for the player to press.
        mSignIn.SetActive(true);
        mApp.Toast.Show(OnlineGameUI.NOT_SIGNED_IN_TEXT, Toast.DURATION_SHORT, true);
    }

    private void SignInClick()
    {
        // The busy state is set before the call, so an answer that comes at once still finds it
        // there to be cleared. The button takes no second press until RefreshSignIn enables it
        // again.
        mSigningImage.SetActive(true);
        mSignInImage.SetActive(false);
        mSignIn.Interactable = false;
        mApp.OnlineGame.Authenticate(false);
    }

    /// <summary>Once signed in the button goes away; while it is shown it is ready to be pressed again.</summary>
    private void RefreshSignIn(bool connected)
    {
        // A button already hidden after a sign-in stops here, so a repeated report of the
        // connection shows no second toast.
        if (!mSignIn.ActiveInHierarchy)
        {
            return;
        }

        mSigningImage.SetActive(false);
        mSignInImage.SetActive(true);
        // Done before the button may be hidden, so OpenRecords only has to activate it to get one
        // that can be pressed.
        mSignIn.Interactable = true;
        if (connected)
        {
            mSignIn.SetActive(false);
            mApp.Toast.Show(SIGNED_IN_TEXT, Toast.DURATION_SHORT);
        }
    }

    private IEnumerator<Wait> ShowWithToast(string toastText)
    {
        yield return Wait.Frame;
        Show();
        Toast.Instance.Show(toastText, Toast.DURATION_LONG);
    }

    private void SingleplayerClick()
    {
        var game = mApp.GameController;
        game.gameType = GameController.GameType.Singleplayer;
        game.gameState = GameController.GameState.Menu;
        mApp.GameVariantUI.Show();
    }

    /// <summary>
    /// Lays the menu out for the canvas: the corner buttons in one row, or in two where the canvas is
    /// narrow; title and subtitle under them; the menu in the middle, narrower on a narrow canvas and
    /// in two rows without the subtitle on a low one; the bottom row, in two rows where narrow.
    /// </summary>
    private void LayOut()
    {
        var canvas = mApp.Canvas.Size;
        var banner = mApp.UIController.bannerOffset;
        var landscape = mApp.UIController.isLandscape;
        // A corner group is 30 + 480 + 24 = 534 wide, so one row needs a canvas of at least 2 *
        // 534 + 20 = 1088.
        var topRows = canvas.X >= (2 * CORNER_GROUP) + 20 ? 1 : 2;
        PlaceCornerButtons(topRows);
        var topEdge = MARGIN + (topRows * ROW) + ((topRows - 1) * ROW_GAP);
        var bottomRows = canvas.X >= BOTTOM_ROW ? 1 : 2;
        var bottomHeight = PlaceBottomRow(bottomRows);

        // The title stands between the corner groups where they leave it room, else under them.
        var title = landscape ? 130f : 300f;
        // The title and its margin need 840 between the groups, which a canvas of 1908 or more
        // has. Below that its centre goes at least 80 under the buttons: at 210 with one row of
        // them (130 + 80), at 322 with two (242 + 80).
        if (canvas.X - (2 * CORNER_GROUP) < MENU_WIDTH + 40)
        {
            title = MathF.Max(title, topEdge + 80);
        }

        var subtitle = title + (landscape ? 95 : 90);
        var menuWidth = MathF.Min(MENU_WIDTH, canvas.X - 40);
        var lift = 250f;
        var menuTop = subtitle + 40;
        // The height between the subtitle and the bottom row, without the banner. A landscape
        // canvas of 1920 by 1080 with no banner has menuTop 130 + 95 + 40 = 265, so 1080 - 250 -
        // 10 - 265 = 555 is left and the full menu fits.
        var room = canvas.Y - banner.Y - lift - GAP - menuTop;
        if (room < MENU_HEIGHT)
        {
            // The first remedy is to lower the bottom row until 20 units are left under it. At
            // 1920 by 900 room is 375 with the lift of 250, and 475 with 130 + 20 = 150, so the
            // full menu fits after all.
            lift = bottomHeight + 20;
            room = canvas.Y - banner.Y - lift - GAP - menuTop;
        }

        // Judged only after the row was lowered. At 1920 by 800 even the lift of 150 leaves just
        // 375, so the menu turns compact.
        var compact = room < MENU_HEIGHT;
        var titleWidth = MathF.Min(800, canvas.X - 40);
        if (compact)
        {
            menuWidth = canvas.X - 80;
            var between = canvas.X - (2 * CORNER_GROUP) - 20;
            // One row of corner buttons alone is not enough: between reaches 190 only from a
            // canvas width of 1278. At 1920 it is 832, and the title's centre moves up to 30 + 50
            // = 80; on a narrower canvas the title stays where it was.
            if (topRows == 1 && between >= TITLE_IN_ROW)
            {
                // Low and wide: the title goes into the top row between the corner groups.
                title = MARGIN + (ROW / 2);
                titleWidth = between;
            }

            // The subtitle is hidden in this form, so the menu's upper limit is measured from the
            // title's centre instead.
            menuTop = title + 80;
        }

        mSubtitle.SetActive(!compact);
        var menuHeight = PlaceMenu(menuWidth, compact);
        mTitle.At(0, -title, titleWidth, compact ? ROW + 20 : 120);
        mSubtitle.At(0, -subtitle, MathF.Min(800, canvas.X - 40), 60);

        // The menu stays where it always was, moved only as far as the title above and the bottom row below need.
        var preferred = (banner.Y / 2) + (landscape ? 50 : 100);
        // Highest and lowest are positions of the menu's centre, counted from the middle of the
        // canvas: the first keeps its top under menuTop, the second keeps its bottom GAP above the
        // bottom row.
        var highest = (canvas.Y / 2) - menuTop - (menuHeight / 2);
        var lowest = banner.Y + lift + GAP + (menuHeight / 2) - (canvas.Y / 2);
        // The outer Max lets the lower limit win when both cannot be kept, so the menu would
        // rather come near the title than cover the bottom row. For the compact 1920 by 800 case
        // the limits are -122 and 122, and the preferred 50 stands.
        mMenu.AnchoredPosition = new Vector2(0, MathF.Max(lowest, MathF.Min(preferred, highest)));
        mBottom.AnchoredPosition = banner + new Vector2(0, lift);
    }

    /// <summary>Three buttons at each top corner; in two rows the right group goes under the left one.</summary>
    private void PlaceCornerButtons(int rows)
    {
        var second = rows > 1 ? -(ROW + ROW_GAP) : 0;
        // Both lists run from the canvas edge inwards, so index 0 is the outermost button; the
        // offsets are 30, 202 and 374.
        string[] left = ["AchievementsButton", "LeaderboardButton", "SignInButton"];
        string[] right = ["SoundButton", "InfoButton", "FeedbackButton"];
        var top = panel.Find("Top")!;
        for (var i = 0; i < 3; i++)
        {
            top.Find(left[i])!.Anchor(0, 0.5f).At(MARGIN + (i * (CORNER_BUTTON + ROW_GAP)), 0, CORNER_BUTTON, ROW);
            top.Find(right[i])!.Anchor(1, 0.5f).At(-MARGIN - (i * (CORNER_BUTTON + ROW_GAP)), second, CORNER_BUTTON, ROW);
        }
    }

    /// <summary>Quit at the left, the three link buttons at the right; in two rows the links above quit. Returns the row's height.</summary>
    private float PlaceBottomRow(int rows)
    {
        // Two rows take 110 + 12 + 110 and 10 at either end, 252 in all. LayOut needs this height
        // for the lift, so the row is placed before the room is worked out.
        var height = rows > 1 ? (2 * BOTTOM_BUTTON) + ROW_GAP + 20 : 130;
        mBottom.SizeDelta = new Vector2(0, height);
        var left = mBottom.Find("Left")!;
        var right = mBottom.Find("Right")!;
        if (rows > 1)
        {
            left.Anchor(0, 0).At(MARGIN, 10, 240, BOTTOM_BUTTON);
            right.Anchor(1, 1).At(-MARGIN, -10, 630, BOTTOM_BUTTON);
        }
        else
        {
            left.Anchor(0, 0.5f).At(MARGIN, 0, 240, BOTTOM_BUTTON);
            right.Anchor(1, 0.5f).At(-MARGIN, 0, 630, BOTTOM_BUTTON);
        }

        return height;
    }

    /// <summary>The big button, the three ways to play together, settings and statistics; compact puts all but the first in one row. Returns the menu's height.</summary>
    private float PlaceMenu(float width, bool compact)
    {
        var single = mMenu.Find("Singleplayer")!;
        var multiplayer = mMenu.Find("Multiplayer")!;
        var multiplayer2 = mMenu.Find("Multiplayer2")!;
        var settings = mMenu.Find("Settings")!;
        var statistics = mMenu.Find("Statistics")!;
        string[] ways = ["OnlineGameButton", "BluetoothButton", "WifiButton"];
        if (compact)
        {
            const float gap = 16;
            // Five equal cells with four gaps between them: a width of 1840 gives (1840 - 64) / 5
            // = 355.2.
            var cell = (width - (4 * gap)) / 5;
            mMenu.SizeDelta = new Vector2(width, 110 + gap + 110);
            single.At(0, 63, width, 110);
            // The three ways to play fill the first three of the five cells, so their group is
            // centred one cell and gap left of the middle; settings and statistics take the fourth
            // and fifth.
            multiplayer.At(-(cell + gap), -63, (3 * cell) + (2 * gap), 110);
            multiplayer2.At(-(cell + gap), -63, (3 * cell) + (2 * gap), 110);
            for (var i = 0; i < ways.Length; i++)
            {
                multiplayer.Find(ways[i])!.At((i - 1) * (cell + gap), 0, cell, 110);
            }

            settings.At((width - cell) / 2 - cell - gap, -63, cell, 110);
            statistics.At((width - cell) / 2, -63, cell, 110);
            return mMenu.SizeDelta.Y;
        }

        // Only widths and horizontal positions shrink with the canvas, heights stay. At a width of
        // 700 k is 0.875, so the three buttons are 224 wide with centres 238 apart.
        var k = width / MENU_WIDTH;
        mMenu.SizeDelta = new Vector2(width, MENU_HEIGHT);
        single.At(0, 140, width, 130);
        multiplayer.At(0, 0, width, 120);
        multiplayer2.At(0, 0, width, 120);
        for (var i = 0; i < ways.Length; i++)
        {
            multiplayer.Find(ways[i])!.At((i - 1) * 272 * k, 0, 256 * k, 120);
        }

        settings.At(-206 * k, -145, 388 * k, 120);
        statistics.At(206 * k, -145, 388 * k, 120);
        return MENU_HEIGHT;
    }

    private void SetSoundIcon(bool on)
    {
        mSoundImage.Sprite = SOUND_SPRITE[on ? 0 : 1];
        mSoundText.Text = on ? "ध्वनि चालू" : "ध्वनि बंद";
    }

    private static UiButton BottomButton(UiElement parent, string name, string label)
    {
        var button = parent.Add(UiFactory.Button(name, label, false, UiStyle.SMALL_SIZE + 4));
        // Three of these and two gaps of 15 make 630, the width the right group is given and
        // BOTTOM_ROW counts with.
        button.SizeDelta = new Vector2(200, 110);
        return button;
    }
}
