/*
 * Tests how script lines become commands with a verb, an argument and a line number, and how a bad
 * line is reported. Parse takes the whole script as lines and throws FormatException with the line
 * number and the text it could not use. The messages are compared in full, so a change of wording
 * must be made here too.
 */
using Kaudi.Desktop.Automation;

namespace Kaudi.Desktop.Tests.Automation;

public class ScriptParserTests
{
    [Fact]
    public void CommandsKeepTheirLinesAndArguments()
    {
        var commands = ScriptParser.Parse(["# a comment", "", "wait 1.5", "click Canvas/Menu/Singleplayer", "click board 10 -4", "type खिलाड़ी 1", "shot out/a.png", "quit"]);

        Assert.Equal(["wait", "click", "click", "type", "shot", "quit"], commands.Select(c => c.Verb));
        Assert.Equal(3, commands[0].Line);
        // The argument is the whole rest of the line, spaces included.
        Assert.Equal("board 10 -4", commands[2].Argument);
        Assert.Equal("खिलाड़ी 1", commands[3].Argument);
    }

    /// <summary>
    /// The cases probe the edges of what a number may be: NaN, infinities, negatives and 3600.5,
    /// just past the limit. 1e39 is refused as a coordinate although a double could hold it, since
    /// a float ends near 3.4e38. Missing parts and a device number written as a word are refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1: unknown command 'jump'")]
    [InlineData("shot", "line 1: 'shot' needs an argument")]
    [InlineData("wait", "line 1: 'wait' needs an argument")]
    [InlineData("wait NaN", "line 1: 'wait' wants a number of seconds from 0 to 3600, not 'NaN'")]
    [InlineData("wait Infinity", "line 1: 'wait' wants a number of seconds from 0 to 3600, not 'Infinity'")]
    [InlineData("wait -1", "line 1: 'wait' wants a number of seconds from 0 to 3600, not '-1'")]
    [InlineData("wait 3600.5", "line 1: 'wait' wants a number of seconds from 0 to 3600, not '3600.5'")]
    [InlineData("wait 1e400", "line 1: 'wait' wants a number of seconds from 0 to 3600, not '1e400'")]
    [InlineData("click board NaN 3", "line 1: 'click board' wants two finite numbers, not 'board NaN 3'")]
    [InlineData("click board 1 -Infinity", "line 1: 'click board' wants two finite numbers, not 'board 1 -Infinity'")]
    [InlineData("click board 1e39 0", "line 1: 'click board' wants two finite numbers, not 'board 1e39 0'")]
    [InlineData("until move NaN", "line 1: 'until' wants an event and a number of seconds from 0 to 3600, not 'move NaN'")]
    [InlineData("skip capture -2", "line 1: 'skip' wants an event and a number of seconds from 0 to 3600, not 'capture -2'")]
    [InlineData("skip capture", "line 1: 'skip' wants an event and a number of seconds from 0 to 3600, not 'capture'")]
    [InlineData("click board 4", "line 1: 'click board' wants two finite numbers, not 'board 4'")]
    [InlineData("device two seat 1", "line 1: 'device' wants a device number and what it does, not 'two seat 1'")]
    [InlineData("device 2", "line 1: 'device' wants a device number and what it does, not '2'")]
    public void UnreadableLineIsNamed(string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => ScriptParser.Parse([line]));

        Assert.Equal(message, error.Message);
    }
}
