/*
 * Shows up to MAX_SHOWN invitations as buttons and hands one answer back to the caller of Ask. Ask
 * stores the callback, rebuilds the button list from scratch, sizes the card and pushes the
 * screen. A button press or OnBack then ends in Close, which pops the screen and reports an
 * invitation id or null. LayOut runs on each opening and again whenever the UI controller reports
 * a layout change.
 */
using System.Numerics;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The received invitations, newest first, one button each; choosing one joins its room.</summary>
public sealed class OnlineInboxUI : INavigationScreen
{
    public const string EMPTY_TEXT = "कोई आमंत्रण नहीं";
    public const int MAX_SHOWN = 5;

    private const float HEIGHT = 1060;
    /// <summary>
    /// Five buttons of 120 and four gaps of 20 make 680. The same 120 and 20 are written out in Ask
    /// and in the list's layout, so they have to change together.
    /// </summary>
    private const float LIST_HEIGHT = (MAX_SHOWN * 120) + ((MAX_SHOWN - 1) * 20);

    private readonly KaudiApp mApp;
    private readonly UiScrollView mList;
    private readonly UiText mEmpty;
    private readonly UiElement mCard;
    private Action<string?>? mAnswer;

    public OnlineInboxUI(KaudiApp app)
    {
        mApp = app;
        panel = new UiElement("OnlineInboxPanel") { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        mCard = panel.Add(UiFactory.Card("Dialog"));
        var card = mCard;
        card.At(0, 0, 900, HEIGHT);
        card.Add(UiFactory.Text("Title", "आमंत्रण", UiStyle.HEADING_SIZE, true)).Anchor(0.5f, 1).At(0, -40, 820, 90);
        mList = card.Add(new UiScrollView("Invitations") { Layout = new UiVerticalLayout { Spacing = 20 } });
        mList.Anchor(0.5f, 1);
        mList.Pivot = new Vector2(0.5f, 1);
        mList.At(0, -150, 820, LIST_HEIGHT);
        mEmpty = card.Add(UiFactory.Text("Empty", EMPTY_TEXT, UiStyle.BODY_SIZE));
        mEmpty.At(0, 0, 820, 100);
        var close = card.Add(UiFactory.Button("NegativeButton", "बंद करें"));
        close.Anchor(0.5f, 0).At(0, 40, 390, 120);
        close.Click += OnBack;
        UiFactory.FitToCanvasWidth(card);
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public UiElement panel { get; }

    /// <summary>Opens the list; the answer is the chosen invitation's id, or null when the player closes it.</summary>
    public void Ask(IReadOnlyList<RoomInvitation> invitations, Action<string?> answer)
    {
        mAnswer = answer;
        // Entries of the previous opening go first; ToList gives the loop its own copy to walk
        // while it removes children.
        foreach (var entry in mList.Children.ToList())
        {
            mList.Remove(entry);
        }

        var shown = invitations.Take(MAX_SHOWN).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            // Declared inside the loop so that each button's handler captures its own id.
            var id = shown[i].InvitationId;
            var button = mList.Add(UiFactory.Button(i.ToString(System.Globalization.CultureInfo.InvariantCulture), OnlineGameInvitationUI.InvitationText(shown[i].InviterName), false, UiStyle.BODY_SIZE));
            button.SizeDelta = new Vector2(820, 120);
            button.Click += () => Close(id);
        }

        mEmpty.SetActive(shown.Count == 0);
        LayOut();
        mApp.UIController.screens.Push(this);
        panel.SetAsLastSibling();
    }

    public void OnBack() => Close(null);

    /// <summary>On a low canvas the card is lower and the invitations scroll.</summary>
    private void LayOut()
    {
        var height = MathF.Min(HEIGHT, mApp.Canvas.Size.Y - mApp.UIController.bannerOffset.Y - (2 * UiFactory.CARD_MARGIN));
        mCard.SizeDelta = new Vector2(mCard.SizeDelta.X, height);
        mCard.AnchoredPosition = new Vector2(0, mApp.UIController.bannerOffset.Y / 2);
        // The list alone gives up the height the card loses: at a card height of 900 it gets 680 -
        // (1060 - 900) = 520, and the title and close button keep their room.
        mList.SizeDelta = new Vector2(mList.SizeDelta.X, LIST_HEIGHT - (HEIGHT - height));
        mList.ScrollTo(0);
    }

    private void Close(string? id)
    {
        // The callback is taken and cleared before it runs, so a second Close answers nothing and
        // the callback may itself call Ask again.
        var answer = mAnswer;
        mAnswer = null;
        mApp.UIController.screens.Pop(this);
        answer?.Invoke(id);
    }
}
