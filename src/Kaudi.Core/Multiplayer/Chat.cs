using System.Numerics;
using Kaudi.Core.Ui;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// Short text lines between the participants of a match: a button at the screen's edge opens the
/// list of the latest lines with a line to type in and a send button. Enter sends too. A line that
/// comes while the chat is closed tints the button until it is opened.
/// </summary>
public sealed class Chat : FrameUpdate
{
    public const string PLACEHOLDER = "संदेश दर्ज करें ...";
    public const string MESSAGE_SPRITE = "message";
    public const string CLOSE_SPRITE = "close";

    /// <summary>How high the closed chat's button reaches from the bottom edge, with a margin.</summary>
    public const float CORNER_RESERVE = 130;

    /// <summary>The lines kept; the oldest goes when another comes.</summary>
    public const int MAX_LINES = 50;

    private const float LINE_SPACING = 8;
    private const float FONT_SIZE = UiStyle.SMALL_SIZE;
    private const float BUTTON_SIZE = 110;

    /// <summary>The tint of the chat button while a line is unread.</summary>
    public static readonly Color UNREAD = Color.FromBytes(57, 170, 216);

    private readonly KaudiApp mApp;
    private readonly UiElement mPanel;
    private readonly UiButton mButton;
    private readonly UiImage mButtonImage;
    private readonly UiScrollView mScrollView;
    private readonly UiElement mLines;
    private readonly UiInputField mText;
    private readonly UiButton mSendButton;
    private bool mScrollPending;

    public Chat(KaudiApp app)
        : base(true)
    {
        mApp = app;
        panel = UiFactory.Overlay("ChatPanel");
        mButton = panel.Add(new UiButton("ChatButton") { Background = UiStyle.Secondary, CornerRadius = BUTTON_SIZE / 2 });
        mButton.Anchor(1, 0);
        mButton.Pivot = new Vector2(0.5f, 0.5f);
        mButton.SizeDelta = new Vector2(BUTTON_SIZE, BUTTON_SIZE);
        mButtonImage = mButton.Add(new UiImage("Image", MESSAGE_SPRITE));
        UiFactory.Inset(mButtonImage, 22, 22, 22, 22);
        mButton.Click += SwitchVisibility;

        mPanel = panel.Add(UiFactory.Card("Panel"));
        mPanel.Background = UiStyle.Card with { a = 1 };
        mPanel.Anchor(1, 0);
        mScrollView = mPanel.Add(new UiScrollView("ScrollView"));
        mLines = UiFactory.ScrollContent(mScrollView, 0);
        mLines.Layout = new UiVerticalLayout { Spacing = LINE_SPACING, PaddingTop = 6 };
        mText = mPanel.Add(new UiInputField("Text")
        {
            Placeholder = PLACEHOLDER,
            CharacterLimit = ChatText.MAX_LENGTH,
            FontSize = UiStyle.SMALL_SIZE,
            TextColor = UiStyle.TextDark,
            Background = UiStyle.Field,
            CornerRadius = 12,
        });
        mText.EndEdit += _ => OnEndEdit();
        mSendButton = mPanel.Add(UiFactory.Button("SendButton", "भेजें", true, UiStyle.SMALL_SIZE + 2));
        mSendButton.Click += SendMessage;

        mPanel.SetActive(false);
        panel.SetActive(false);
        LayOut();
        app.UIController.LayoutChanged += LayOut;
        app.Canvas.Root.Add(panel);
    }

    public static Chat Instance => KaudiApp.Current.Chat;

    /// <summary>The chat button and, while open, the chat.</summary>
    public UiElement panel { get; }

    public bool opened => mPanel.ActiveSelf;

    /// <summary>The chat button shows that a line came while the chat was closed.</summary>
    public bool unread => mButtonImage.Color == UNREAD;

    /// <summary>The lines as shown, oldest first.</summary>
    public IReadOnlyList<string> lines => [.. mLines.Children.Select(line => ((UiText)line).Text)];

    public UiScrollView scrollView => mScrollView;

    public override bool NeedsEveryFrame => opened;

    public void SetPanelVisibility(bool visible) => panel.SetActive(visible);

    /// <summary>Appends a line (rich text, already safe); past <see cref="MAX_LINES"/> the oldest goes.</summary>
    public void AddMessage(string message)
    {
        var line = mLines.Add(UiFactory.Text("Line", message, FONT_SIZE));
        line.Alignment = TextAlignment.Left;
        line.SizeDelta = new Vector2(0, LineHeight(message));
        while (mLines.Children.Count > MAX_LINES)
        {
            mLines.Remove(mLines.Children[0]);
        }

        mScrollView.Children[0].SizeDelta = new Vector2(0, mLines.Layout!.PreferredLength(mLines));
        if (opened)
        {
            mScrollPending = true;
        }
        else
        {
            mButtonImage.Color = UNREAD;
        }
    }

    /// <summary>A line from another participant: shown with that participant's name and the text as typed.</summary>
    public void ReceiveMessage(string participantId, string wireText)
    {
        var match = mApp.Multiplayer;
        if (match.GetParticipant(participantId) is not { } sender || sender == match.MyParticipant)
        {
            return;
        }

        AddMessage(ChatText.Shown(sender.name, ChatText.Typed(wireText, sender.name)));
    }

    /// <summary>Sends the typed line to all and shows it here; an empty line sends nothing.</summary>
    public void SendMessage()
    {
        var text = ChatText.Cut(mText.Text.Trim());
        if (text.Length == 0 || mApp.Multiplayer.MyParticipant is not { } me)
        {
            return;
        }

        mText.Text = "";
        AddMessage(ChatText.Shown(me.name, text));
        mApp.MultiplayerCommunication.SendMessageToAll(MultiplayerMessage.TYPE_CHAT_MESSAGE,
            new MessagePairs().Add(MultiplayerMessage.CHAT_MESSAGE, ChatText.ForWire(me.name, text)));
        mApp.Analytics.LogEvent("Chat", "MessageSent");
    }

    /// <summary>Empties the list and the typed line and hides the chat: the match was cleared.</summary>
    public void Clear()
    {
        mLines.ClearChildren();
        mScrollView.Children[0].SizeDelta = Vector2.Zero;
        mText.Text = "";
        HideChat();
        panel.SetActive(false);
    }

    public void ShowChat()
    {
        mPanel.SetActive(true);
        mButtonImage.Sprite = CLOSE_SPRITE;
        mButtonImage.Color = Color.White;
        mScrollPending = true;
        LayOut();
        mApp.Canvas.Focus(mText);
    }

    public void HideChat()
    {
        if (mApp.Canvas.FocusedField == mText)
        {
            mApp.Canvas.Blur();
        }

        mPanel.SetActive(false);
        mButtonImage.Sprite = MESSAGE_SPRITE;
        if (!unread)
        {
            mButtonImage.Color = Color.White;
        }

        LayOut();
    }

    public void SwitchVisibility()
    {
        if (opened)
        {
            HideChat();
        }
        else
        {
            ShowChat();
        }
    }

    /// <summary>While open, the list scrolls to its newest line once the canvas has laid it out.</summary>
    public override void Update()
    {
        if (opened && mScrollPending)
        {
            mApp.Canvas.LayOut(mApp.ScreenSize);
            mScrollView.ScrollTo(mScrollView.MaxOffset);
            mScrollPending = false;
        }
    }

    /// <summary>Enter sends the line and the field stays ready for the next; leaving the field otherwise sends nothing.</summary>
    private void OnEndEdit()
    {
        if (!mApp.Input.IsPressed(Key.Enter) || !opened)
        {
            return;
        }

        SendMessage();
        mApp.Canvas.Focus(mText);
    }

    /// <summary>Rows the wrapped line takes at the list's width, from an average glyph width.</summary>
    private float LineHeight(string message)
    {
        var width = Math.Max(100, PanelSize().X - 60);
        var perRow = Math.Max(8, (int)(width / (FONT_SIZE * 0.58f)));
        var rows = Math.Max(1, (message.Length + perRow - 1) / perRow);
        return (rows * FONT_SIZE * 1.4f) + 6;
    }

    private Vector2 PanelSize()
    {
        var canvas = mApp.Canvas.Size;
        var landscape = mApp.UIController.isLandscape;
        var width = landscape ? 660 : Math.Min(canvas.X - 40, 780);
        // The open panel and the button over it stay on a low canvas.
        var room = canvas.Y - mApp.UIController.bannerOffset.Y - 20 - 15 - BUTTON_SIZE - 10;
        return new Vector2(width, Math.Min(landscape ? 640 : 700, room));
    }

    /// <summary>
    /// The button at the bottom right corner, above the advertising banner; the open chat stands
    /// over the corner and the button above it.
    /// </summary>
    private void LayOut()
    {
        UiFactory.Inset(panel, 0, 0, mApp.UIController.bannerOffset.Y, 0);
        var size = PanelSize();
        mPanel.At(-20, 20, size.X, size.Y);
        mButton.AnchoredPosition = new Vector2(-65, opened ? size.Y + 20 + 15 + (BUTTON_SIZE / 2) : 65);
        UiFactory.Inset(mScrollView, 20, 20, 124, 20);
        mText.Anchor(0, 0).At(20, 20, size.X - 210, 86);
        mSendButton.Anchor(1, 0).At(-20, 20, 150, 86);
    }
}
