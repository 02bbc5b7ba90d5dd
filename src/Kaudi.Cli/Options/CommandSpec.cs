using System.Text;

namespace Kaudi.Cli.Options;

/// <summary>
/// A command and its options. Parsing takes "--name value" pairs and switches, refuses an unknown
/// option, a missing value and an option given twice, and leaves the checks of each value to
/// <see cref="ParsedArguments"/>.
/// </summary>
public sealed class CommandSpec(string name, string summary, IReadOnlyList<OptionSpec> options)
{
    public const string HELP = "--help";

    public string Name { get; } = name;

    public IReadOnlyList<OptionSpec> Options { get; } = options;

    /// <summary>Whether the command line asks for the help text instead of a run.</summary>
    public static bool AsksForHelp(IReadOnlyList<string> args) => args.Any(arg => arg is HELP or "-h");

    public ParsedArguments Parse(IReadOnlyList<string> args)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                throw new OptionsException($"unexpected argument '{arg}'");
            }

            var option = Options.FirstOrDefault(o => o.Name == arg) ?? throw new OptionsException($"unknown option '{arg}'");
            if (values.ContainsKey(arg))
            {
                throw new OptionsException($"{arg} is given twice");
            }

            if (option.ValueName is null)
            {
                values[arg] = null;
                continue;
            }

            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new OptionsException($"{arg} needs a value");
            }

            values[arg] = args[++i];
        }

        return new ParsedArguments(values);
    }

    /// <summary>The usage line: the command and every option.</summary>
    public string Usage() =>
        "Kaudi.Cli " + Name + string.Concat(Options.Select(o => o.ValueName is null ? $" [{o.Name}]" : $" [{o.Name} {o.ValueName}]"));

    public string Help()
    {
        var text = new StringBuilder();
        text.Append("usage: ").AppendLine(Usage()).AppendLine().AppendLine(summary).AppendLine();
        var width = Options.Max(o => o.Name.Length + (o.ValueName?.Length + 1 ?? 0));
        foreach (var option in Options)
        {
            var left = option.ValueName is null ? option.Name : option.Name + " " + option.ValueName;
            text.Append("  ").Append(left.PadRight(width + 2)).AppendLine(option.Help);
        }

        text.Append("  ").Append(HELP.PadRight(width + 2)).AppendLine("this text");
        return text.ToString();
    }
}
