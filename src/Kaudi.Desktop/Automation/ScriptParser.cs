using System.Globalization;

namespace Kaudi.Desktop.Automation;

/// <summary>Reads automation scripts: one command a line, blank lines and lines starting with # skipped.</summary>
internal static class ScriptParser
{
    /// <summary>The longest wait a line may ask for, in seconds.</summary>
    public const float LONGEST_WAIT = 3600;

    private static readonly HashSet<string> VERBS = ["wait", "until", "skip", "click", "clickif", "hover", "tap", "key", "type", "shot", "dump", "quit", "device"];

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

            var command = new ScriptCommand(number, verb, verb == "type" ? argument : argument.Trim());
            Check(command);
            commands.Add(command);
        }

        return commands;
    }

    /// <summary>A wait (and an until or a skip) takes a finite number of seconds up to an hour; a click on the board two finite numbers.</summary>
    private static void Check(ScriptCommand command)
    {
        if (command.Verb == "wait" && !(Number(command.Argument) is { } seconds && seconds is >= 0 and <= LONGEST_WAIT))
        {
            throw new FormatException($"line {command.Line}: 'wait' wants a number of seconds from 0 to {LONGEST_WAIT}, not '{command.Argument}'");
        }

        var parts = command.Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (command.Verb is "until" or "skip" && !(parts.Length == 2 && Number(parts[1]) is { } limit && limit is >= 0 and <= LONGEST_WAIT))
        {
            throw new FormatException($"line {command.Line}: '{command.Verb}' wants an event and a number of seconds from 0 to {LONGEST_WAIT}, not '{command.Argument}'");
        }

        if (command.Verb == "device" && (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            throw new FormatException($"line {command.Line}: 'device' wants a device number and what it does, not '{command.Argument}'");
        }

        if (command.Verb == "click" && parts.Length > 0 && parts[0] == "board"
            && (parts.Length != 3 || Number(parts[1]) is null || Number(parts[2]) is null))
        {
            throw new FormatException($"line {command.Line}: 'click board' wants two finite numbers, not '{command.Argument}'");
        }
    }

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : null;
}
