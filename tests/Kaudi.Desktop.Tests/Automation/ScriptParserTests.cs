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
        Assert.Equal("board 10 -4", commands[2].Argument);
        Assert.Equal("खिलाड़ी 1", commands[3].Argument);
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown command 'jump'")]
    [InlineData("shot", "line 1: 'shot' needs an argument")]
    [InlineData("wait", "line 1: 'wait' needs an argument")]
    public void UnreadableLineIsNamed(string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => ScriptParser.Parse([line]));

        Assert.Equal(message, error.Message);
    }
}
