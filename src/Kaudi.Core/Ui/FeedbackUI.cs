/*
 * Shows a dialog with an optional e-mail address and a message, checks both and passes them to the
 * game manager. Show lays the card out, pushes the screen and unlocks the send button;
 * SendFeedback either stops with a toast or locks the button and sends. The outcome is not handled
 * here: EnableSend and ClearFeedback are public so that other code can unlock the button or empty
 * the fields. Neither Show nor Hide touches the texts, so a draft survives closing the dialog.
 */
using System.Numerics;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The feedback dialog: an optional e-mail address and a message sent to the maker.</summary>
public sealed class FeedbackUI : INavigationScreen
{
    public const string EMAIL_INVALID_TEXT = "ई-मेल पता मान्य नहीं है";
    public const string FEEDBACK_EMPTY_TEXT = "प्रतिक्रिया का स्थान रिक्त है";
    public const int MESSAGE_LIMIT = 2000;

    private const float HEIGHT = 900;
    private const float MIN_FIELD_HEIGHT = 100;

    private static readonly Color EMAIL_INVALID_COLOR = new(0.85f, 0.1f, 0.1f);

    private readonly KaudiApp mApp;
    private readonly UiInputField mEmail;
    private readonly UiInputField mFeedback;
    private readonly UiButton mSend;
    private readonly UiElement mCard;

    public FeedbackUI(KaudiApp app)
    {
        mApp = app;
        panel = new UiElement("FeedbackPanel") { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        var card = panel.Add(UiFactory.Card("Dialog"));
        card.At(0, 0, 940, HEIGHT);
        card.Add(UiFactory.Text("Title", "सुझाव और प्रतिक्रिया", UiStyle.HEADING_SIZE, true)).Anchor(0.5f, 1).At(0, -40, 860, 90);
        var hint = card.Add(UiFactory.Text("EmailLabel", "ई-मेल (वैकल्पिक)", UiStyle.SMALL_SIZE));
        hint.Alignment = TextAlignment.Left;
        hint.Anchor(0.5f, 1).At(0, -150, 860, 50);
        mEmail = card.Add(DialogFields.Field("EmailInputField", "आपका ई-मेल पता", EmailAddress.MAX_LENGTH));
        mEmail.Anchor(0.5f, 1).At(0, -205, 860, 100);
        var label = card.Add(UiFactory.Text("FeedbackLabel", "आपकी प्रतिक्रिया", UiStyle.SMALL_SIZE));
        label.Alignment = TextAlignment.Left;
        label.Anchor(0.5f, 1).At(0, -325, 860, 50);
        mFeedback = card.Add(DialogFields.Field("FeedbackInputField", "यहाँ लिखें…", MESSAGE_LIMIT));
        mFeedback.Anchor(0.5f, 1).At(0, -380, 860, 280);
        var buttons = card.Add(new UiElement("Buttons"));
        buttons.Anchor(0.5f, 0).At(0, 50, 860, 120);
        var cancel = buttons.Add(UiFactory.Button("NegativeButton", "रद्द करें"));
        cancel.Anchor(0, 0.5f).At(0, 0, 400, 120);
        cancel.Click += Hide;
        mSend = buttons.Add(UiFactory.Button("PositiveButton", "भेजें", true));
        mSend.Anchor(1, 0.5f).At(0, 0, 400, 120);
        mSend.Click += SendFeedback;
        // The red of a refused address goes at the next edit, before the text is checked again.
        mEmail.ValueChanged += _ => mEmail.TextColor = UiStyle.TextDark;
        UiFactory.FitToCanvasWidth(card);
        // LayOut works through mCard, so the field has to be set before the handler is attached.
        mCard = card;
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    /// <summary>
    /// The rows from the top of the card at their designed places; on a low canvas they move closer
    /// and the message field takes what height is left.
    /// </summary>
    private void LayOut()
    {
        var room = mApp.Canvas.Size.Y - mApp.UIController.bannerOffset.Y - (2 * UiFactory.CARD_MARGIN);
        var height = MathF.Min(HEIGHT, room);
        var low = height < HEIGHT;
        // Only the height is set; the width is carried over so that a width fitted to the canvas
        // is not undone.
        mCard.SizeDelta = new Vector2(mCard.SizeDelta.X, height);
        mCard.AnchoredPosition = new Vector2(0, mApp.UIController.bannerOffset.Y / 2);
        // Both arrays are read by the same index, so an entry added to or moved in one needs the
        // same change in the other. The message field must stay last, because its height below is
        // worked out from tops[^1].
        float[] tops = low ? [-25, -115, -165, -265, -315] : [-40, -150, -205, -325, -380];
        string[] rows = ["Title", "EmailLabel", "EmailInputField", "FeedbackLabel", "FeedbackInputField"];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = mCard.Get<UiElement>(rows[i]);
            row.AnchoredPosition = new Vector2(row.AnchoredPosition.X, tops[i]);
        }

        var buttons = mCard.Get<UiElement>("Buttons");
        buttons.AnchoredPosition = new Vector2(buttons.AnchoredPosition.X, low ? 30 : 50);
        // What remains under the field's top after a 30 unit gap, the 120 unit buttons and the 30
        // units below them. A card 700 high gives 700 - 315 - 180 = 205; below 595 the minimum of
        // 100 takes over.
        var field = low ? MathF.Max(MIN_FIELD_HEIGHT, height + tops[^1] - 30 - 120 - 30) : 280;
        mFeedback.SizeDelta = new Vector2(mFeedback.SizeDelta.X, field);
    }

    public static FeedbackUI Instance => KaudiApp.Current.FeedbackUI;

    public UiElement panel { get; }

    public bool isSendEnabled => mSend.Interactable;

    public void Show()
    {
        LayOut();
        mApp.UIController.screens.Push(this);
        panel.SetAsLastSibling();
        // Each opening starts with a usable button, even if the dialog was closed while a send had
        // it locked.
        EnableSend();
    }

    public void Hide() => mApp.UIController.screens.Pop(this);

    public void OnBack() => Hide();

    /// <summary>Checks the address and the message, then sends; the send button waits for the answer.</summary>
    public void SendFeedback()
    {
        // The address is checked first, so with both fields wrong only its toast appears. An empty
        // address passes, as it is optional.
        if (!EmailAddress.IsAcceptable(mEmail.Text))
        {
            mApp.Toast.Show(EMAIL_INVALID_TEXT, Toast.DURATION_LONG);
            mEmail.TextColor = EMAIL_INVALID_COLOR;
            return;
        }

        if (mFeedback.Text.Length == 0)
        {
            mApp.Toast.Show(FEEDBACK_EMPTY_TEXT, Toast.DURATION_SHORT);
            return;
        }

        // Locked before the call, so that an EnableSend made during it is not overwritten
        // afterwards.
        mSend.Interactable = false;
        mApp.GameManager.SendFeedback(mEmail.Text, mFeedback.Text);
    }

    /// <summary>
    /// Within this class only Show calls this, so after a send the code that handles the answer
    /// must do so for the open dialog to send again.
    /// </summary>
    public void EnableSend() => mSend.Interactable = true;

    public void ClearFeedback()
    {
        mEmail.Text = "";
        mFeedback.Text = "";
        // Set here as well, so the result does not depend on whether assigning Text raises
        // ValueChanged.
        mEmail.TextColor = UiStyle.TextDark;
    }
}
