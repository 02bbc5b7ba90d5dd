/*
 * Runs the online screen as a set of full-size sheets under one panel: menu, info note, connecting
 * dots, variant chooser and waiting note. The constructor builds them once, all hidden; Show
 * resets them, prepares the game and match state and picks the menu or a note. The menu's actions
 * mostly swap the menu for a note and hand the work to OnlineGame, and OnConnectionChanged brings
 * the menu back when the sign-in state changes. Which sheets are active is the screen's own state,
 * and OnBack decides by it. LayOut fits everything to the canvas on Show and on each layout
 * change.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Engine.Sequencing;
using Kaudi.Engine.Ui;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Ui;

/// <summary>
/// The online screen: sign in and out, a quick game for a chosen variant, inviting friends, the
/// received invitations, achievements and leaderboards; the connecting animation while a room is
/// set up, and the waiting note of an invited player until the inviter starts the match.
/// </summary>
public sealed class OnlineGameUI : INavigationScreen
{
    public const string SIGNING_IN_TEXT = "साइन इन हो रहा है...";
    public const string LEAVING_TEXT = "पिछला गेम छोड़ रहा है ...";
    public const string MATCHING_TEXT = "मिलान तैयार कर रहा है...";
    /// <summary>
    /// Differs from MATCHING_TEXT only by the space before the dots, so infoText can tell an
    /// accepted invitation from a match started here.
    /// </summary>
    public const string MATCHING_INVITATION_TEXT = "मिलान तैयार कर रहा है ...";
    public const string LOADING_TEXT = "लोड हो रहा है...";
    public const string NOT_SIGNED_IN_TEXT = "साइन-इन नहीं हुआ";
    public const string WAITING_TEXT = "आमंत्रण देने वाला खिलाड़ी खेल शुरू करेगा, कृपया प्रतीक्षा करें";
    public const string DOT_SPRITE = "dot";
    public const int DOTS = 5;
    public const float DOT_SECONDS = 0.15f;
    /// <summary>
    /// Distance from one dot's centre to the next; the dots are 60 wide, which leaves a gap of 30.
    /// </summary>
    private const float DOT_STEP = 90;
    private const float MENU_WIDTH = 800;

    /// <summary>Kept free at the top for the header and the corner buttons.</summary>
    private const float MENU_TOP = 150;
    private const float MENU_BUTTON_HEIGHT = 130;
    private const float MENU_SPACING = 30;
    private const float BOTTOM_LIFT = 120;
    private const float BUTTON_HEIGHT = 120;

    /// <summary>
    /// The chooser's buttons follow this order. Name is only the element's name; the label comes
    /// from GameVariantUI.
    /// </summary>
    private static readonly (string Name, int Variant)[] VARIANTS =
    [
        ("Chaupar", GameController.GAME_VARIANT_CHAUPAR),
        ("Pachisi", GameController.GAME_VARIANT_PACHISI),
        ("Ludo", GameController.GAME_VARIANT_LUDO),
        ("DontGetAnnoyed", GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED),
        ("DontGetAnnoyed6", GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS),
    ];

    private readonly KaudiApp mApp;
    private readonly UiElement mMenu;
    private readonly UiButton mSignIn;
    private readonly UiButton mSignOut;
    private readonly UiElement mMiddle;
    private readonly UiElement mBottom;
    private readonly UiElement mInfo;
    private readonly UiText mInfoText;
    private readonly UiElement mConnecting;
    private readonly UiElement mDots;
    private readonly UiElement mVariantsPanel;
    private readonly UiElement mVariants;
    private readonly UiElement mClientInfo;

    /// <summary>
    /// Needs app.UIController, app.GameVariantUI and app.Canvas to be set already, since the back
    /// buttons, the variant labels and the last line use them at once.
    /// </summary>
    public OnlineGameUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Screen("OnlineGamePanel");
        UiFactory.Header(panel, "Header", "ऑनलाइन");

        mMenu = Sheet("MenuPanel");
        UiFactory.BackButton(mMenu, app.UIController.OnBackButtonClicked);
        mSignIn = mMenu.Add(UiFactory.Button("SignInButton", "साइन-इन", true, UiStyle.HEADING_SIZE));
        mSignIn.At(0, 0, 640, 140);
        mSignIn.Click += SignIn;
        mSignOut = mMenu.Add(UiFactory.Button("SignOutButton", "साइन-आउट", false, UiStyle.SMALL_SIZE));
        mSignOut.Anchor(1, 1).At(-30, -30, 200, 100);
        mSignOut.Click += SignOut;
        mMiddle = mMenu.Add(new UiElement("MiddlePanel") { Layout = new UiVerticalLayout { Spacing = 30 } });
        mMiddle.Anchor(0.5f, 0.5f).At(0, 60, 800, 450);
        MenuButton(mMiddle, "QuickGameButton", "तुरंत खेल", true).Click += QuickGame;
        MenuButton(mMiddle, "InviteFriendButton", "दोस्तों को बुलाएँ", false).Click += InviteFriends;
        MenuButton(mMiddle, "InvitationsButton", "आमंत्रण", false).Click += ShowInvitations;
        mBottom = mMenu.Add(new UiElement("BottomPanel") { Layout = new UiHorizontalLayout { Spacing = 30 } });
        mBottom.Anchor(0.5f, 0).At(0, 120, 800, 120);
        BottomButton(mBottom, "AchievementsButton", "उपलब्धियाँ").Click += Achievements;
        BottomButton(mBottom, "LeaderboardButton", "लीडरबोर्ड").Click += Leaderboard;

        mInfo = Sheet("InfoPanel");
        mInfoText = mInfo.Add(UiFactory.Text("Text", "", UiStyle.HEADING_SIZE - 8));
        mInfoText.At(0, 0, 900, 200);
        UiFactory.BackButton(mInfo, app.UIController.OnBackButtonClicked);

        mConnecting = Sheet("ConnectingPanel");
        mDots = mConnecting.Add(new UiElement("Dots"));
        // Five steps of 90 less the gap after the last dot: 5 * 90 - 30 = 420.
        mDots.At(0, 0, (DOTS * DOT_STEP) - 30, 60);
        for (var i = 0; i < DOTS; i++)
        {
            // Centres the row on zero: with five dots the offsets are -180, -90, 0, 90 and 180.
            mDots.Add(new UiImage("Dot" + i, DOT_SPRITE) { Color = UiStyle.Primary }).At((i - ((DOTS - 1) / 2f)) * DOT_STEP, 0, 60, 60);
        }

        UiFactory.BackButton(mConnecting, app.UIController.OnBackButtonClicked);

        mVariantsPanel = Sheet("QuickGameVariantsPanel");
        mVariantsPanel.Background = UiStyle.Screen;
        mVariants = mVariantsPanel.Add(new UiElement("Variants"));
        foreach (var (name, variant) in VARIANTS)
        {
            var button = mVariants.Add(UiFactory.Button(name, app.GameVariantUI.GetVariantName(variant), false, UiStyle.BODY_SIZE));
            // Each pass of the loop has its own variant, so each button keeps the one it was made
            // for.
            button.Click += () => OnQuickGameVariantChosen(variant);
        }

        UiFactory.BackButton(mVariantsPanel, app.UIController.OnBackButtonClicked);

        mClientInfo = Sheet("ClientInfoPanel");
        mClientInfo.Add(UiFactory.Text("Text", WAITING_TEXT, UiStyle.HEADING_SIZE - 8)).At(0, 0, 900, 240);
        UiFactory.BackButton(mClientInfo, app.UIController.OnBackButtonClicked);

        EventHandler.onPlayServicesConnectionChanged += OnConnectionChanged;
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public static OnlineGameUI Instance => KaudiApp.Current.OnlineGameUI;

    public UiElement panel { get; }

    /// <summary>
    /// True only if the panel and everything above it is active. The sheet properties below work
    /// the same way, so they are false while the whole screen is hidden, even if the sheet itself
    /// is switched on.
    /// </summary>
    public bool isVisible => panel.ActiveInHierarchy;

    public bool isQuickGameVariantsPanelActive => mVariantsPanel.ActiveInHierarchy;

    public bool isClientInfoPanelActive => mClientInfo.ActiveInHierarchy;

    public bool isConnectingPanelActive => mConnecting.ActiveInHierarchy;

    public bool isInfoPanelActive => mInfo.ActiveInHierarchy;

    public bool isMenuActive => mMenu.ActiveInHierarchy;

    public string infoText => mInfoText.Text;

    /// <summary>
    /// Looked up on each use, so app.OnlineGame need not exist yet when this screen is built.
    /// </summary>
    private OnlineGame Online => mApp.OnlineGame;

    public void Show()
    {
        var match = mApp.Multiplayer;
        // A participant still set here means an earlier match was not cleaned up. In StandBy
        // clearing the data is enough; in any other state the match has to be left, and if that is
        // still going on further down, the leaving note is shown instead of the menu.
        if (match.MyParticipant is not null)
        {
            Services.Error.Report(nameof(OnlineGameUI), "Show", "previous-game-not-cleared", false);
            if (match.state != MatchState.StandBy)
            {
                match.LeaveMatch();
            }
            else
            {
                match.Clear();
            }
        }

        var game = mApp.GameController;
        game.gameType = GameController.GameType.Multiplayer;
        game.gameState = GameController.GameState.Menu;
        match.technology = Technology.Online;
        mConnecting.SetActive(false);
        mInfo.SetActive(false);
        mVariantsPanel.SetActive(false);
        mClientInfo.SetActive(false);
        if (!Online.Authenticated)
        {
            SetMenuOptions(false);
        }

        LayOut();
        mApp.UIController.ShowPanel(this);
        mApp.Board.HideBoard();
        // Signing in is checked first, so its note wins if a match is being left at the same time.
        if (Online.Authenticating)
        {
            HideMenu();
            ShowInfoText(SIGNING_IN_TEXT);
        }
        else if (match.state == MatchState.LeavingMatch)
        {
            HideMenu();
            ShowInfoText(LEAVING_TEXT);
        }
        else
        {
            ShowMenu();
        }

        if (!mApp.GameManager.isInternetConnection)
        {
            mApp.GameManager.TestInternetConnection(true);
        }
    }

    /// <summary>The back rule on this screen: the variant chooser closes, an invited player is asked, a room being set up is left, else the main menu.</summary>
    public void OnBack()
    {
        // The order matters: the chooser only closes itself, and the waiting note asks before
        // anything is left. A match already in LeavingMatch is not left a second time, and in
        // StandBy there is none to leave, so a note such as the signing-in one then leads straight
        // to the main menu.
        var state = mApp.Multiplayer.state;
        if (isQuickGameVariantsPanelActive)
        {
            HideQuickGameVariantsPanel();
        }
        else if (isClientInfoPanelActive)
        {
            mApp.QuitToMainMenuUI.Show();
        }
        else if (state is not (MatchState.LeavingMatch or MatchState.StandBy) && (isConnectingPanelActive || isInfoPanelActive))
        {
            mApp.Multiplayer.LeaveMatch();
        }
        else
        {
            mApp.MainMenuUI.Show();
        }
    }

    public void ShowMenu()
    {
        mMenu.SetActive(true);
        // Reads the sign-in state afresh, so a sign-in or sign-out that happened while the menu
        // was hidden shows up here.
        SetMenuOptions(Online.Authenticated);
    }

    public void HideMenu() => mMenu.SetActive(false);

    /// <summary>
    /// Leaves the menu as it is; callers that want the note alone call HideMenu as well.
    /// </summary>
    public void ShowInfoText(string text)
    {
        mInfoText.Text = text;
        mInfo.SetActive(true);
    }

    public void HideInfoText() => mInfo.SetActive(false);

    /// <summary>Shows the connecting panel with every dot hidden; while it stays visible the dots flip one by one.</summary>
    public void ShowConnectingAnimation()
    {
        // A repeated call leaves the running animation alone instead of blanking the dots and
        // starting over.
        if (mConnecting.ActiveSelf)
        {
            return;
        }

        foreach (var dot in mDots.Children)
        {
            dot.SetActive(false);
        }

        mConnecting.SetActive(true);
        // A run from an earlier showing may still be in its wait, since hiding does not stop it at
        // once. It would find the panel active again and flip dots alongside the new run.
        mApp.Sequencer.StopAll(this);
        mApp.Sequencer.Run(AnimateDots(), this);
    }

    /// <summary>
    /// Nothing else is needed to stop the dots: AnimateDots ends by itself when it next finds the
    /// panel inactive.
    /// </summary>
    public void HideConnectingAnimation() => mConnecting.SetActive(false);

    public void ShowClientInfoPanel() => mClientInfo.SetActive(true);

    public void HideClientInfoPanel() => mClientInfo.SetActive(false);

    /// <summary>The screen (opened if it is not shown) says an invitation is being accepted.</summary>
    public void ShowAccepting()
    {
        if (!isVisible)
        {
            // Show leaves or clears a match that still has a participant, so this has to be called
            // before the room is joined, as the invitation dialog does.
            Show();
        }

        // Comes after Show, which may have just switched the menu on or set another note.
        HideMenu();
        ShowInfoText(MATCHING_INVITATION_TEXT);
    }

    /// <summary>Closes the variant chooser; the menu it covered comes back.</summary>
    public void HideQuickGameVariantsPanel()
    {
        mVariantsPanel.SetActive(false);
        ShowMenu();
    }

    public void SignIn()
    {
        Online.Authenticate(false);
        HideMenu();
        // OnConnectionChanged takes this note down and brings the menu back, whether the sign-in
        // worked or not.
        ShowInfoText(SIGNING_IN_TEXT);
    }

    public void SignOut() => Online.SignOut();

    public void QuickGame()
    {
        // Sized before it is shown, so the chooser fits the present canvas and orientation.
        LayOutVariants();
        HideMenu();
        mVariantsPanel.SetActive(true);
    }

    public void OnQuickGameVariantChosen(int gameVariant)
    {
        HideMenu();
        mVariantsPanel.SetActive(false);
        ShowInfoText(MATCHING_TEXT);
        var game = mApp.GameController;
        // The variant and the board type are set before the search for a match begins, so they
        // already agree with the room being asked for.
        game.gameVariant = gameVariant;
        game.SetGameVariant(gameVariant);
        mApp.Board.currentBoardType = Board.GetBoardType(gameVariant);
        Online.QuickGame(gameVariant);
    }

    public void InviteFriends()
    {
        HideMenu();
        ShowInfoText(MATCHING_TEXT);
        Online.InviteFriends();
    }

    public void ShowInvitations()
    {
        HideMenu();
        ShowInfoText(LOADING_TEXT);
        Online.ShowInvitations();
    }

    public void Achievements() => OpenRecords(OnlineRecordsUI.View.Achievements);

    public void Leaderboard() => OpenRecords(OnlineRecordsUI.View.Leaderboard);

    private void OpenRecords(OnlineRecordsUI.View view)
    {
        // The two buttons are hidden while signed out, but the session can end with the menu still
        // showing them, and both methods are public.
        if (Online.Authenticated)
        {
            mApp.OnlineRecordsUI.Show(view);
        }
        else
        {
            mApp.Toast.Show(NOT_SIGNED_IN_TEXT, Toast.DURATION_SHORT);
        }
    }

    private void OnConnectionChanged(bool signedIn)
    {
        // A change while the screen is hidden can be skipped, because Show reads the sign-in state
        // itself.
        if (!isVisible)
        {
            return;
        }

        HideInfoText();
        mMenu.SetActive(true);
        // Uses the event's value, not Online.Authenticated as ShowMenu does.
        SetMenuOptions(signedIn);
    }

    /// <summary>
    /// Signed out, only the sign-in button shows; signed in, everything but it.
    /// </summary>
    private void SetMenuOptions(bool signedIn)
    {
        mSignIn.SetActive(!signedIn);
        mSignOut.SetActive(signedIn);
        mMiddle.SetActive(signedIn);
        mBottom.SetActive(signedIn);
    }

    /// <summary>
    /// The menu's three buttons one above another between the header and the bottom row, side by side
    /// where the canvas is too low for that; every row as wide as the canvas allows.
    /// </summary>
    private void LayOut()
    {
        var banner = mApp.UIController.bannerOffset.Y;
        var canvas = mApp.Canvas.Size;
        var width = MathF.Min(MENU_WIDTH, canvas.X - 40);
        // Top edge of the bottom row, measured from the canvas bottom; a banner lifts the row by
        // its height. Without a banner it is 120 + 120 = 240.
        var bottomTop = BOTTOM_LIFT + BUTTON_HEIGHT + banner;
        var room = canvas.Y - MENU_TOP - bottomTop - 20;
        var column = (3 * MENU_BUTTON_HEIGHT) + (2 * MENU_SPACING);
        // The column needs 3 * 130 + 2 * 30 = 450. Without a banner that takes a canvas at least
        // 150 + 240 + 20 + 450 = 860 high; at 800 the room is 390 and the buttons go side by side.
        var stacked = room >= column;
        mMiddle.Layout = stacked ? new UiVerticalLayout { Spacing = MENU_SPACING } : new UiHorizontalLayout { Spacing = MENU_SPACING };
        var middleWidth = stacked ? width : canvas.X - 80;
        var middleHeight = stacked ? column : MENU_BUTTON_HEIGHT;
        foreach (var button in mMiddle.Children)
        {
            button.SizeDelta = new Vector2(stacked ? width : (middleWidth - (2 * MENU_SPACING)) / 3, MENU_BUTTON_HEIGHT);
        }

        // Where it always stood, moved only as far as the header above and the bottom row below need.
        var highest = (canvas.Y / 2) - MENU_TOP - (middleHeight / 2);
        var lowest = bottomTop + 20 + (middleHeight / 2) - (canvas.Y / 2);
        // Offsets count from the canvas centre, upwards. At a height of 1920 without a banner the
        // limits are -475 and 585, so the usual 60 stands; at 860 both are 55 and the column moves
        // there. If the limits cross on a very low canvas, the lower one wins: the bottom row
        // stays clear and the header gives way.
        mMiddle.At(0, MathF.Max(lowest, MathF.Min(60 + (banner / 2), highest)), middleWidth, middleHeight);
        mBottom.At(0, BOTTOM_LIFT + banner, width, BUTTON_HEIGHT);
        foreach (var button in mBottom.Children)
        {
            // The 30 is the row's spacing set in the constructor and has to change with it; a
            // width of 800 gives two buttons of 385.
            button.SizeDelta = new Vector2((width - 30) / 2, BUTTON_HEIGHT);
        }

        mSignIn.SizeDelta = new Vector2(MathF.Min(640, canvas.X - 40), 140);
        mInfoText.SizeDelta = new Vector2(MathF.Min(900, canvas.X - 40), 200);
        mClientInfo.Get<UiText>("Text").SizeDelta = new Vector2(MathF.Min(900, canvas.X - 40), 240);
        LayOutVariants();
    }

    /// <summary>One row in landscape, one column in portrait, narrower where the canvas is.</summary>
    private void LayOutVariants()
    {
        var landscape = mApp.UIController.isLandscape;
        var canvas = mApp.Canvas.Size;
        var count = mVariants.Children.Count;
        var (width, height, spacing) = landscape ? (300f, 200f, 24f) : (760f, 130f, 30f);
        // Shrinks the buttons until the row and a margin of 40 fit. Five buttons on a landscape
        // canvas 1280 wide get (1280 - 40 - 96) / 5 = 228.8 each, while at 1920 they would get
        // 356.8 and stay at 300. In portrait only the width shrinks, not the height.
        width = landscape ? MathF.Min(width, (canvas.X - 40 - ((count - 1) * spacing)) / count) : MathF.Min(width, canvas.X - 40);
        mVariants.Layout = landscape
            ? new UiHorizontalLayout { Spacing = spacing }
            : new UiVerticalLayout { Spacing = spacing };
        // The container is exactly as large as its buttons and gaps, which keeps the group
        // centred; five in portrait make 5 * 130 + 4 * 30 = 770 high.
        mVariants.At(0, 0, landscape ? (count * width) + ((count - 1) * spacing) : width, landscape ? height : (count * height) + ((count - 1) * spacing));
        foreach (var button in mVariants.Children)
        {
            button.SizeDelta = new Vector2(width, height);
        }
    }

    private IEnumerator<Wait> AnimateDots()
    {
        var index = 0;
        while (mConnecting.ActiveSelf)
        {
            yield return Wait.Seconds(DOT_SECONDS);
            // The panel may have been hidden during the wait, so it is checked again before a dot
            // is touched.
            if (!mConnecting.ActiveSelf)
            {
                yield break;
            }

            var dot = mDots.Children[index];
            // Flipping rather than lighting makes one loop do both: starting from hidden, the five
            // dots come on in turn within 0.75 seconds and go out in the same order over the next
            // 0.75.
            dot.SetActive(!dot.ActiveSelf);
            index = (index + 1) % mDots.Children.Count;
        }
    }

    private UiElement Sheet(string name)
    {
        var sheet = panel.Add(new UiElement(name));
        sheet.Stretch();
        // Sheets start hidden, so a new one appears only when some method switches it on, and Show
        // has to switch it off again if it must not survive a reopening.
        sheet.SetActive(false);
        return sheet;
    }

    private static UiButton MenuButton(UiElement parent, string name, string label, bool primary)
    {
        var button = parent.Add(UiFactory.Button(name, label, primary, UiStyle.HEADING_SIZE));
        // Only a starting size: Show runs LayOut, which replaces it, before the panel appears. The
        // same goes for BottomButton.
        button.SizeDelta = new Vector2(800, 130);
        return button;
    }

    private static UiButton BottomButton(UiElement parent, string name, string label)
    {
        var button = parent.Add(UiFactory.Button(name, label, false, UiStyle.BODY_SIZE));
        button.SizeDelta = new Vector2(385, 120);
        return button;
    }
}
