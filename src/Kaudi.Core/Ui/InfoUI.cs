/*
 * Builds the help texts once, in the constructor, as a heading and a body for each section, and
 * adds up their heights to size the scrolled content. The heights are estimates from character
 * counts, so a change of font size or column width has to go through TextHeight as well. Later
 * only the scroll view's insets change, through LayOut.
 */
using System.Numerics;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The help screen: the rules of every variant in a scroll view.</summary>
public sealed class InfoUI : INavigationScreen
{
    private const float COLUMN_WIDTH = 960;
    private const float SPACING = 24;

    private readonly KaudiApp mApp;
    private readonly UiScrollView mScrollView;

    public InfoUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Screen("HelpPanel");
        UiFactory.Header(panel, "Header", "मदद");
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);
        mScrollView = panel.Add(new UiScrollView("ScrollView"));
        var content = UiFactory.ScrollContent(mScrollView, 0);
        content.Layout = new UiVerticalLayout { StretchWidth = false, Spacing = SPACING };
        var length = 0f;
        var index = 0;
        foreach (var (heading, text) in HelpText.sections)
        {
            index++;
            var title = content.Add(UiFactory.Text("Heading" + index, heading, UiStyle.HEADING_SIZE - 8, true));
            title.Color = UiStyle.Primary;
            title.Alignment = TextAlignment.Left;
            title.SizeDelta = new Vector2(COLUMN_WIDTH, 70);
            var body = content.Add(UiFactory.Text("Text" + index, text, UiStyle.BODY_SIZE));
            body.Alignment = TextAlignment.Left;
            body.SizeDelta = new Vector2(COLUMN_WIDTH, TextHeight(text, UiStyle.BODY_SIZE, COLUMN_WIDTH));
            // Two gaps a section is one more than the texts have between them, which leaves 24
            // units free under the last one.
            length += title.SizeDelta.Y + body.SizeDelta.Y + (2 * SPACING);
        }

        mScrollView.Children[0].SizeDelta = new Vector2(0, length);
        LayOut();
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public static InfoUI Instance => KaudiApp.Current.InfoUI;

    public UiElement panel { get; }

    public void Show()
    {
        LayOut();
        mApp.UIController.ShowPanel(this);
    }

    public void OnBack() => mApp.MainMenuUI.Show();

    /// <summary>The height of wrapped text, with a little room: 0.42 em per character, 1.45 ems a line.</summary>
    internal static float TextHeight(string text, float fontSize, float width)
    {
        // At size 40 and width 960, 100 characters make 1680 / 960 = 1.75, so 2 lines and a height
        // of 2 * 58 + 10 = 126. Line breaks in the text count only as characters.
        var lines = MathF.Ceiling(text.Length * fontSize * 0.42f / width);
        return (lines * fontSize * 1.45f) + 10;
    }

    /// <summary>
    /// The banner takes part of the screen, so this runs again on each layout change.
    /// </summary>
    private void LayOut() => UiFactory.Inset(mScrollView, 40, 40, 40 + mApp.UIController.bannerOffset.Y, 160);
}
