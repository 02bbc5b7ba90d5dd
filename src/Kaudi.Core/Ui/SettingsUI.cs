/*
 * Builds the settings screen as a scrolling list of switches and keeps them in step with the
 * stored preferences. The constructor creates the rows, attaches the handlers, loads the stored
 * values into the switches and hides the panel until Show. A change runs from a switch's
 * ValueChanged to a small handler that writes one key through SettingsKeys into mApp.Prefs, and
 * OnBack saves those to disk on leaving. LayOut sizes the rows when the screen is built, when it
 * is shown and on each LayoutChanged. Fast animations and the interface size have effects beyond
 * their own key: the first locks another switch, the second rescales the interface.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The settings: camera view, piece look, animation speed, automatic throw and move.</summary>
public sealed class SettingsUI : INavigationScreen
{
    /// <summary>
    /// These six repeat GameController's key names, so the strings are defined in one place; the
    /// handlers below go through SettingsKeys instead.
    /// </summary>
    public const string CAMERA_VIEW = GameController.SETTINGS_CAMERA_VIEW;
    public const string PIECE_TYPE = GameController.SETTINGS_PIECE_TYPE;
    public const string FAST_ANIMATIONS = GameController.SETTINGS_FAST_ANIMATIONS;
    public const string FAST_AI_ANIMATIONS = GameController.SETTINGS_FAST_AI_ANIMATIONS;
    public const string AUTO_THROW = GameController.SETTINGS_AUTO_THROW;
    public const string AUTO_MOVE = GameController.SETTINGS_AUTO_MOVE;

    private const float WIDTH = 900;
    private const float GROUP_GAP = 20;
    private const float GROUP_TITLE = 80;
    private const float TOGGLE_HEIGHT = 90;

    /// <summary>
    /// Entry k - 1 names piece type k; the length also sets how many switches the constructor
    /// builds.
    /// </summary>
    private static readonly string[] PIECE_NAMES = ["गोटी", "प्यादा", "घुंडी"];

    private readonly KaudiApp mApp;
    private readonly UiScrollView mScrollView;
    private readonly UiToggle m2DToggle;
    private readonly UiToggle m3DToggle;
    private readonly UiToggle mFastAnimationsToggle;
    private readonly UiToggle mFastAIAnimationsToggle;
    private readonly UiToggle mAutoThrowToggle;
    private readonly UiToggle mAutoMoveToggle;
    private readonly UiToggle mPaletteToggle;
    private readonly UiToggle mSeatMarksToggle;
    private readonly UiToggle mAnalyticsToggle;

    public SettingsUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Screen("SettingsPanel");
        UiFactory.Header(panel, "Header", "सेटिंग्स");
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);
        mScrollView = panel.Add(new UiScrollView("ScrollView"));
        options = UiFactory.ScrollContent(mScrollView, 0);
        // Rows follow the order in which they are added to options, and LayOut sets their widths
        // itself.
        options.Layout = new UiVerticalLayout { StretchWidth = false, Spacing = 24, PaddingTop = 20 };

        var camera = Group("CameraView", "बोर्ड का दृश्य");
        var cameraGroup = new UiToggleGroup();
        m2DToggle = RowToggle(camera, "2DToggle", "2डी", cameraGroup);
        m3DToggle = RowToggle(camera, "3DToggle", "3डी", cameraGroup);
        m2DToggle.ValueChanged += on => OnChosen(on, 1, CameraViewChange);
        m3DToggle.ValueChanged += on => OnChosen(on, 2, CameraViewChange);

        var pieces = Group("PieceType", "गोटियों का रूप");
        var pieceGroup = new UiToggleGroup();
        piecesType = new UiToggle[PIECE_NAMES.Length];
        for (var type = 1; type <= PIECE_NAMES.Length; type++)
        {
            var toggle = RowToggle(pieces, "PieceType" + type + "Toggle", PIECE_NAMES[type - 1], pieceGroup);
            // A for loop has one variable for all its rounds, so a handler capturing type itself
            // would see 4 after the loop and index past the end of piecesType. The copy gives each
            // handler its own number.
            var chosen = type;
            toggle.ValueChanged += on => OnChosen(on, chosen, PieceTypeChange);
            piecesType[type - 1] = toggle;
        }

        mFastAnimationsToggle = Switch("FastAnimationsToggle", "तेज़ एनिमेशन");
        mFastAnimationsToggle.ValueChanged += _ => FastAnimationsChange();
        mFastAIAnimationsToggle = Switch("FastAIAnimationsToggle", "कंप्यूटर की चालें तेज़");
        mFastAIAnimationsToggle.ValueChanged += _ => FastAIAnimationsChange();
        mAutoThrowToggle = Switch("AutoThrowToggle", "अपने आप पासा फेंकें");
        mAutoThrowToggle.ValueChanged += _ => AutoThrowChange();
        mAutoMoveToggle = Switch("AutoMoveToggle", "एक ही चाल हो तो अपने आप चलें");
        mAutoMoveToggle.ValueChanged += _ => AutoMoveChange();
        mPaletteToggle = Switch("ColorBlindPaletteToggle", "रंग-दृष्टि दोष के अनुकूल रंग");
        mPaletteToggle.ValueChanged += on => SettingsKeys.ColorBlindPalette.Write(mApp.Prefs, on);
        mSeatMarksToggle = Switch("SeatMarksToggle", "मोहरों पर खिलाड़ी का अंक");
        mSeatMarksToggle.ValueChanged += on => SettingsKeys.SeatMarks.Write(mApp.Prefs, on);
        var scale = Group("InterfaceScale", "इंटरफ़ेस का आकार");
        var scaleGroup = new UiToggleGroup();
        var storedScale = SettingsKeys.InterfaceScale.Read(mApp.Prefs);
        for (var i = 0; i < INTERFACE_SCALES.Length; i++)
        {
            var percent = INTERFACE_SCALES[i];
            var toggle = scale.Add(UiFactory.Toggle("Scale" + percent + "Toggle", percent + " %", 210));
            toggle.Group = scaleGroup;
            // A stored size that is not in INTERFACE_SCALES matches no switch, so none is turned
            // on here.
            UiFactory.SetToggle(toggle, percent == storedScale);
            toggle.ValueChanged += on => OnChosen(on, percent, InterfaceScaleChange);
        }
        mAnalyticsToggle = Switch("AnalyticsToggle", "खेल के उपयोग के आँकड़े भेजें (नाम, चैट या ई-मेल नहीं)");
        mAnalyticsToggle.ValueChanged += _ => AnalyticsChange();

        // Only 2 selects 3D; any other stored number shows 2D.
        UiFactory.SetToggle(SettingsKeys.CameraView.Read(mApp.Prefs) == 2 ? m3DToggle : m2DToggle, true);
        var pieceType = SettingsKeys.PieceType.Read(mApp.Prefs);
        // A number outside 1 to 3 falls back to the first look, so a stored 7 gives index 0. The
        // bound 3 equals the length of PIECE_NAMES and has to change with it.
        UiFactory.SetToggle(piecesType[pieceType is >= 1 and <= 3 ? pieceType - 1 : 0], true);
        UiFactory.SetToggle(mFastAIAnimationsToggle, SettingsKeys.FastAIAnimations.Read(mApp.Prefs));
        UiFactory.SetToggle(mFastAnimationsToggle, SettingsKeys.FastAnimations.Read(mApp.Prefs));
        UiFactory.SetToggle(mAutoThrowToggle, SettingsKeys.AutoThrow.Read(mApp.Prefs));
        UiFactory.SetToggle(mAutoMoveToggle, SettingsKeys.AutoMove.Read(mApp.Prefs));
        UiFactory.SetToggle(mPaletteToggle, SettingsKeys.ColorBlindPalette.Read(mApp.Prefs));
        UiFactory.SetToggle(mSeatMarksToggle, SettingsKeys.SeatMarks.Read(mApp.Prefs));
        UiFactory.SetToggle(mAnalyticsToggle, SettingsKeys.Analytics.Read(mApp.Prefs));
        // Applies the lock to the values just loaded. It also writes the fast-animations switch
        // back to the preferences, so it must come after that switch is loaded, or its initial
        // state would replace the stored one.
        FastAnimationsChange();

        app.UIController.LayoutChanged += LayOut;
        // Needs all rows in place, since it walks the children of options.
        LayOut();
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public static SettingsUI Instance => KaudiApp.Current.SettingsUI;

    public UiElement panel { get; }

    /// <summary>The content of the scroll view, holding the controls.</summary>
    public UiElement options { get; }

    /// <summary>The piece-look switches; entry k - 1 stands for piece type k.</summary>
    public UiToggle[] piecesType { get; }

    public void Show()
    {
        LayOut();
        mApp.UIController.ShowPanel(this);
    }

    /// <summary>Flushes the stored settings, then the main menu.</summary>
    public void OnBack()
    {
        mApp.Prefs.SaveToDisk();
        mApp.MainMenuUI.Show();
    }

    /// <summary>
    /// Stores 1 for 2D and 2 for 3D; it does not touch the two switches.
    /// </summary>
    public void CameraViewChange(int type) => SettingsKeys.CameraView.Write(mApp.Prefs, type);

    /// <summary>
    /// Expects 1 to 3. Clearing all switches before setting the chosen one leaves exactly one on,
    /// also when the call does not come from a switch.
    /// </summary>
    public void PieceTypeChange(int type)
    {
        foreach (var toggle in piecesType)
        {
            UiFactory.SetToggle(toggle, false);
        }

        UiFactory.SetToggle(piecesType[type - 1], true);
        SettingsKeys.PieceType.Write(mApp.Prefs, type);
    }

    /// <summary>The fast-animations lock: fast animations for everybody include the computer players.</summary>
    public void FastAnimationsChange()
    {
        if (mFastAnimationsToggle.IsOn)
        {
            UiFactory.SetToggle(mFastAIAnimationsToggle, true);
            UiFactory.SetLocked(mFastAIAnimationsToggle, true);
        }
        else
        {
            // The branch above writes nothing to the computer players' key, so their own choice
            // can be read back here once the lock ends.
            UiFactory.SetToggle(mFastAIAnimationsToggle, SettingsKeys.FastAIAnimations.Read(mApp.Prefs));
            UiFactory.SetLocked(mFastAIAnimationsToggle, false);
        }

        SettingsKeys.FastAnimations.Write(mApp.Prefs, mFastAnimationsToggle.IsOn);
    }

    public void FastAIAnimationsChange() => SettingsKeys.FastAIAnimations.Write(mApp.Prefs, mFastAIAnimationsToggle.IsOn);

    public void AutoThrowChange() => SettingsKeys.AutoThrow.Write(mApp.Prefs, mAutoThrowToggle.IsOn);

    public void AutoMoveChange() => SettingsKeys.AutoMove.Write(mApp.Prefs, mAutoMoveToggle.IsOn);

    /// <summary>Usage statistics on or off; off, nothing more is recorded or sent.</summary>
    public void AnalyticsChange()
    {
        // With a live analytics object the switch goes to its enabled property, and this method
        // writes the key itself only when there is none.
        if (mApp.Analytics is Services.Analytics analytics)
        {
            analytics.enabled = mAnalyticsToggle.IsOn;
        }
        else
        {
            SettingsKeys.Analytics.Write(mApp.Prefs, mAnalyticsToggle.IsOn);
        }
    }

    /// <summary>The interface sizes offered, in per cent.</summary>
    public static readonly int[] INTERFACE_SCALES = [75, 90, 100, 110, 125, 150];

    private void InterfaceScaleChange(int percent)
    {
        // ApplyInterfaceScale is given no percentage, so the new one is stored before it runs.
        SettingsKeys.InterfaceScale.Write(mApp.Prefs, percent);
        mApp.UIController.ApplyInterfaceScale();
    }

    private static void OnChosen(bool on, int value, Action<int> handler)
    {
        // The switch that loses the choice reports off; passing that on would store its value over
        // the new one.
        if (on)
        {
            handler(value);
        }
    }

    /// <summary>A titled row of exclusive switches.</summary>
    private UiElement Group(string name, string title)
    {
        // 170 is the height of a group with one row of switches, 80 + 90; LayOut replaces it when
        // they wrap.
        var group = options.Add(new UiElement(name) { SizeDelta = new Vector2(WIDTH, 170) });
        var text = group.Add(UiFactory.Text("Title", title, UiStyle.BODY_SIZE + 4, true));
        text.Color = UiStyle.Primary;
        text.Alignment = TextAlignment.Left;
        text.Anchor(0, 1).At(0, 0, WIDTH, 60);
        return group;
    }

    private static UiToggle RowToggle(UiElement group, string name, string label, UiToggleGroup exclusive)
    {
        var toggle = group.Add(UiFactory.Toggle(name, label, 280));
        toggle.Group = exclusive;
        return toggle;
    }

    private UiToggle Switch(string name, string label)
    {
        // Added straight to options, which is how LayOut tells a single switch from a group.
        var toggle = options.Add(UiFactory.Toggle(name, label, WIDTH, 90));
        return toggle;
    }

    /// <summary>
    /// The list in the scroll view, its rows as wide as the canvas allows; a group's switches wrap
    /// into as many rows as they need.
    /// </summary>
    private void LayOut()
    {
        UiFactory.Inset(mScrollView, 40, 40, 40 + mApp.UIController.bannerOffset.Y, 160);
        // The 80 is the 40 inset at both sides: a canvas 800 wide gives rows of 720, and from 980
        // on they stay at 900.
        var width = MathF.Min(WIDTH, mApp.Canvas.Size.X - 80);
        foreach (var row in options.Children)
        {
            if (row is UiToggle)
            {
                row.SizeDelta = new Vector2(width, row.SizeDelta.Y);
                continue;
            }

            // A child of options that is not a switch must have a Title and at least one switch,
            // or this line or the column count below throws.
            row.Find("Title")!.SizeDelta = new Vector2(width, 60);
            var toggles = row.Children.OfType<UiToggle>().ToList();
            // The last switch in a row needs no gap after it, so one gap is added to the width. At
            // 900, switches 210 wide give 920 / 230 = 4 columns, and six of them take (6 + 3) / 4
            // = 2 rows. The minimum of 1 avoids a division by zero when not even one fits.
            var columns = Math.Max(1, (int)((width + GROUP_GAP) / (toggles[0].SizeDelta.X + GROUP_GAP)));
            var rows = (toggles.Count + columns - 1) / columns;
            for (var i = 0; i < toggles.Count; i++)
            {
                var toggle = toggles[i];
                // i / columns is a whole-number division and gives the row: with 4 columns, switch
                // 4 starts row 1 at x 0, y -80 - 100 = -180.
                toggle.Anchor(0, 1).At((i % columns) * (toggle.SizeDelta.X + GROUP_GAP), -GROUP_TITLE - (i / columns * (TOGGLE_HEIGHT + 10)), toggle.SizeDelta.X, TOGGLE_HEIGHT);
            }

            // Two rows make 80 + 180 + 10 = 270.
            row.SizeDelta = new Vector2(width, GROUP_TITLE + (rows * TOGGLE_HEIGHT) + ((rows - 1) * 10));
        }

        // Comes last because the list's length depends on the row heights set above.
        mScrollView.Children[0].SizeDelta = new Vector2(0, options.Layout!.PreferredLength(options));
    }
}
