/*
 * Shows dice and game statistics as a scrolling list, built from the figures held by the app's
 * statistics service. Show saves the statistics, rebuilds the list and hands the panel to the UI
 * controller; going back saves the preferences and opens the main menu. Fill does the main work:
 * it sets the shared row width, clears the content, adds charts and variant rows, and sums their
 * heights for the scroll length. A layout change insets the scroll view again and refills it only
 * while the panel is active.
 */
using System.Globalization;
using System.Numerics;
using Kaudi.Core.Services;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The statistics screen: per kind of dice a bar chart of the thrown points against the expected share,
/// with the chi-square p-value; per variant the games started, finished and won, places and captures of
/// the players at this device; a button that clears everything after asking.
/// </summary>
public sealed class StatisticsUI : INavigationScreen
{
    public const string NO_THROWS_TEXT = "अभी तक कोई फेंक नहीं";
    public const string LEGEND_TEXT = "स्तंभ: फेंके गए अंकों का हिस्सा · रेखा: अपेक्षित हिस्सा";

    private const float WIDTH = 960;
    private const float SPACING = 24;
    private const float CHART_HEIGHT = 220;
    private const float LABEL_HEIGHT = 50;
    /// <summary>
    /// Holds the title (60) and the legend (40) with 10 to spare above the tallest bar.
    /// </summary>
    private const float HEADING_HEIGHT = 110;

    private readonly KaudiApp mApp;
    private readonly UiScrollView mScrollView;
    private readonly UiElement mContent;
    /// <summary>
    /// Set by Fill before it builds anything, because the chart and row builders size their
    /// elements from it.
    /// </summary>
    private float mWidth = WIDTH;

    public StatisticsUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Screen("StatisticsPanel");
        UiFactory.Header(panel, "Header", "आँकड़े");
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);
        var reset = panel.Add(UiFactory.Button("ResetButton", "मिटाएँ"));
        reset.Anchor(1, 1).At(-30, -30, 200, 100);
        // The reset dialog is looked up at the click, so it need not exist yet when this
        // constructor runs; the UI controller must.
        reset.Click += () => app.ResetStatisticsUI.Show();
        mScrollView = panel.Add(new UiScrollView("ScrollView"));
        mContent = UiFactory.ScrollContent(mScrollView, 0);
        mContent.Layout = new UiVerticalLayout { StretchWidth = false, Spacing = SPACING };
        app.UIController.LayoutChanged += LayOut;
        LayOut();
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public static StatisticsUI Instance => KaudiApp.Current.StatisticsUI;

    public UiElement panel { get; }

    /// <summary>Fills the screen with the figures as they are now and shows it.</summary>
    public void Show()
    {
        mApp.Statistics.Save();
        Fill();
        // LayOut refills only an active panel, so the explicit Fill is what fills a screen that is
        // still hidden.
        LayOut();
        mApp.UIController.ShowPanel(this);
    }

    public void OnBack()
    {
        mApp.Prefs.SaveToDisk();
        mApp.MainMenuUI.Show();
    }

    /// <summary>Builds the rows and charts afresh from the current figures.</summary>
    public void Fill()
    {
        // The 80 matches the 40 inset at each side of the scroll view: a canvas 1012 wide gives
        // rows of 932.
        mWidth = MathF.Min(WIDTH, mApp.Canvas.Size.X - 80);
        mContent.ClearChildren();
        var length = 0f;
        // Dropping tallies without throws also keeps Chart from dividing by a zero total.
        var thrown = mApp.Statistics.Throws.Where(t => t.Total > 0).ToList();
        if (thrown.Count == 0)
        {
            var none = UiFactory.Text("NoThrows", NO_THROWS_TEXT, UiStyle.BODY_SIZE);
            // The factory leaves the size unset, and Add reads the height from it.
            none.SizeDelta = new Vector2(mWidth, 70);
            length += Add(none) + SPACING;
        }

        foreach (var tally in thrown)
        {
            length += Add(Chart(tally)) + SPACING;
        }

        foreach (var record in mApp.Statistics.Variants)
        {
            length += Add(VariantRow(record)) + SPACING;
        }

        // The first child is the viewport, whose height is the scroll length. One chart and one
        // variant row give 380 + 24 + 170 + 24 = 598, a trailing gap included.
        mScrollView.Children[0].SizeDelta = new Vector2(0, length);
    }

    /// <summary>The figures of a variant as one line of text each.</summary>
    internal static string Summary(VariantRecord record) => string.Format(
        CultureInfo.InvariantCulture,
        "शुरू {0} · पूरे {1} · जीते {2} · काटीं {3} · कटीं {4}",
        record.Started,
        record.Finished,
        record.Won,
        record.CapturesMade,
        record.CapturesSuffered);

    internal static string Places(VariantRecord record)
    {
        // Places are numbered before empty ones are dropped, so counts of 3, 0, 1 read as place 1
        // three times and place 3 once.
        var taken = record.Places.Select((count, index) => (count, place: index + 1)).Where(p => p.count > 0).ToList();
        return taken.Count == 0
            ? "स्थान: —"
            : "स्थान: " + string.Join("  ", taken.Select(p => string.Format(CultureInfo.InvariantCulture, "{0}. ×{1}", p.place, p.count)));
    }

    internal static string ChartTitle(ThrowTally tally) => string.Format(
        CultureInfo.InvariantCulture,
        "{0} — {1} फेंक, p = {2:0.000}",
        tally.Title,
        tally.Total,
        tally.PValue);

    /// <summary>
    /// Returns the element's height for Fill's running length, so the size must be set beforehand.
    /// </summary>
    private float Add(UiElement element)
    {
        mContent.Add(element);
        return element.SizeDelta.Y;
    }

    private UiElement VariantRow(VariantRecord record)
    {
        var row = new UiElement("Variant" + record.Variant.ToString(CultureInfo.InvariantCulture)) { SizeDelta = new Vector2(mWidth, 170) };
        var name = row.Add(UiFactory.Text("Name", mApp.GameVariantUI.GetVariantName(record.Variant), UiStyle.BODY_SIZE + 4, true));
        name.Color = UiStyle.Primary;
        name.Alignment = TextAlignment.Left;
        name.Anchor(0, 1).At(0, 0, mWidth, 60);
        var summary = row.Add(UiFactory.Text("Summary", Summary(record), UiStyle.SMALL_SIZE + 2));
        summary.Alignment = TextAlignment.Left;
        summary.Anchor(0, 1).At(0, -60, mWidth, 50);
        var places = row.Add(UiFactory.Text("Places", Places(record), UiStyle.SMALL_SIZE + 2));
        places.Alignment = TextAlignment.Left;
        places.Anchor(0, 1).At(0, -112, mWidth, 50);
        return row;
    }

    /// <summary>One bar per outcome, its height the thrown share; a line across it marks the expected share.</summary>
    private UiElement Chart(ThrowTally tally)
    {
        var chart = new UiElement("Chart" + tally.Key) { SizeDelta = new Vector2(mWidth, HEADING_HEIGHT + CHART_HEIGHT + LABEL_HEIGHT) };
        var title = chart.Add(UiFactory.Text("Title", ChartTitle(tally), UiStyle.BODY_SIZE, true));
        title.Color = UiStyle.Primary;
        title.Alignment = TextAlignment.Left;
        title.Anchor(0, 1).At(0, 0, mWidth, 60);
        var legend = chart.Add(UiFactory.Text("Legend", LEGEND_TEXT, UiStyle.SMALL_SIZE - 4));
        legend.Alignment = TextAlignment.Left;
        legend.Anchor(0, 1).At(0, -60, mWidth, 40);
        var total = (double)tally.Total;
        var top = 0.0;
        for (var i = 0; i < tally.Counts.Count; i++)
        {
            // The largest share, thrown or expected, becomes full chart height, so neither bars
            // nor lines rise above the chart.
            top = Math.Max(top, Math.Max(tally.Counts[i] / total, tally.Probabilities[i]));
        }

        var slot = mWidth / tally.Counts.Count;
        // Six outcomes at width 960 give slots of 160; 60% would be 96, so the cap makes the bar
        // 90 and leaves 35 at each side.
        var barWidth = Math.Min(slot * 0.6f, 90);
        for (var i = 0; i < tally.Counts.Count; i++)
        {
            var x = (slot * i) + ((slot - barWidth) / 2);
            var share = (float)(tally.Counts[i] / total / top);
            var bar = chart.Add(new UiElement("Bar" + i.ToString(CultureInfo.InvariantCulture)) { Background = UiStyle.Primary, CornerRadius = 6 });
            // The minimum height of 2 keeps an outcome that was never thrown visible.
            bar.Anchor(0, 0).At(x, LABEL_HEIGHT, barWidth, Math.Max(2, share * CHART_HEIGHT));
            var expected = (float)(tally.Probabilities[i] / top);
            var line = bar.Add(new UiElement("Expected") { Background = UiStyle.Text });
            line.Anchor(0, 0);
            line.Pivot = new Vector2(0, 0.5f);
            // Measured from the bar's foot on the same scale as the bars: with a top share of
            // 0.25, an expected 0.2 stands at 176 of 220. The line sticks out 10 at each side of
            // the bar.
            line.At(-10, expected * CHART_HEIGHT, barWidth + 20, 5);
            var label = chart.Add(UiFactory.Text("Label" + i.ToString(CultureInfo.InvariantCulture), tally.Labels[i].ToString(CultureInfo.InvariantCulture), UiStyle.SMALL_SIZE));
            label.Anchor(0, 0).At(slot * i, 0, slot, LABEL_HEIGHT);
        }

        return chart;
    }

    /// <summary>The list in the scroll view; shown, it is built again for the canvas's width.</summary>
    private void LayOut()
    {
        // The top margin of 160 clears the header, which reaches down to 130; the bottom margin
        // grows by the banner's height.
        UiFactory.Inset(mScrollView, 40, 40, 40 + mApp.UIController.bannerOffset.Y, 160);
        if (panel.ActiveSelf)
        {
            Fill();
        }
    }
}
