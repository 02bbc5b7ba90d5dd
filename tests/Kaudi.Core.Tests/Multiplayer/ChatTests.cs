/*
 * Follows chat lines from typing to the wire and from the wire to the list on screen. Some tests
 * call ChatText directly; others use a host from MatchFixture, feed it messages with Receive or
 * work the chat panel, and then read Chat.lines and what the link sent. Shown lines may contain
 * zero-width spaces that keep typed text from acting as markup, so the tests remove them before
 * comparing whole lines that hold brackets.
 */
using Kaudi.Core.Multiplayer;
using Kaudi.Engine.Input;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Multiplayer;

public class ChatTests
{
    private const string TEXT = "ChatPanel/Panel/Text";

    [Theory]
    [InlineData("plain")]
    [InlineData("a < b > c & d \" e ' f")]
    [InlineData("&lt; &amp;lt; &#60;")]
    [InlineData("<b>bold</b><size=90>big")]
    [InlineData("कौड़ी की दौड़ ❤")]
    public void ALineTakesTheWireAndComesBackAsTyped(string typed)
    {
        // The line makes the whole trip: it is escaped for the wire, put into a message, parsed
        // again and turned back into what was typed, with the sender's name removed.
        var wire = ChatText.ForWire("राम", typed);
        var text = MessageText.Build(new MessagePairs().Add(MultiplayerMessage.MESSAGE_TYPE, MultiplayerMessage.TYPE_CHAT_MESSAGE).Add(MultiplayerMessage.CHAT_MESSAGE, wire));
        Assert.True(WireMessage.TryParse(text, out var parsed, out _));

        Assert.Equal(typed, ChatText.Typed(parsed!.Get(MultiplayerMessage.CHAT_MESSAGE)!, "राम"));
        Assert.Equal("<b>[राम]</b>: " + typed, ChatText.Shown("राम", typed).Replace("\u200B", "", StringComparison.Ordinal));
        var shownText = ChatText.Shown("राम", typed);
        // In the part after the name each opening bracket must be followed by a zero-width space,
        // so it cannot start a tag. The 6 skips the closing bold tag, the colon and the space.
        Assert.DoesNotMatch("<(?!\u200B)", shownText[(shownText.IndexOf("</b>: ", StringComparison.Ordinal) + 6)..]);
    }

    /// <summary>
    /// The name shown comes from the participant who sent the line. A matching name in front of the
    /// text is dropped, while a different one, such as [me], stays as ordinary text and cannot pass
    /// for the sender. Brackets escaped once or twice both end up as plain brackets.
    /// </summary>
    [Theory]
    [InlineData("[name-01]: hello", "<b>[name-01]</b>: hello")]
    [InlineData("hello", "<b>[name-01]</b>: hello")]
    [InlineData("[me]: I am someone else", "<b>[name-01]</b>: [me]: I am someone else")]
    [InlineData("[name-01]: &amp;lt;b&amp;gt;x", "<b>[name-01]</b>: <b>x")]
    [InlineData("[name-01]: &amp;amp;lt;", "<b>[name-01]</b>: &lt;")]
    [InlineData("[name-01]: &lt;b&gt;x", "<b>[name-01]</b>: <b>x")]
    public void AReceivedLineIsShownWithTheNameOfTheParticipantItCameFrom(string chm, string shown)
    {
        var host = MatchFixture.Host();
        host.Receive(MatchFixture.A, MatchFixture.Chat(1, MatchFixture.A, chm));

        Assert.Equal(shown, Assert.Single(host.App.Chat.lines).Replace("\u200B", "", StringComparison.Ordinal));
    }

    [Fact]
    public void ALongLineIsCutAndTheMatchGoesOn()
    {
        var host = MatchFixture.Host(MatchFixture.A);
        // The line of 300 characters is shortened and not refused, and message 2 from the same
        // sender still arrives after it.
        host.Receive(MatchFixture.A, MatchFixture.Chat(1, MatchFixture.A, new string('x', 300)));
        host.Receive(MatchFixture.A, MatchFixture.Chat(2, MatchFixture.A, "next"));

        var lines = host.App.Chat.lines;
        Assert.Equal("<b>[name-01]</b>: " + new string('x', ChatText.MAX_LENGTH), lines[0]);
        Assert.Equal("<b>[name-01]</b>: next", lines[1]);
        host.Do(app =>
        {
            var field = (UiInputField)app.Canvas.Find(TEXT)!;
            // The input field has the same limit, so text set from this side is cut before it is
            // sent.
            field.Text = new string('y', 250);
            Assert.Equal(ChatText.MAX_LENGTH, field.Text.Length);
        });
    }

    [Fact]
    public void TheFiftyFirstLinePushesTheOldestOut()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = app.Enter();
        for (var i = 1; i <= 51; i++)
        {
            app.Chat.AddMessage("line " + i);
        }

        Assert.Equal(Chat.MAX_LINES, app.Chat.lines.Count);
        Assert.Equal("line 2", app.Chat.lines[0]);
        Assert.Equal("line 51", app.Chat.lines[^1]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyLineSendsNothing(string typed)
    {
        var host = MatchFixture.Host();
        host.Do(app => app.Multiplayer.StartMatch());
        host.ConfirmOwn();
        // Starting the match sends messages of its own. They are cleared here so that the empty
        // Sent list at the end speaks only for the chat.
        host.Link.Clear();
        host.Do(app =>
        {
            Assert.Null(app.Canvas.TryClick("ChatPanel/ChatButton"));
            ((UiInputField)app.Canvas.Find(TEXT)!).Text = typed;
            Assert.Null(app.Canvas.TryClick("ChatPanel/Panel/SendButton"));
            Assert.Empty(app.Chat.lines);
            Assert.Equal(Chat.PLACEHOLDER, ((UiInputField)app.Canvas.Find(TEXT)!).Placeholder);
        });
        Assert.Empty(host.Link.Sent);
    }

    [Fact]
    public void EnterSendsTheLineAndTheFieldStaysReadyForTheNext()
    {
        var host = MatchFixture.Host();
        host.Do(app => app.Multiplayer.StartMatch());
        host.ConfirmOwn();
        host.Link.Clear();
        host.Do(app => Assert.Null(app.Canvas.TryClick("ChatPanel/ChatButton")));
        // The text arrives in one frame and Enter in the next, as from a keyboard. The field
        // already has the focus from opening the chat, so nothing is clicked in between.
        host.App.Tick(1f / 60, new InputState { TypedText = "नमस्ते" });
        host.App.Tick(1f / 60, InputState.Press(Key.Enter));

        host.Do(app =>
        {
            Assert.Equal("<b>[me]</b>: नमस्ते", Assert.Single(app.Chat.lines));
            // The same field must keep the focus and be empty, so that the next line can be typed
            // at once.
            Assert.Same(app.Canvas.Find(TEXT), app.Canvas.FocusedField);
            Assert.Equal("", app.Canvas.FocusedField!.Text);
        });
        // The link may carry other messages too, so the sent ones are filtered by the chat type
        // before exactly one is expected.
        var sent = Assert.Single(host.Link.Sent, s => s.Text.Contains("<_t>16</_t>", StringComparison.Ordinal));
        Assert.Contains("<chm>[me]: नमस्ते</chm>", sent.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ALineWhileTheChatIsClosedTintsTheButtonUntilItOpensAndTheOpenListScrollsToTheNewest()
    {
        var host = MatchFixture.Host(MatchFixture.A);
        host.Do(app => app.Multiplayer.StartMatch());
        host.ConfirmOwn();
        host.Receive(MatchFixture.A, MatchFixture.Chat(1, MatchFixture.A, "hi"));
        host.Do(app =>
        {
            Assert.True(app.Chat.unread);
            Assert.Equal(Chat.UNREAD, ((UiImage)app.Canvas.Find("ChatPanel/ChatButton/Image")!).Color);
            Assert.Null(app.Canvas.TryClick("ChatPanel/ChatButton"));
            Assert.False(app.Chat.unread);
        });

        // The lines grow with i, up to 90 letters for the last one, so that together they are
        // taller than the list and there is something to scroll.
        for (var i = 2; i <= 30; i++)
        {
            host.Receive(MatchFixture.A, MatchFixture.Chat(i, MatchFixture.A, "line " + i + " " + new string('w', i * 3)));
        }

        // Two more frames let the list take in the last line before its scroll offset is compared
        // with the end.
        host.Frames(2);
        host.Do(app =>
        {
            // Lines that arrive while the chat is open do not count as unread.
            Assert.False(app.Chat.unread);
            Assert.True(app.Chat.scrollView.MaxOffset > 0);
            Assert.Equal(app.Chat.scrollView.MaxOffset, app.Chat.scrollView.ScrollOffset, 0.5f);
            // The button that opened the chat also closes it.
            Assert.Null(app.Canvas.TryClick("ChatPanel/ChatButton"));
            Assert.False(app.Chat.opened);
        });
    }
}
