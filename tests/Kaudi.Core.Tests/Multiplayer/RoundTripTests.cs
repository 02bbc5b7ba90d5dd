/*
 * Builds messages of the listed types, turns them into wire text and parses them again, expecting
 * the same pairs in the same order. The head comes from a client fixture's PrepareMessage and the
 * body from the EveryType table. A second theory covers how boolean text is read.
 */
using Kaudi.Core.Multiplayer;
using static Kaudi.Core.Multiplayer.MultiplayerMessage;

namespace Kaudi.Core.Tests.Multiplayer;

public class RoundTripTests
{
    /// <summary>
    /// Each body is a flat list of tag, value, tag, value, so its length must be even; an odd one
    /// would run past the end in the test's loop. A tag may occur more than once: the cowries body
    /// has seven COWRIE_FACING_UP entries, and the participants body lists x and then y under the
    /// same tags.
    /// </summary>
    public static TheoryData<int, string[]> EveryType => new()
    {
        { TYPE_MESSAGE_CONFIRMATION, [] },
        { TYPE_HELLO_MESSAGE, [PARTICIPANT_ID, "x", PARTICIPANT_NAME, "Guest", PARTICIPANT_LAST_MESSAGE_ID, "4", YOUR_PARTICIPANT_ID, "y"] },
        { TYPE_BYE_MESSAGE, [] },
        { TYPE_PING_MESSAGE, [] },
        { TYPE_PING_MESSAGE_CONFIRMATION, [] },
        { TYPE_PARTICIPANT_CONNECTED, [PARTICIPANT_ID, "x", PARTICIPANT_NAME, "n", PARTICIPANT_LAST_MESSAGE_ID, "0"] },
        { TYPE_PARTICIPANT_READY, [PARTICIPANT_ID, "x"] },
        { TYPE_PARTICIPANT_DISCONNECTED, [PARTICIPANT_ID, "x"] },
        { TYPE_PARTICIPANT_SELECTED_PLAYER_ID, [PARTICIPANT_ID, "x", PARTICIPANT_SELECTED_PLAYER_ID, "2", PARTICIPANT_COLOR_INDEX, "9"] },
        { TYPE_PARTICIPANT_SELECTED_PLAYER_ID_CONFLICT, [PARTICIPANT_ID, "x", PARTICIPANT_SELECTED_PLAYER_ID, "2"] },
        { TYPE_PARTICIPANT_NAME, [PARTICIPANT_ID, "x", PARTICIPANT_NAME, "a&b"] },
        { TYPE_PARTICIPANT_COLOR, [PARTICIPANT_ID, "x", PARTICIPANT_SELECTED_PLAYER_ID, "2", PARTICIPANT_COLOR_INDEX, "9"] },
        { TYPE_PARTICIPANT_COLOR_CONFLICT, [PARTICIPANT_ID, "x", MESSAGE_TO, "x"] },
        { TYPE_PARTICIPANTS_INFO, [PARTICIPANT_ID, "x", PARTICIPANT_NAME, "n", PARTICIPANT_LAST_MESSAGE_ID, "1", PARTICIPANT_ID, "y", PARTICIPANT_NAME, "m", PARTICIPANT_LAST_MESSAGE_ID, "2", MESSAGE_TO, "y"] },
        { TYPE_HOST_STARTS_MATCH, [GAME_SETTINGS_GAME_VARIANT, "0", GAME_SETTINGS_BOARD_TYPE, "1", GAME_SETTINGS_DICE_TYPE, "1", GAME_SETTINGS_MOVEMENT_DIRECTION, "2", GAME_SETTINGS_CAN_PASS_TURN, "False", GAME_SETTINGS_MAX_PIECES_ON_FIELD, "4", GAME_SETTINGS_PIECE_CAPTURE_BONUS_TURN, "True", GAME_SETTINGS_PIECE_GROUP_BLOCKS_WAY, "False", GAME_SETTINGS_PIECES_STARTS_OUTSIDE_HOME, "False", GAME_SETTINGS_PIECE_ENTER_ONLY_WITH_GRACE, "False", GAME_SETTINGS_FIRST_PIECE_ENTER_WITH_ANY_THROW, "True", GAME_SETTINGS_DICE_THROW_BONUS_TURN, "False"] },
        { TYPE_REMATCH_REQUEST, [PARTICIPANT_ID, "x"] },
        { TYPE_CHAT_MESSAGE, [CHAT_MESSAGE, "[x]: &lt;hi&gt;"] },
        { TYPE_APP_VERSION, [PARTICIPANT_ID, "x", APP, "kaudi", APP_VERSION, "1.10"] },
        { TYPE_DICE_POINTS, [DICE_POINTS, "6"] },
        { TYPE_2DICE_POINTS, [DICE_SIDE1_POINTS, "1", DICE_SIDE2_POINTS, "6"] },
        { TYPE_3DICE_POINTS, [DICE_SIDE1_POINTS, "1", DICE_SIDE2_POINTS, "5", DICE_SIDE3_POINTS, "6"] },
        { TYPE_COWRIES_POINTS, [COWRIE_FACING_UP, "True", COWRIE_FACING_UP, "False", COWRIE_FACING_UP, "True", COWRIE_FACING_UP, "False", COWRIE_FACING_UP, "False", COWRIE_FACING_UP, "True", COWRIE_FACING_UP, "False"] },
        { TYPE_MOVE_PIECE, [MOVE_PLAYER_ID, "2", MOVE_PIECE_ID, "3", MOVE_GROUP, "True", MOVE_POSSIBILITY_TYPE, "-1"] },
        { TYPE_PASS_TURN, [] },
        { TYPE_GAME_SETTINGS, [GAME_SETTINGS_GAME_VARIANT, "5", MESSAGE_TO, "y"] },
    };

    [Theory]
    [MemberData(nameof(EveryType))]
    public void EveryMessageTypeReadsBackAsItWasBuilt(int type, string[] body)
    {
        var fixture = MatchFixture.Client();
        var pairs = new MessagePairs();
        // The lambda hands its result out through the captured variable, which is why pairs gets
        // an empty value first.
        fixture.Do(app => pairs = app.MultiplayerCommunication.PrepareMessage(type, true));
        for (var i = 0; i < body.Length; i += 2)
        {
            // With [DICE_POINTS, "6"] the loop runs once and appends one pair behind the prepared
            // head.
            pairs.Add(body[i], body[i + 1]);
        }

        // Some values test the escaping. "a&b" holds a bare ampersand, and the chat line already
        // holds "&lt;", which must come back as those four characters and not as a bracket.
        Assert.True(WireMessage.TryParse(MultiplayerCommunication.BuildMessage(pairs), out var parsed, out _));

        // Compares head and body together, so a lost, added or reordered pair fails.
        Assert.Equal(pairs, parsed!.Pairs);
        // The type is also read through the integer accessor, which checks that it can be looked
        // up by tag and parsed as a number.
        Assert.True(parsed.TryGetInt(MESSAGE_TYPE, out var readType));
        Assert.Equal(type, readType);
    }

    [Theory]
    [InlineData(" true ", true)]
    [InlineData("FALSE", false)]
    [InlineData("True", true)]
    public void BooleansReadInAnyCaseWithBlanks(string text, bool expected)
    {
        // The return value tells whether the text could be read and the out value what it says, so
        // "FALSE" must give true here and false in value.
        Assert.True(WireMessage.TryParseBool(text, out var value));
        Assert.Equal(expected, value);
    }
}
