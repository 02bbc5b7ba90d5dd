namespace Kaudi.Desktop.Automation;

/// <summary>Reads automation scripts: one command a line, blank lines and lines starting with # skipped.</summary>
internal static class ScriptParser
{
    private static readonly HashSet<string> VERBS = ["wait", "until", "click", "hover", "tap", "key", "type", "shot", "dump", "quit"];

    /// <summary>The commands of a script; throws <see cref="FormatException"/> naming the first line it cannot read.</summary>
    public static List<ScriptCommand> Parse(IEnumerable<string> lines)
    {
        var commands = new List<ScriptCommand>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var verb = space < 0 ? line : line[..space];
            var argument = space < 0 ? "" : raw.TrimStart()[(space + 1)..];
            if (!VERBS.Contains(verb))
            {
                throw new FormatException($"line {number}: unknown command '{verb}'");
            }

            if (verb is not ("quit" or "type") && argument.Trim().Length == 0)
            {
                throw new FormatException($"line {number}: '{verb}' needs an argument");
            }

            commands.Add(new ScriptCommand(number, verb, verb == "type" ? argument : argument.Trim()));
        }

        return commands;
    }
}
