/*
 * Checks that multiplayer messages arrive once, in order and confirmed, for a host, a client and a
 * peer-to-peer participant. A test puts one of them on a recording link, makes it send through Do,
 * plays incoming texts with Receive and lets time pass with Frames or Seconds. It then compares
 * the texts in Link.Sent, where "*" stands for a message to all, and the chat lines that were
 * handled. The id in _i and the confirmations decide what may go out next, so the order of the
 * Receive calls is part of each scenario. Waits of 5.05 seconds lie just past the five-second
 * repeat time.
 */
using Kaudi.Core.Multiplayer;
using static Kaudi.Core.Multiplayer.MultiplayerMessage;
using static Kaudi.Core.Tests.Multiplayer.MatchFixture;

namespace Kaudi.Core.Tests.Multiplayer;

public class DeliveryTests
{
    /// <summary>
    /// Two messages are requested in one go, but just the first reaches the link. Message 2 follows
    /// when both A and B have confirmed message 1; A's confirmation alone leaves the count at one.
    /// </summary>
    [Fact]
    public void ASecondMessageWaitsUntilTheFirstIsConfirmedByEveryone()
    {
        var host = Host();
        host.Do(app =>
        {
            app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN);
            app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN);
        });
        Assert.Equal([("*", "<m><_i>1</_i><_t>36</_t></m>")], host.Link.Sent);

        host.Receive(A, Confirmation(1, HOST));
        Assert.Single(host.Link.Sent);
        host.Receive(B, Confirmation(1, HOST));

        Assert.Equal(("*", "<m><_i>2</_i><_t>36</_t></m>"), host.Link.Sent[^1]);
    }

    /// <summary>
    /// The two chats arrive while message 1 is still unconfirmed, so their relays queue up
    /// alongside own message 2. Message 3 is requested last and must still come out after 1 and 2.
    /// </summary>
    [Fact]
    public void AnOwnMessageNeverOvertakesOneQueuedBeforeIt()
    {
        var host = Host();
        host.Do(app =>
        {
            app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN);
            app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN);
        });
        host.Receive(A, Chat(1, A, "while busy"));
        host.Receive(B, Chat(1, B, "while busy"));
        host.Receive(A, Confirmation(1, HOST));
        host.Receive(B, Confirmation(1, HOST));

        host.Do(app => app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN));
        // Confirmations for the relays and for messages 2 and 3 are played in all five rounds, so
        // the test need not know in which round a message leaves the queue.
        for (var round = 0; round < 5; round++)
        {
            host.Frames(2);
            host.Receive(A, Confirmation(1, B));
            host.Receive(B, Confirmation(1, A));
            host.Receive(A, Confirmation(2, HOST));
            host.Receive(B, Confirmation(2, HOST));
            host.Receive(A, Confirmation(3, HOST));
            host.Receive(B, Confirmation(3, HOST));
        }

        // Keeps the messages to all and drops repeated texts, so the comparison is about the order
        // in which ids 1, 2 and 3 first went out.
        var own = host.Link.Sent.Where(s => s.To == "*").Select(s => s.Text).Distinct();
        Assert.Equal(["<m><_i>1</_i><_t>36</_t></m>", "<m><_i>2</_i><_t>36</_t></m>", "<m><_i>3</_i><_t>36</_t></m>"], own);
    }

    /// <summary>
    /// B confirms and then drops, which must not complete the message while A is still silent.
    /// After the timeout message 1 is repeated to A alone, and nothing with id 2 has gone out. A's
    /// confirmation then releases message 2, here of type 7.
    /// </summary>
    [Fact]
    public void AMessageConfirmedOnlyByAParticipantThatThenDroppedIsStillAwaitedFromTheOthers()
    {
        var host = Host();
        host.Do(app => app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN));
        host.Receive(B, Confirmation(1, HOST));

        host.Do(app => app.Multiplayer.OnParticipantDisconnected(B));
        host.Seconds(5.05f);
        Assert.DoesNotContain(host.Link.Sent, s => s.Text.StartsWith("<m><_i>2</_i>", StringComparison.Ordinal));
        Assert.Equal((A, "<m><_i>1</_i><_t>36</_t></m>"), host.Link.Sent[^1]);
        host.Receive(A, Confirmation(1, HOST));

        Assert.StartsWith("<m><_i>2</_i><_t>7</_t>", host.Link.Sent[^1].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A has confirmed, so the repeat names B alone. While B is awaited a dialog with B's name is
    /// up and the game ignores input; B's confirmation ends both.
    /// </summary>
    [Fact]
    public void AnUnconfirmedMessageIsRepeatedEveryFiveSecondsUnderADialogThatHoldsTheBoard()
    {
        var host = Host();
        host.Do(app => app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN));
        host.Receive(A, Confirmation(1, HOST));

        host.Seconds(5.05f);
        Assert.Equal((B, "<m><_i>1</_i><_t>36</_t></m>"), host.Link.Sent[^1]);
        Assert.True(host.Match.isConnectionProblemDialogActive);
        Assert.True(host.App.GameController.IgnoreInput);
        Assert.Contains("name-02", host.Match.Dialogs.connectionProblemPanel.Get<Engine.Ui.UiText>("Dialog/Text").Text);
        host.Seconds(5.05f);
        // The three texts are the first send to all and two repeats to B, one for each wait.
        Assert.Equal(3, host.Link.Sent.Count);

        host.Receive(B, Confirmation(1, HOST));
        Assert.False(host.Match.isConnectionProblemDialogActive);
        Assert.False(host.App.GameController.IgnoreInput);
    }

    /// <summary>
    /// Late copies of both confirmations for id 1 arrive while message 2 is waiting. If they
    /// counted, message 2 would be complete; instead the timeout repeats it to "A,B", which shows
    /// that both are still awaited.
    /// </summary>
    [Fact]
    public void ALateConfirmationOfTheLastMessageDoesNotConfirmTheNextOne()
    {
        var host = Host();
        host.Do(app => app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN));
        host.Receive(A, Confirmation(1, HOST));
        host.Receive(B, Confirmation(1, HOST));
        host.Do(app => app.MultiplayerCommunication.SendMessageToAll(TYPE_PASS_TURN));

        host.Receive(A, Confirmation(1, HOST));
        host.Receive(B, Confirmation(1, HOST));
        host.Seconds(5.05f);

        Assert.Equal((A + "," + B, "<m><_i>2</_i><_t>36</_t></m>"), host.Link.Sent[^1]);
    }

    /// <summary>
    /// Messages to one participant are told apart by a tag computed from their text, so a
    /// confirmation of "first" must not match "second". The link ends with three texts: first,
    /// second, and second again after the timeout.
    /// </summary>
    [Fact]
    public void ALateCopyOfTheConfirmationOfAMessageToOneDoesNotConfirmTheNextMessageToTheSameParticipant()
    {
        var host = Host();
        host.Do(app =>
        {
            app.MultiplayerCommunication.SendMessage(A, TYPE_CHAT_MESSAGE, new MessagePairs().Add(CHAT_MESSAGE, "first"));
            app.MultiplayerCommunication.SendMessage(A, TYPE_CHAT_MESSAGE, new MessagePairs().Add(CHAT_MESSAGE, "second"));
        });
        var first = host.Link.Sent[0].Text;
        var confirmation = Confirmation(MultiplayerCommunication.ConfirmationTag(0, first), HOST);
        host.Receive(A, confirmation);
        Assert.Contains("second", host.Link.Sent[^1].Text);

        // The same confirmation a second time, now while "second" is the message that waits.
        host.Receive(A, confirmation);
        host.Seconds(5.05f);

        Assert.Equal(3, host.Link.Sent.Count);
        Assert.Contains("second", host.Link.Sent[^1].Text);
    }

    /// <summary>
    /// B's chat goes to A, the one other client, and B gets no confirmation until A has confirmed
    /// the relay. A's own chat has to wait in the meantime, then goes to B. A gets no confirmation
    /// yet, because B has not answered that relay.
    /// </summary>
    [Fact]
    public void TheHostRelaysAClientsMessageAndConfirmsItOnlyWhenEveryOtherClientHas()
    {
        var host = Host();
        var chats = new List<string>();
        host.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        host.Receive(B, Chat(1, B, "from b"));
        Assert.Equal((A, Chat(1, B, "from b")), host.Link.Sent.Single());
        host.Receive(A, Chat(1, A, "from a"));
        Assert.Single(host.Link.Sent);

        host.Receive(A, Confirmation(1, B), 3);

        Assert.Equal([(A, Chat(1, B, "from b")), (B, Confirmation(1, B)), (B, Chat(1, A, "from a"))], host.Link.Sent);
        Assert.Equal(["from b", "from a"], chats);
    }

    /// <summary>
    /// With A gone nobody is left to confirm the relay. The timeout finds no one to wait for, so
    /// the relay counts as delivered and B gets its confirmation.
    /// </summary>
    [Fact]
    public void ARelayWhoseOnlyRecipientDroppedCompletesAtTheNextTimeout()
    {
        var host = Host();
        host.Receive(B, Chat(1, B, "hi"));
        host.Do(app => app.Multiplayer.OnParticipantDisconnected(A));

        host.Seconds(5.05f);

        Assert.Contains((B, Confirmation(1, B)), host.Link.Sent);
    }

    /// <summary>
    /// A repeat can mean that the first confirmation got lost, so it is confirmed again to stop the
    /// sender from repeating. The chat event fires just once.
    /// </summary>
    [Fact]
    public void ARepeatOfAHandledMessageIsConfirmedAgainButNotHandledTwice()
    {
        var client = Client();
        var chats = new List<string>();
        client.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        client.Receive(HOST, Chat(1, B, "once"));
        client.Receive(HOST, Chat(1, B, "once"));

        Assert.Equal(["once"], chats);
        Assert.Equal([Confirmation(1, B), Confirmation(1, B)], client.Link.TextsTo(HOST));
    }

    /// <summary>
    /// The link is cleared after the first round, so what remains is the answer to the repeat: a
    /// confirmation to B and no second relay to A.
    /// </summary>
    [Fact]
    public void AHostConfirmsAClientsRepeatAgainWithoutRelayingIt()
    {
        var host = Host();
        host.Receive(B, Chat(1, B, "x"));
        host.Receive(A, Confirmation(1, B));
        host.Link.Clear();

        host.Receive(B, Chat(1, B, "x"));

        Assert.Equal([(B, Confirmation(1, B))], host.Link.Sent);
    }

    /// <summary>
    /// Message 2 is confirmed on arrival but held until message 1 fills the gap. Its second copy
    /// must not be queued twice, or "two" would appear twice after the release. Message 3 then
    /// follows directly.
    /// </summary>
    [Fact]
    public void PeerToPeerAMessageTwoAheadIsHeldBackAndReleasedInOrder()
    {
        var peer = Peer();
        var chats = new List<string>();
        peer.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        peer.Receive(A, PeerChat(2, "two"));
        Assert.Empty(chats);
        Assert.Equal([Confirmation(2, A)], peer.Link.TextsTo(A));
        peer.Receive(A, PeerChat(2, "two"));
        peer.Receive(A, PeerChat(1, "one"));
        Assert.Equal(["one", "two"], chats);
        peer.Receive(A, PeerChat(3, "three"));

        Assert.Equal(["one", "two", "three"], chats);
    }

    /// <summary>
    /// A has confirmed and B drops, so nobody is left to wait for. Message 2 goes out within the
    /// next frames, without the five-second wait that a host's relay needs in the same situation.
    /// </summary>
    [Fact]
    public void PeerToPeerAMessageToAllGoesOnWhenThePeerThatHadNotConfirmedItDrops()
    {
        var peer = Peer();
        peer.Do(app =>
        {
            app.MultiplayerCommunication.SendMessageToAll(MultiplayerMessage.TYPE_PASS_TURN);
            app.MultiplayerCommunication.SendMessageToAll(MultiplayerMessage.TYPE_PASS_TURN);
        });
        peer.Frames();
        Assert.Single(peer.Link.Sent);
        peer.Receive(A, Confirmation(1, HOST));

        peer.Do(app => app.Multiplayer.OnParticipantDisconnected(B));
        peer.Frames();

        Assert.Equal(2, peer.Link.Sent.Count(s => s.To == "*"));
        Assert.Contains("<_i>2</_i>", peer.Link.Sent[^1].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A message of type 5 with id 2 arrives before id 1. It is not put in the queue of held
    /// messages, and the counter stays at 0 so that id 1 is still accepted. Id 2 is remembered as
    /// seen, though: after 1, message 3 is handled at once and the counter ends at 3.
    /// </summary>
    [Fact]
    public void PeerToPeerAParticipantConnectedMessageAheadIsNotHeldAndDoesNotMoveTheCounterPastTheGap()
    {
        var peer = Peer();
        var chats = new List<string>();
        peer.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        peer.Receive(A, $"<m><_i>2</_i><_t>5</_t><pi>{B}</pi><pn>b</pn><plmi>0</plmi></m>");
        Assert.DoesNotContain("Received message queue:", peer.Communication.GetStatusInformation(), StringComparison.Ordinal);
        Assert.Equal(0, peer.Match.GetParticipant(A)!.lastMessageId);
        peer.Receive(A, PeerChat(1, "one"));
        peer.Receive(A, PeerChat(3, "three"));

        Assert.Equal(["one", "three"], chats);
        Assert.Equal(3, peer.Match.GetParticipant(A)!.lastMessageId);
    }

    /// <summary>
    /// The first message seen has id 5, and ids 1 to 4 will not come. Unlike a peer, a client
    /// handles it straight away instead of waiting for the gap to fill.
    /// </summary>
    [Fact]
    public void ClientServerAGapFromBeforeJoiningDoesNotHoldLaterMessagesForEver()
    {
        var client = Client();
        var chats = new List<string>();
        client.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        client.Receive(HOST, Chat(5, HOST, "late joiner"));

        Assert.Equal(["late joiner"], chats);
    }

    /// <summary>
    /// The _mt field names B, so this client must not show the chat. It still has to count id 1,
    /// and the counter ends at 2 after its own message.
    /// </summary>
    [Fact]
    public void AMessageForAnotherParticipantOnlyMovesTheCounterOn()
    {
        var client = Client();
        var chats = new List<string>();
        client.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        client.Receive(HOST, $"<m><_i>1</_i><_t>16</_t><chm>not mine</chm><_mt>{B}</_mt></m>");
        client.Receive(HOST, Chat(2, HOST, "mine"));

        Assert.Equal(["mine"], chats);
        Assert.Equal(2, client.Match.GetParticipant(HOST)!.lastMessageId);
    }

    /// <summary>
    /// The text names A as its builder but comes in on B's connection. It is neither shown, relayed
    /// nor confirmed, just reported as an error.
    /// </summary>
    [Fact]
    public void TheHostRefusesAMessageWhoseBuilderIsNotTheConnectionItCameOn()
    {
        var host = Host();
        var chats = new List<string>();
        host.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        host.Receive(B, Chat(1, A, "forged"));

        Assert.Empty(chats);
        Assert.Empty(host.Link.Sent);
        Assert.Contains(host.App.Errors, e => e.Message.StartsWith("message-from-other-than-sender", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ping goes out with id 0 to both clients. A answers in time and stays connected; B is
    /// dropped from the link and removed from the match when the five seconds are over.
    /// </summary>
    [Fact]
    public void APingAnsweredByOneClientDropsTheSilentOneAfterFiveSeconds()
    {
        var host = Host();
        host.Do(app => app.MultiplayerCommunication.StartPingConnectionCheck());
        Assert.Equal((A + "," + B, "<m><_i>0</_i><_t>3</_t></m>"), host.Link.Sent.Single());

        host.Receive(A, "<m><_i>0</_i><_t>4</_t><_mf>" + A + "</_mf></m>");
        host.Seconds(5.05f);

        Assert.Equal([B], host.Link.Dropped);
        Assert.Null(host.Match.GetParticipant(B));
        Assert.True(host.Match.GetParticipant(A)!.isConnected);
    }

    [Fact]
    public void TheLogKeepsTheLastTenMessages()
    {
        var client = Client();
        for (var i = 1; i <= 30; i++)
        {
            client.Receive(HOST, Chat(i, HOST, "n" + i));
        }

        string status = "";
        client.Do(app => status = app.MultiplayerCommunication.GetStatusInformation());
        // Received and send-confirmation lines are counted together, and both kinds share the ten
        // places.
        Assert.Equal(10, status.Split('\n').Count(line => line.Length > 1 && line[0] == '[' && line.Contains("][received]", StringComparison.Ordinal) || line.Contains("][send-confirmation]", StringComparison.Ordinal)));
        Assert.Contains("<_i>30</_i>", status);
        Assert.DoesNotContain("<_i>1</_i><_t>16", status);
    }

    /// <summary>
    /// The rows are a text that is not XML, one without a type, one with a type that is no number,
    /// one with a negative id and one with a document type declaration. Reports are compared by
    /// their beginning, since an exception's report goes on after it. A rejected text must not use
    /// up its id: the second row carries id 1, and the proper message 1 after it is still handled.
    /// </summary>
    [Theory]
    [InlineData("not xml", "load-xml-exception-")]
    [InlineData("<m><_i>1</_i></m>", "messageType-not-defined")]
    [InlineData("<m><_t>x</_t></m>", "messageType-parse-error")]
    [InlineData("<m><_i>-4</_i><_t>16</_t></m>", "messageId-parse-error")]
    [InlineData("<!DOCTYPE m [<!ENTITY a \"aaaa\">]><m><_t>16</_t><chm>&a;</chm></m>", "load-xml-exception-")]
    public void ABadTextIsReportedAndTheNextMessageStillGoesThrough(string bad, string report)
    {
        var client = Client();
        var chats = new List<string>();
        client.App.MultiplayerMessageProcessing.ChatReceived += chats.Add;

        client.Receive(HOST, bad);
        client.Receive(HOST, Chat(1, HOST, "after"));

        Assert.Contains(client.App.Errors, e => e.Message.StartsWith(report, StringComparison.Ordinal));
        Assert.Equal(["after"], chats);
    }

    /// <summary>
    /// The outer bold tags belong to the dialog. In the name a zero-width space follows each
    /// "&lt;", so its tags are shown as characters instead of being read as markup.
    /// </summary>
    [Fact]
    public void ANameIsShownAsTypedInTheConnectionDialog()
    {
        var host = Host();
        host.Match.GetParticipant(A)!.name = "<b>x</b>";
        host.Do(app => app.MultiplayerCommunication.SendMessage(A, TYPE_PASS_TURN));

        host.Seconds(5.05f);

        var text = host.Match.Dialogs.connectionProblemPanel.Get<Engine.Ui.UiText>("Dialog/Text").Text;
        Assert.StartsWith("<b><\u200Bb>x<\u200B/b></b> के साथ", text);
    }

    [Fact]
    public void NamesAndChatLinesStayOutOfTheStatusText()
    {
        var client = Client();
        client.Receive(HOST, Chat(1, HOST, "secret line"));
        client.Receive(HOST, $"<m><_i>2</_i><_t>10</_t><pi>{HOST}</pi><pn>Secret Name</pn></m>");

        string? status = null;
        client.Do(app =>
        {
            // Without the multiplayer game type the status would be null and the checks below
            // would have nothing to look at.
            app.GameController.gameType = Core.Game.GameController.GameType.Multiplayer;
            status = app.Multiplayer.GetStatusInformation();
        });

        Assert.Contains("--- Communication ---", status);
        Assert.DoesNotContain("secret line", status);
        Assert.DoesNotContain("Secret Name", status);
    }

    /// <summary>
    /// A fresh headless app has no multiplayer game, so the status is null rather than an empty
    /// text.
    /// </summary>
    [Fact]
    public void WithoutAMultiplayerGameThereIsNoStatusText()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = app.Enter();

        Assert.Null(app.Multiplayer.GetStatusInformation());
    }
}
