using Kaudi.Engine;
using Kaudi.Engine.Sequencing;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// Short messages on a light plate with a bright border, one at a time, first in first out. In a game
/// the plate stands in the free room beside the board, clear of the board and of every control;
/// elsewhere (or when that room is too small) near the top of the screen under the turn line.
/// </summary>
public sealed class Toast : FrameUpdate
{
    public const int DURATION_SHORT = 0;
    public const int DURATION_LONG = 1;
    public const float SHORT_SECONDS = 2f;
    public const float LONG_SECONDS = 3.5f;

    /// <summary>How far the plate's top stands below the top of the canvas: clear of the top buttons, the turn line and the throw line.</summary>
    private const float TOP_GAP_LANDSCAPE = 165;

    /// <summary>In a tall window the plate is lower and thinner: between the throw line and the seat cards above the board.</summary>
    private const float TOP_GAP_PORTRAIT = 262;

    private const float HEIGHT_LANDSCAPE = 110;

    private const float HEIGHT_PORTRAIT = 84;

    private const float BORDER = 5;

    private const float FONT_SIZE = 36;

    /// <summary>The smallest type a plate beside the board shrinks its text to before it gives up the room.</summary>
    private const float SMALL_FONT_SIZE = 28;

    private const float WIDTH = 900;

    /// <summary>Room between the plate's border and its text.</summary>
    private const float PADDING = 8;

    private const float LINE_HEIGHT = 1.4f;

    /// <summary>Kept free at either side of a plate beside the board, so it stands off the window's edge and the board.</summary>
    private const float SIDE_INSET = 24;

    /// <summary>A generous mean advance of one character of the text, in font sizes, so the estimate of lines never falls short.</summary>
    private const float CHARACTER_WIDTH = 0.5f;

    /// <summary>How far above the canvas centre the plate's bottom stands over a set-up screen: clear of its play button.</summary>
    private const float SET_UP_LIFT = 100;

    private readonly KaudiApp mApp;
    private readonly Queue<ToastClass> mList = new();
    private readonly UiText mText;
    private Sequence? mTimer;
    private bool mPlaceDue;
    private ulong mShownPanels;

    public Toast(KaudiApp app)
        : base(idleAtStart: true)
    {
        mApp = app;
        panel = new UiElement("ToastPanel")
        {
            AnchorMin = new(0.5f, 1),
            AnchorMax = new(0.5f, 1),
            Pivot = new(0.5f, 1),
            AnchoredPosition = new(0, -TOP_GAP_LANDSCAPE),
            SizeDelta = new(WIDTH, HEIGHT_LANDSCAPE),
            Background = UiStyle.Primary,
            CornerRadius = 30,
        };
        var toast = panel.Add(new UiElement("Toast") { Background = UiStyle.Field, CornerRadius = 26 });
        UiFactory.Inset(toast, BORDER, BORDER, BORDER, BORDER);
        mText = toast.Add(new UiText("Text") { FontSize = FONT_SIZE, Color = UiStyle.TextDark, Bold = true });
        mText.Stretch();
        panel.SetActive(false);
        app.UIController.LayoutChanged += Place;
    }

    public static Toast Instance => KaudiApp.Current.Toast;

    public UiElement panel { get; }

    public bool isShowing { get; private set; }

    public string text => mText.Text;

    public int queuedCount => mList.Count;

    public override bool NeedsEveryFrame => Processing;

    /// <summary>Queued plates wait for the one shown to go; only then frames a headless run skips must run the update.</summary>
    private bool Processing
    {
        get => RunsInSkippedFrames;
        set => RunsInSkippedFrames = value;
    }

    public void Show(string text, int durationType) => Show(text, durationType, false);

    public void Show(string text, int durationType, bool force)
    {
        var duration = durationType == DURATION_LONG ? LONG_SECONDS : SHORT_SECONDS;
        if (force && isShowing)
        {
            mApp.Sequencer.Stop(mTimer);
            panel.SetActive(false);
            isShowing = false;
        }

        if (!force && isShowing)
        {
            mList.Enqueue(new ToastClass(text, duration));
            Processing = true;
            return;
        }

        ShowNow(text, duration);
    }

    /// <summary>Places a shown plate again, after a panel came up under it (the result card).</summary>
    public void Refit()
    {
        if (isShowing)
        {
            Place();
        }
    }

    public void Clear()
    {
        mList.Clear();
        mApp.Sequencer.Stop(mTimer);
        panel.SetActive(false);
        isShowing = false;
        Processing = false;
    }

    public override void Update()
    {
        if (isShowing && !mApp.SkipsFrames && (mPlaceDue || ShownPanels() != mShownPanels))
        {
            Place();
        }

        if (!Processing)
        {
            return;
        }

        if (mList.Count == 0)
        {
            Processing = false;
        }
        else if (!isShowing)
        {
            var next = mList.Dequeue();
            ShowNow(next.text, next.duration);
        }
    }

    private void ShowNow(string text, float duration)
    {
        isShowing = true;
        mText.Text = text;
        Place();
        panel.SetActive(true);
        panel.SetAsLastSibling();
        mTimer = mApp.Sequencer.Start(HideAfter(duration), this);
    }

    /// <summary>
    /// In a game beside the board, where its free room holds the plate. Otherwise under the top rows,
    /// as wide as the canvas allows; over a set-up screen in a tall window, where the top seats stand
    /// there, just above the middle of the board, which the set-up keeps free, and in a wide one
    /// between the seats' columns.
    /// </summary>
    private void Place()
    {
        // Frames played on without drawing place the plate at the next drawn frame (every frame runs the update).
        mPlaceDue = mApp.SkipsFrames && isShowing;
        if (mPlaceDue)
        {
            return;
        }

        mShownPanels = ShownPanels();

        if (BesideTheBoard() is { } beside)
        {
            panel.Anchor(0, 0);
            panel.AnchoredPosition = new(beside.x, beside.y);
            panel.SizeDelta = new(beside.width, beside.height);
            return;
        }

        var landscape = mApp.UIController.isLandscape;
        panel.Anchor(0.5f, 1);
        mText.FontSize = FONT_SIZE;
        var canvas = mApp.Canvas.Size;
        var height = landscape ? HEIGHT_LANDSCAPE : HEIGHT_PORTRAIT;
        var setUp = mApp.UIController.screens.Base is GameSetupUI or Multiplayer.MultiplayerGameSetupUI;
        panel.AnchoredPosition = new(0, setUp && !landscape ? -((canvas.Y / 2) - SET_UP_LIFT - height) : landscape ? -TOP_GAP_LANDSCAPE : -TOP_GAP_PORTRAIT);

        // Over a set-up screen in a wide window the plate stays between the columns of seat cards.
        var room = setUp && landscape ? canvas.X - (2 * (SeatCard.WIDTH + (2 * SeatPlaces.MARGIN))) : canvas.X - 40;
        panel.SizeDelta = new(MathF.Min(WIDTH, room), height);
    }

    /// <summary>The plate's rect in the tallest free gap beside the board that holds the text; its type shrinks where a gap is narrow.</summary>
    private UiRect? BesideTheBoard()
    {
        if (!mApp.GameUI.panel.ActiveInHierarchy || SeatPlaces.BoardRect(mApp) is not var (min, max))
        {
            return null;
        }

        var canvas = mApp.Canvas;
        var size = canvas.Size;
        var whole = new UiRect(0, 0, size.X, size.Y);
        var board = new UiRect(min.X + (size.X / 2), min.Y + (size.Y / 2), max.X - min.X, max.Y - min.Y);
        var bands = FreeRoom.Bands(whole, board, mApp.UIController.isLandscape);
        var controls = FreeRoom.Controls(canvas.Root, panel, whole);
        foreach (var font in new[] { FONT_SIZE, SMALL_FONT_SIZE })
        {
            foreach (var band in bands)
            {
                if (FreeRoom.TallestGap(band, controls) is not { } gap)
                {
                    continue;
                }

                var width = Math.Min(WIDTH, gap.width - (2 * SIDE_INSET));
                var height = PlateHeight(font, width);
                if (height <= gap.height)
                {
                    mText.FontSize = font;
                    return new UiRect(gap.center.X - (width / 2), gap.center.Y - (height / 2), width, height);
                }
            }
        }

        return null;
    }

    /// <summary>A fingerprint of which of the canvas's panels are shown, so that a plate placed under an overlay (an advertisement, a dialog) moves when it goes.</summary>
    private ulong ShownPanels()
    {
        var panels = mApp.Canvas.Root.Children;
        var shown = 14695981039346656037UL;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i].ActiveSelf && panels[i] != panel)
            {
                shown = (shown ^ (ulong)i) * 1099511628211UL;
            }
        }

        return shown;
    }

    private float PlateHeight(float font, float width)
    {
        var inner = Math.Max(1, width - (2 * (BORDER + PADDING)));
        var lines = Math.Max(1, (int)Math.Ceiling(mText.Text.Length * font * CHARACTER_WIDTH / inner));
        return (lines * font * LINE_HEIGHT) + (2 * (BORDER + PADDING));
    }

    private IEnumerator<Wait> HideAfter(float duration)
    {
        yield return Wait.Seconds(duration);
        panel.SetActive(false);
        isShowing = false;
    }

    private readonly record struct ToastClass(string text, float duration);
}
