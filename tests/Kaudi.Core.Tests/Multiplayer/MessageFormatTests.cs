/*
 * Pins down the wire format of the multiplayer messages, since devices understand each other only
 * if names, order and numbering of the elements stay as they are. PrepareMessage starts a message
 * with its id and type, further pairs are added in order, and MessageText or
 * MultiplayerCommunication turns them into XML that WireMessage.TryParse reads back. Some tests
 * compare whole texts, others send values through writing and reading or check that bad input is
 * refused. Message numbering, the UTF-8 bytes and the comparison of version texts are covered as
 * well.
 */
using Kaudi.Core.Multiplayer;
using static Kaudi.Core.Multiplayer.MultiplayerMessage;

namespace Kaudi.Core.Tests.Multiplayer;

public class MessageFormatTests
{
    [Fact]
    public void AClientsSeventhMoveIsWrittenByteForByte()
    {
        var client = MatchFixture.Client();
        string text = "";
        client.Do(app =>
        {
            // Six counted messages use up the ids 1 to 6, so the move gets 7. Nothing is sent
            // here; preparing a message is enough to advance the counter.
            for (var i = 0; i < 6; i++)
            {
                app.MultiplayerCommunication.PrepareMessage(TYPE_PASS_TURN, true);
            }

            var args = app.MultiplayerCommunication.PrepareMessage(TYPE_MOVE_PIECE, true);
            // Pairs are written in the order they are added, so reordering these calls would
            // change the expected text.
            args.Add(MOVE_PLAYER_ID, 2).Add(MOVE_PIECE_ID, 3).Add(MOVE_GROUP, false).Add(MOVE_POSSIBILITY_TYPE, 1);
            text = MultiplayerCommunication.BuildMessage(args);
        });

        Assert.Equal("<m><_i>7</_i><_t>35</_t><_mf>AA:BB:CC:DD:EE:01</_mf><mpli>2</mpli><mpi>3</mpi><mpg>False</mpg><mppt>1</mppt></m>", text);
    }

    [Fact]
    public void TheHostsHelloAndAClientsConfirmationAreWrittenByteForByte()
    {
        var host = MatchFixture.Host(MatchFixture.A);
        host.Do(app =>
        {
            app.Multiplayer.MyParticipant!.name = "Guest";
            // Raises the host's counter to 12. The hello carries it as plmi and tells the newcomer
            // the last id given out, while its own id is 0 because it goes to one device only.
            for (var i = 0; i < 12; i++)
            {
                app.MultiplayerCommunication.PrepareMessage(TYPE_PASS_TURN, true);
            }

            app.Multiplayer.SendHelloMessage(MatchFixture.A);
        });

        Assert.Equal("<m><_i>0</_i><_t>1</_t><pi>AA:BB:CC:DD:EE:00</pi><pn>Guest</pn><plmi>12</plmi><ypi>AA:BB:CC:DD:EE:01</ypi><_mt>AA:BB:CC:DD:EE:01</_mt></m>",
            host.Link.TextsTo(MatchFixture.A).Single());

        var client = MatchFixture.Client();
        client.Receive(MatchFixture.HOST, "<m><_i>12</_i><_t>16</_t><chm>x</chm></m>");
        // A confirmation has type 0 and repeats the id it confirms, 12, instead of taking a number
        // of its own. Here the type stands before the id, the reverse of the other messages.
        Assert.Equal("<m><_t>0</_t><_i>12</_i><_mt>AA:BB:CC:DD:EE:00</_mt></m>", client.Link.TextsTo(MatchFixture.HOST).Single());
    }

    /// <summary>
    /// The third row matters for the writer: an XML reader turns a raw carriage return and line
    /// feed into a single line feed, so the return survives only if it is written as a character
    /// reference.
    /// </summary>
    [Theory]
    [InlineData("<Guest & \"friend\" 'x'>")]
    [InlineData("नमस्ते <b>bold</b>")]
    [InlineData("line\r\nbreak\ttab")]
    [InlineData("")]
    public void AValueSurvivesWritingAndReadingUnchanged(string value)
    {
        var text = MessageText.Build(new MessagePairs().Add(MESSAGE_TYPE, TYPE_PARTICIPANT_NAME).Add(PARTICIPANT_NAME, value));

        Assert.True(WireMessage.TryParse(text, out var parsed, out _));
        Assert.Equal(value, parsed!.Get(PARTICIPANT_NAME));
    }

    /// <summary>
    /// XML 1.0 allows neither the control character U+0001 nor half a surrogate pair. Each such
    /// character becomes one U+FFFD, whereas a complete pair stays. The cases come from a property
    /// because strings in attributes are stored as UTF-8, which has no form for a lone surrogate.
    /// </summary>
    public static TheoryData<string, string> UnwritableCharacters => new()
    {
        { "a\u0001b", "a\uFFFDb" },
        { "bad " + (char)0xD800 + " surrogate", "bad \uFFFD surrogate" },
        { "end " + (char)0xDC00, "end \uFFFD" },
        { "pair \uD83D\uDE00 kept", "pair \uD83D\uDE00 kept" },
    };

    [Theory]
    [MemberData(nameof(UnwritableCharacters))]
    public void CharactersXmlCannotHoldAreReplacedInsteadOfBreakingTheWriter(string value, string expected)
    {
        var text = MessageText.Build(new MessagePairs().Add(CHAT_MESSAGE, value));

        Assert.True(WireMessage.TryParse(text, out var parsed, out _));
        Assert.Equal(expected, parsed!.Get(CHAT_MESSAGE));
    }

    /// <summary>
    /// The element is written with a start and an end tag, not in the short self-closing form,
    /// which the byte-for-byte format would count as different.
    /// </summary>
    [Fact]
    public void AnEmptyValueBecomesAnElementWithoutText() =>
        Assert.Equal("<m><pn></pn></m>", MessageText.Build(new MessagePairs().Add(PARTICIPANT_NAME, "")));

    /// <summary>
    /// A document type is refused whether it defines an entity itself or points to an outside file.
    /// The other rows are an undefined entity, a missing end tag, plain text and an empty text;
    /// TryParse answers false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE m [<!ENTITY x \"boom\">]><m><_t>16</_t><chm>&x;</chm></m>")]
    [InlineData("<!DOCTYPE m SYSTEM \"file:///etc/passwd\"><m><_t>16</_t></m>")]
    [InlineData("<m><_t>16</_t><chm>&undefined;</chm></m>")]
    [InlineData("<m><_t>16</_t>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    public void DocumentTypesEntitiesAndBrokenTextsAreRefused(string text) =>
        Assert.False(WireMessage.TryParse(text, out _, out _));

    [Fact]
    public void ATextBeyondTheSizeLimitIsRefusedUnread()
    {
        // The chat text alone has the permitted length, so the tags around it push the whole over
        // the limit. The XML is well formed, which leaves the length as the reason for refusal.
        var text = "<m><_t>16</_t><chm>" + new string('x', WireMessage.MAX_TEXT_LENGTH) + "</chm></m>";

        Assert.False(WireMessage.TryParse(text, out _, out var problem));
        Assert.StartsWith("message-too-long", problem);
    }

    [Fact]
    public void TheParticipantsInfoListsEveryParticipantInOrderAndNamesTheNewcomerTwice()
    {
        var host = MatchFixture.Host(MatchFixture.A, MatchFixture.B, "AA:BB:CC:DD:EE:03");
        host.Do(app => app.Multiplayer.InformAfterNewConnect("AA:BB:CC:DD:EE:03"));

        Assert.True(WireMessage.TryParse(host.Link.TextsTo("AA:BB:CC:DD:EE:03")[0], out var info, out _));
        // Keys may repeat and their order carries meaning: each pi opens a group with the name and
        // last message id of one participant. That is why a message is a list of pairs and not a
        // dictionary.
        Assert.Equal(["_i", "_t", "pi", "pn", "plmi", "pi", "pn", "plmi", "pi", "pn", "plmi", "_mt", "_mt"], info!.Pairs.Select(p => p.Key));
        Assert.Equal([MatchFixture.A, MatchFixture.B, "AA:BB:CC:DD:EE:03"], info.GetAll(PARTICIPANT_ID));
        Assert.Equal(["AA:BB:CC:DD:EE:03", "AA:BB:CC:DD:EE:03"], info.GetAll(MESSAGE_TO));
    }

    [Fact]
    public void ACowriesThrowAlwaysSendsSevenFlags()
    {
        var host = MatchFixture.Host();
        // Five cowries are thrown, and the two missing flags are filled up with False, so a
        // receiver can count on seven.
        host.Do(app => app.Multiplayer.SetDicePoints([true, false, true, true, false]));

        Assert.True(WireMessage.TryParse(host.Link.Sent.Single().Text, out var parsed, out _));
        Assert.Equal(["True", "False", "True", "True", "False", "False", "False"], parsed!.GetAll(COWRIE_FACING_UP));
    }

    [Fact]
    public void MessagesToOneCarryIdZeroAndTheCounterGoesOnFromOneAfterAClear()
    {
        var host = MatchFixture.Host();
        host.Do(app =>
        {
            var communication = app.MultiplayerCommunication;
            // The id is the first pair. With true a message takes the next number; with false it
            // carries 0 and leaves the counter alone, so the sequence runs 1, 0, 2. Clear makes it
            // begin at 1 again.
            Assert.Equal("1", communication.PrepareMessage(TYPE_PASS_TURN, true)[0].Value);
            Assert.Equal("0", communication.PrepareMessage(TYPE_HELLO_MESSAGE, false)[0].Value);
            Assert.Equal("2", communication.PrepareMessage(TYPE_PASS_TURN, true)[0].Value);
            communication.Clear();
            Assert.Equal("1", communication.PrepareMessage(TYPE_PASS_TURN, true)[0].Value);
        });
    }

    [Fact]
    public void OnlyAClientsMessagesSayWhoBuiltThem()
    {
        var keys = new List<string>();
        foreach (var device in new[] { MatchFixture.Host(), MatchFixture.Client(), MatchFixture.Peer() })
        {
            device.Do(app => keys.Add(string.Join(",", app.MultiplayerCommunication.PrepareMessage(TYPE_PASS_TURN, true).Select(p => p.Key))));
        }

        // The client alone adds _mf, after the type; the host and the peer send only id and type.
        Assert.Equal(["_i,_t", "_i,_t,_mf", "_i,_t"], keys);
    }

    [Fact]
    public void TextsTravelAsUtf8WithoutAByteOrderMark()
    {
        var bytes = MultiplayerCommunication.GetBytes("<m><pn>नमस्ते</pn></m>");

        // A byte order mark would put 0xEF before the bracket, so checking the first byte is
        // enough to rule it out.
        Assert.Equal((byte)'<', bytes[0]);
        Assert.Equal("<m><pn>नमस्ते</pn></m>", MultiplayerCommunication.GetString(bytes));
    }

    /// <summary>
    /// Parts are compared as numbers: 1.10 is later than 1.9 because 10 is greater than 9, although
    /// as text it would sort earlier. A missing part counts as zero, which makes 2.0 equal to 2.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("2.0", "2", 0)]
    [InlineData("1.2.3", "1.2.10", -1)]
    public void VersionsCompareByTheirNumbers(string version, string other, int expected) =>
        Assert.Equal(expected, VersionText.Compare(version, other));

    /// <summary>
    /// Null stands for not comparable and is different from 0, which means equal. A caller has to
    /// handle it before using the sign.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1..2")]
    public void AVersionThatIsNoDottedNumberDoesNotCompare(string version) => Assert.Null(VersionText.Compare(version, "1.0"));
}
