/*
 * Fetches achievements or a leaderboard from the online records service and draws them as rows,
 * with a status line for loading, failure and an empty leaderboard. Show and the tab buttons set
 * the view, the leaderboard and the friends flag, and each change goes through Load. Load clears
 * the old rows, fixes the column layout and row width, then asks the service with a callback. The
 * callback builds rows through Row and Cell, which rely on the width set by LayOutRows, and ends
 * with FitRows. A request number shared by the callbacks drops replies that a newer Load has
 * overtaken.
 */
using System.Globalization;
using System.Numerics;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Services;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The signed-in player's achievements, and the two leaderboards (online and on this computer) for
/// the player's friends or for everyone, as the online service keeps them. Opened over the screen
/// it was asked from; back closes it.
/// </summary>
public sealed class OnlineRecordsUI : INavigationScreen
{
    public const string LOADING_TEXT = "लोड हो रहा है...";
    public const string FAILED_TEXT = "लोड नहीं हो सका";
    public const string EMPTY_TEXT = "अभी कोई स्कोर नहीं";
    public const string LEADERBOARD_ONLINE_GAME = "leaderboard_online_game";
    public const string LEADERBOARD_SINGLEPLAYER = "leaderboard_singleplayer";
    public const int ROWS = 13;
    public const int SCORES_LANDSCAPE = 12;
    private const float CELL_WIDTH = 760;
    private const float ROW_HEIGHT = 76;
    private const float WIDTH = 960;

    /// <summary>
    /// Titles by achievement id; an id without an entry here is shown as the id itself.
    /// </summary>
    private static readonly Dictionary<string, string> TITLES = new()
    {
        ["achievement_first_win"] = "पहली जीत",
        ["achievement_hobby"] = "शौक़ीन",
        ["achievement_professional"] = "पेशेवर",
        ["achievement_master"] = "उस्ताद",
        ["achievement_dont_be_angry"] = "नाराज़ मत हो",
        ["achievement_hello_there"] = "नमस्ते",
        ["achievement_connected"] = "जुड़े हुए",
        ["achievement_player"] = "खिलाड़ी",
        ["achievement_fan"] = "दीवाना",
        ["achievement_grow"] = "बढ़ते चलो",
        ["achievement_board"] = "बिसात",
        ["achievement_my_place"] = "मेरी जगह",
        ["achievement_get_out_of_my_way"] = "रास्ते से हटो",
    };

    private readonly KaudiApp mApp;
    private readonly UiText mTitle;
    private readonly UiElement mTabs;
    private readonly UiButton mOnlineTab;
    private readonly UiButton mSingleTab;
    private readonly UiButton mFriendsTab;
    private readonly UiButton mPublicTab;
    private readonly UiText mStatus;
    private readonly UiElement mRows;
    private View mView;
    /// <summary>
    /// This choice and the friends flag outlive a closing of the screen, so the next Show loads the
    /// leaderboard last picked.
    /// </summary>
    private string mLeaderboard = LEADERBOARD_ONLINE_GAME;
    private bool mFriends = true;
    /// <summary>
    /// Number of the latest Load; a reply is drawn only if it still carries this number.
    /// </summary>
    private int mRequest;
    /// <summary>
    /// Width of one row, set by LayOutRows before rows are built and read by Row, FitRows and the
    /// cell widths.
    /// </summary>
    private float mRowWidth = WIDTH;

    public OnlineRecordsUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Screen("OnlineRecordsPanel");
        mTitle = UiFactory.Header(panel, "Header", "");
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);
        mTabs = panel.Add(new UiElement("Tabs"));
        mTabs.Anchor(0.5f, 1).At(0, -220, WIDTH, 190);
        mOnlineTab = Tab("OnlineTab", "ऑनलाइन", -245, 50, () => SetLeaderboard(LEADERBOARD_ONLINE_GAME));
        mSingleTab = Tab("SingleplayerTab", "इस कंप्यूटर पर", 245, 50, () => SetLeaderboard(LEADERBOARD_SINGLEPLAYER));
        mFriendsTab = Tab("FriendsTab", "दोस्त", -245, -50, () => SetFriends(true));
        mPublicTab = Tab("PublicTab", "सभी", 245, -50, () => SetFriends(false));
        mStatus = panel.Add(UiFactory.Text("Status", "", UiStyle.BODY_SIZE));
        mStatus.Anchor(0.5f, 1).At(0, -380, WIDTH, 80);
        mRows = panel.Add(new UiElement("Rows") { Layout = new UiVerticalLayout { Spacing = 8 } });
        mRows.Anchor(0.5f, 1);
        mRows.Pivot = new Vector2(0.5f, 1);
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public enum View
    {
        Achievements,
        Leaderboard,
    }

    public static OnlineRecordsUI Instance => KaudiApp.Current.OnlineRecordsUI;

    public UiElement panel { get; }

    public View view => mView;

    public string statusText => mStatus.Text;

    /// <summary>The texts of the rows shown, top to bottom.</summary>
    public IReadOnlyList<string> rowTexts => mRows.Children.Select(row => string.Join(" | ", row.Children.OfType<UiText>().Select(t => t.Text))).ToList();

    public void Show(View shown)
    {
        mView = shown;
        mTitle.Text = shown == View.Achievements ? "उपलब्धियाँ" : "लीडरबोर्ड";
        mTabs.SetActive(shown == View.Leaderboard);
        mApp.UIController.screens.Push(this);
        Load();
    }

    public void OnBack() => mApp.UIController.screens.Pop(this);

    private void SetLeaderboard(string leaderboard)
    {
        mLeaderboard = leaderboard;
        Load();
    }

    private void SetFriends(bool friends)
    {
        mFriends = friends;
        Load();
    }

    private void Load()
    {
        ClearRows();
        MarkTabs();
        mStatus.Text = LOADING_TEXT;
        mStatus.SetActive(true);
        // Each callback keeps its own number. If the player switches from friends to everyone
        // while request 4 is pending, the counter moves to 5 and the reply to 4 is ignored, so it
        // can't mix its rows with the newer ones. The number is taken before the null check, so a
        // Load without a service also outdates earlier requests.
        var request = ++mRequest;
        var records = mApp.OnlineRecords;
        if (records is null)
        {
            mStatus.Text = FAILED_TEXT;
            return;
        }

        // Must come before the request, because the reply's rows take their width from here.
        LayOutRows();
        // The height stays 0 until FitRows knows how many rows there are.
        mRows.At(0, -RowsTop, WIDTH, 0);
        if (mView == View.Achievements)
        {
            records.LoadAchievements(list =>
            {
                if (request == mRequest)
                {
                    ShowAchievements(list);
                }
            });
        }
        else
        {
            records.LoadLeaderboard(mLeaderboard, mFriends, list =>
            {
                if (request == mRequest)
                {
                    ShowScores(list);
                }
            });
        }
    }

    private void ShowAchievements(IReadOnlyList<AchievementRecord>? list)
    {
        if (list is null)
        {
            mStatus.Text = FAILED_TEXT;
            return;
        }

        mStatus.SetActive(false);
        foreach (var record in list.Take(VisibleRows))
        {
            var row = Row(record.Id);
            // Title and progress meet without overlapping: in a row of 960 the title runs from 40
            // to 670, and the progress cell, 260 wide and 30 in from the right, starts at 670.
            Cell(row, "Title", TITLES.GetValueOrDefault(record.Id, record.Id), 40, mRowWidth - 330, TextAlignment.Left, record.Unlocked);
            // An unlocked achievement shows a tick, a locked one with steps shows its count, such
            // as 3 / 10, and any other locked one a dash.
            var progress = record.Unlocked ? "✓" : record.Incremental
                ? string.Create(CultureInfo.InvariantCulture, $"{record.CurrentSteps} / {record.TotalSteps}")
                : "—";
            Cell(row, "Progress", progress, -30, 260, TextAlignment.Right, record.Unlocked);
        }

        FitRows();
    }

    private void ShowScores(IReadOnlyList<LeaderboardRecord>? list)
    {
        // Null means the load failed, while an empty list is a valid answer with its own text.
        if (list is null)
        {
            mStatus.Text = FAILED_TEXT;
            return;
        }

        if (list.Count == 0)
        {
            mStatus.Text = EMPTY_TEXT;
            return;
        }

        mStatus.SetActive(false);
        foreach (var record in list.Take(VisibleRows))
        {
            var row = Row("Rank" + record.Rank.ToString(CultureInfo.InvariantCulture));
            Cell(row, "Rank", record.Rank.ToString(CultureInfo.InvariantCulture), 30, 120, TextAlignment.Left, record.IsMe);
            // Player names are escaped so that markup characters in them appear as text. In a row
            // of 960 the name spans 150 to 730, where the score cell begins.
            Cell(row, "Name", RichTextEscape.Escape(record.UserName), 150, mRowWidth - 380, TextAlignment.Left, record.IsMe);
            Cell(row, "Score", record.Score.ToString(CultureInfo.InvariantCulture), -30, 200, TextAlignment.Right, record.IsMe);
        }

        FitRows();
    }

    /// <summary>As many rows as fit above the bottom edge: fewer in landscape, and on a low canvas.</summary>
    private int VisibleRows
    {
        get
        {
            var landscape = mApp.UIController.isLandscape;
            var designed = landscape && mView == View.Leaderboard ? SCORES_LANDSCAPE : ROWS;
            // Room left under RowsTop, above the banner and a margin of 20.
            var room = mApp.Canvas.Size.Y - mApp.UIController.bannerOffset.Y - RowsTop - 20;
            // The added 8 accounts for the last row needing no gap below it. On a landscape
            // leaderboard with a canvas height of 800 and no banner, room is 800 - 440 - 20 = 340,
            // and 348 / 84 gives 4 lines, so two columns show 8 rows rather than 12. At least one
            // line is kept however low the canvas is.
            var lines = Math.Max(1, (int)((room + 8) / (ROW_HEIGHT + 8)));
            return Math.Min(designed, landscape ? 2 * lines : lines);
        }
    }

    /// <summary>
    /// Achievements hide the tabs, so their rows can start higher.
    /// </summary>
    private float RowsTop => mView == View.Achievements ? 200 : 440;

    /// <summary>One column in portrait; two in landscape, where one would run off the bottom; as wide as the canvas allows.</summary>
    private void LayOutRows()
    {
        var landscape = mApp.UIController.isLandscape;
        var room = mApp.Canvas.Size.X - 40;
        // In landscape two columns and their gap of 8 must share the room: a canvas 1400 wide
        // leaves 1360, so each column gets 676 instead of 760.
        mRowWidth = landscape ? MathF.Min(CELL_WIDTH, (room - 8) / 2) : MathF.Min(WIDTH, room);
        mRows.Layout = landscape
            ? new UiGridLayout { Columns = 2, CellSize = new Vector2(mRowWidth, ROW_HEIGHT), Spacing = 8 }
            : new UiVerticalLayout { Spacing = 8 };
        var tab = MathF.Min(470, (MathF.Min(WIDTH, room) - 20) / 2);
        foreach (var button in mTabs.Children)
        {
            // The sign of the current x tells the left tabs from the right ones, so repeated
            // layouts keep each on its side. At full width the offset is 470 / 2 + 10 = 245, as in
            // the constructor; a canvas 720 wide gives tabs of 330 at 175 either side.
            button.At(MathF.CopySign((tab / 2) + 10, button.AnchoredPosition.X), button.AnchoredPosition.Y, tab, 90);
        }

        mStatus.SizeDelta = new Vector2(MathF.Min(WIDTH, room), 80);
    }

    private UiElement Row(string name)
    {
        var row = mRows.Add(new UiElement(name) { Background = UiStyle.Card, CornerRadius = 12 });
        row.SizeDelta = new Vector2(mRowWidth, ROW_HEIGHT);
        return row;
    }

    /// <summary>A text in a row: from the left edge, or from the right one when <paramref name="left"/> is negative.</summary>
    private static void Cell(UiElement row, string name, string text, float left, float width, TextAlignment alignment, bool bold)
    {
        var cell = row.Add(UiFactory.Text(name, text, UiStyle.BODY_SIZE, bold));
        cell.Alignment = alignment;
        var fromRight = left < 0;
        // Anchor and pivot take the same edge, so a left of -30 puts the cell's right edge 30
        // inside the row and its width extends inward.
        cell.Anchor(fromRight ? 1 : 0, 0.5f);
        cell.Pivot = new Vector2(fromRight ? 1 : 0, 0.5f);
        cell.At(left, 0, width, ROW_HEIGHT);
        if (bold)
        {
            cell.Color = UiStyle.Primary;
        }
    }

    private void FitRows()
    {
        // Two rows share a line in landscape, rounded up: 7 rows need 4 lines, which makes 4 * 76
        // + 3 * 8 = 328 high.
        var lines = mApp.UIController.isLandscape ? (mRows.Children.Count + 1) / 2 : mRows.Children.Count;
        mRows.SizeDelta = new Vector2(mApp.UIController.isLandscape ? (2 * mRowWidth) + 8 : mRowWidth, (lines * ROW_HEIGHT) + (Math.Max(0, lines - 1) * 8));
    }

    private void ClearRows()
    {
        // Walks a copy, since removing a row changes the children.
        foreach (var row in mRows.Children.ToList())
        {
            mRows.Remove(row);
        }
    }

    private void MarkTabs()
    {
        Mark(mOnlineTab, mLeaderboard == LEADERBOARD_ONLINE_GAME);
        Mark(mSingleTab, mLeaderboard == LEADERBOARD_SINGLEPLAYER);
        Mark(mFriendsTab, mFriends);
        Mark(mPublicTab, !mFriends);
    }

    private static void Mark(UiButton tab, bool chosen)
    {
        tab.Background = chosen ? UiStyle.Primary : UiStyle.Secondary;
        tab.Get<UiText>("Text").Color = chosen ? UiStyle.TextDark : UiStyle.Text;
    }

    private UiButton Tab(string name, string label, float x, float y, Action click)
    {
        var tab = mTabs.Add(UiFactory.Button(name, label, false, UiStyle.BODY_SIZE));
        tab.At(x, y, 470, 90);
        tab.Click += click;
        return tab;
    }
}
