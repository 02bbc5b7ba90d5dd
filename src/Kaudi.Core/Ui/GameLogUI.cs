using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The game's log on the game screen: every turn line and every throw as text, newest last, in a
/// panel its button shows and hides, beside the board in landscape and under it in portrait. Like
/// the throw line, it is not written while frames are skipped.
/// </summary>
public sealed class GameLogUI
{
    public const int SHOWN_LINES = 12;
    public const int PORTRAIT_LINES = 5;
    public const int KEPT_LINES = 200;

    /// <summary>Room kept at the right of the title row for a button of the game screen.</summary>
    public const float TITLE_BUTTON_ROOM = 220;

    private const float WIDTH = 480;
    private const float PORTRAIT_WIDTH = 1000;
    private const float LINE_HEIGHT = 44;
    private const float TITLE_HEIGHT = 90;
    private const int MIN_LINES = 3;

    private readonly KaudiApp mApp;
    private readonly List<string> mLines = [];
    private readonly UiText[] mShown = new UiText[SHOWN_LINES];
    private readonly UiText mTitle;
    private int mLineCount = SHOWN_LINES;
    private float mBottomRoom;

    public GameLogUI(KaudiApp app, UiElement gamePanel)
    {
        mApp = app;
        button = gamePanel.Add(UiFactory.Button("LogButton", "ब्योरा", false, UiStyle.SMALL_SIZE + 4));
        button.Anchor(1, 1).At(-30, -30, 200, 100);
        button.Click += Toggle;
        panel = gamePanel.Add(UiFactory.Card("LogPanel"));
        mTitle = panel.Add(UiFactory.Text("Title", "खेल का ब्योरा", UiStyle.BODY_SIZE, true));
        mTitle.Color = UiStyle.Primary;
        for (var i = 0; i < SHOWN_LINES; i++)
        {
            var line = panel.Add(UiFactory.Text("Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", UiStyle.SMALL_SIZE - 4));
            line.Alignment = TextAlignment.Left;
            mShown[i] = line;
        }

        LayOut();
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
    }

    public UiButton button { get; }

    public UiElement panel { get; }

    /// <summary>Every line kept, oldest first.</summary>
    public IReadOnlyList<string> lines => mLines;

    public bool isVisible => panel.ActiveInHierarchy;

    /// <summary>Keeps <paramref name="height"/> canvas units free under the panel in portrait, for a bar of another screen; 0 gives them back.</summary>
    public void KeepRoomBelow(float height)
    {
        mBottomRoom = height;
        LayOut();
    }

    public void Toggle()
    {
        panel.SetActive(!panel.ActiveSelf);
        Refresh();
    }

    /// <summary>Adds a line; the same line twice in a row is kept once.</summary>
    public void Add(string line)
    {
        if (mApp.SkipsFrames || line.Length == 0 || (mLines.Count > 0 && mLines[^1] == line))
        {
            return;
        }

        if (mLines.Count == KEPT_LINES)
        {
            mLines.RemoveAt(0);
        }

        mLines.Add(line);
        Refresh();
    }

    public void Clear()
    {
        mLines.Clear();
        Refresh();
    }

    private void Refresh()
    {
        if (!panel.ActiveSelf)
        {
            return;
        }

        var first = Math.Max(0, mLines.Count - mLineCount);
        for (var i = 0; i < mLineCount; i++)
        {
            mShown[i].Text = first + i < mLines.Count ? mLines[first + i] : "";
        }
    }

    /// <summary>Beside the board in landscape, a strip of the last lines under it in portrait.</summary>
    private void LayOut()
    {
        var landscape = mApp.UIController.isLandscape;
        var canvas = mApp.Canvas.Size;
        var width = landscape ? WIDTH : MathF.Min(PORTRAIT_WIDTH, canvas.X - 40);
        var banner = mApp.UIController.bannerOffset.Y;
        if (landscape)
        {
            // Between the turn lines and the pass-turn button, as many lines as fit there.
            var top = SeatPanels.TOP_RESERVE_LANDSCAPE;
            var bottom = SeatPanels.BOTTOM_RESERVE + banner;
            mLineCount = Math.Clamp((int)((canvas.Y - top - bottom - TITLE_HEIGHT) / LINE_HEIGHT), MIN_LINES, SHOWN_LINES);
            panel.Anchor(1, 0.5f).At(-30, (bottom - top) / 2, width, TITLE_HEIGHT + (mLineCount * LINE_HEIGHT));
        }
        else
        {
            mLineCount = PORTRAIT_LINES;
            panel.Anchor(0.5f, 0).At(0, 40 + banner + mBottomRoom, width, TITLE_HEIGHT + (mLineCount * LINE_HEIGHT));
        }

        mTitle.Anchor(0, 1).At(20, -15, width - 40 - TITLE_BUTTON_ROOM, 60);
        for (var i = 0; i < SHOWN_LINES; i++)
        {
            mShown[i].Anchor(0, 1).At(20, -80 - (i * LINE_HEIGHT), width - 40, LINE_HEIGHT);
            mShown[i].SetActive(i < mLineCount);
        }

        Refresh();
    }
}
