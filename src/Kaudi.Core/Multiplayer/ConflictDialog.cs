/*
 * Builds a dimmed dialog once, in the constructor, and reuses it for both kinds of conflict. The
 * two public Show methods go through the private Show, which fills in the texts and pushes the
 * dialog on the app's screen stack; the button and the back action both end in Hide, which pops
 * it. It only informs: no seat or colour is changed here.
 */
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Multiplayer;

/// <summary>Tells this device that it gave way in a seat or colour conflict, and what it has now; one button closes it.</summary>
public sealed class ConflictDialog : INavigationScreen
{
    public const string SLOT_TITLE = "चयनित खिलाड़ी टकराव";
    public const string SLOT_TEXT = "यह सीट उसी समय किसी और ने भी चुनी थी और उन्हें मिल गई। कृपया दूसरी सीट चुनें।";
    public const string COLOR_TITLE = "रंग असंगतता";
    public const string COLOR_TEXT = "आपका रंग किसी दूसरे खिलाड़ी के रंग से मिलता-जुलता था, इसलिए आपकी सीट का मूल रंग लगा दिया गया है।";

    private readonly KaudiApp mApp;
    private readonly UiText mTitle;
    private readonly UiText mText;

    public ConflictDialog(KaudiApp app)
    {
        mApp = app;
        panel = new UiElement("MultiplayerConflictPanel") { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        var card = panel.Add(UiFactory.Card("Dialog"));
        card.At(0, 0, 900, 470);
        mTitle = card.Add(UiFactory.Text("Title", "", UiStyle.HEADING_SIZE, true));
        mTitle.Color = UiStyle.Primary;
        mTitle.Anchor(0.5f, 1).At(0, -30, 820, 80);
        mText = card.Add(UiFactory.Text("Text", "", UiStyle.BODY_SIZE));
        mText.Anchor(0.5f, 1).At(0, -120, 820, 170);
        var buttons = card.Add(new UiElement("Buttons"));
        buttons.Anchor(0.5f, 0).At(0, 40, 820, 120);
        var ok = buttons.Add(UiFactory.Button("PositiveButton", "ठीक है", true));
        ok.At(0, 0, 380, 120);
        ok.Click += Hide;
        UiFactory.FitToCanvasWidth(card);
        // Starts inactive. No method here activates the panel again, so making it visible is left
        // to the screen stack.
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public UiElement panel { get; }

    public bool isVisible => panel.ActiveInHierarchy;

    public string title => mTitle.Text;

    public void ShowSlotConflict() => Show(SLOT_TITLE, SLOT_TEXT);

    public void ShowColorConflict() => Show(COLOR_TITLE, COLOR_TEXT);

    public void Hide() => mApp.UIController.screens.Pop(this);

    public void OnBack() => Hide();

    private void Show(string title, string text)
    {
        // Both conflicts share these two text elements, so they are overwritten before the push; a
        // later conflict replaces the earlier wording.
        mTitle.Text = title;
        mText.Text = text;
        mApp.UIController.screens.Push(this);
    }
}
