/*
 * Feeds the log reader short JSON-lines texts and checks the game it returns, or the message with
 * which it refuses them. A log opens with a start line, continues with one event per line and may
 * close with an end line that carries the ranking.
 */
using Kaudi.Core.Replays;

namespace Kaudi.Core.Tests.Replays;

public class GameLogReaderTests
{
    /// <summary>
    /// A complete start line for game 3 with players 1 and 3. The tests insert it wherever the text
    /// {START} stands.
    /// </summary>
    private const string START =
        """{"e":"start","game":3,"variant":3,"boardType":2,"diceType":1,"numberOfDice":1,"longDiceModel":0,"seed":"00000000000000ff","salt":"0123456789abcdef0123456789abcdef","commitment":"ade00439bd7a0fb20a20728c83cd10c7aab95ee2761146e182438ed0fa314377","options":{"movementDirection":0,"canPassTurn":true},"players":[1,3]}""";

    [Fact]
    public void AGameIsReadFromItsStartToItsEnd()
    {
        // The raw text is not interpolated, since JSON is full of braces; the placeholder is
        // replaced afterwards.
        var log = """
            {START}
            {"e":"throw","p":1,"dice":[6],"points":6,"grace":true,"anotherTurn":true}
            {"e":"move","p":1,"piece":2,"group":false,"type":0,"distance":1,"moved":[],"position":0}
            {"e":"capture","by":1,"p":3,"piece":1,"position":0}
            {"e":"pass","p":3}
            {"e":"end","ranking":[3,1]}
            """.Replace("{START}", START, StringComparison.Ordinal);

        var game = Assert.Single(GameLogReader.Read(new StringReader(log)));

        Assert.Equal(3, game.Start.Game);
        Assert.Equal("00000000000000ff", game.Start.Seed);
        // Options are kept as numbers, so the JSON value true reads as 1.
        Assert.Equal(1, game.Start.Options["canPassTurn"]);
        Assert.Equal([1, 3], game.Start.Players);
        // The capture line is accepted but does not appear among the events, and the end line goes
        // into Ranking.
        Assert.Equal([GameLogEvent.EventKind.Throw, GameLogEvent.EventKind.Move, GameLogEvent.EventKind.Pass], game.Events.Select(e => e.Kind));
        Assert.Equal([6], game.Events[0].Dice);
        Assert.Equal(2, game.Events[1].PieceId);
        Assert.Equal(3, game.Events[1].Line);
        Assert.Equal([3, 1], game.Ranking!);
    }

    [Fact]
    public void AStartLineWithoutTheDiceStreamReadsAsEmpty()
    {
        var old = """{"e":"start","game":1,"variant":1,"boardType":1,"diceType":0,"numberOfDice":3,"options":{},"players":[1,2]}""";

        var game = Assert.Single(GameLogReader.Read(new StringReader(old)));

        Assert.Equal("", game.Start.Seed);
        // Without an end line the ranking is null, which tells an unfinished game from a finished
        // one.
        Assert.Null(game.Ranking);
    }

    [Theory]
    [InlineData("", "no game")]
    [InlineData("hello", "line 1 is not a JSON object")]
    [InlineData("[1,2]", "line 1 is not a JSON object")]
    [InlineData("""{"e":"throw","p":1,"dice":[6]}""", "line 1 comes before the game's start line")]
    [InlineData("{START}\n{\"e\":\"teleport\"}", "line 2 has the unknown kind 'teleport'")]
    [InlineData("{START}\n{\"e\":\"throw\",\"p\":1,\"dice\":[\"six\"]}", "line 2 has a 'dice' entry that is not a whole number")]
    [InlineData("{START}\n{\"e\":\"move\",\"p\":1,\"piece\":2,\"type\":0}", "line 2 has no flag 'group'")]
    [InlineData("""{"e":"start","game":1}""", "line 1 has no options")]
    [InlineData("{\"kind\":\"start\"}", "line 1 has no text 'e'")]
    public void ALogThatIsNotAGamesLogIsRefusedNamingTheLine(string text, string message)
    {
        var log = text.Replace("{START}", START, StringComparison.Ordinal);

        var refused = Assert.Throws<GameLogException>(() => GameLogReader.Read(new StringReader(log)));

        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
    }
}
