/*
 * Walks a command line with one shared index: a caller takes a name with NextOption and then, for
 * an option that has one, its value with Value or IntValue, until NextOption returns null. Which
 * names exist is left to the caller.
 */
using System.Globalization;

namespace Kaudi.Cli.Options;

/// <summary>Walks "--name value" pairs of a command line.</summary>
internal sealed class ArgumentReader(IReadOnlyList<string> args)
{
    private int mIndex;

    /// <summary>The next option name, or null at the end.</summary>
    public string? NextOption()
    {
        if (mIndex >= args.Count)
        {
            return null;
        }

        var name = args[mIndex++];
        if (!name.StartsWith("--", StringComparison.Ordinal))
        {
            throw new OptionsException($"unexpected argument '{name}'");
        }

        return name;
    }

    /// <summary>
    /// Only a leading "--" marks a missing value, so "-5" is taken as a value; on failure the index
    /// stays where it was.
    /// </summary>
    public string Value(string option)
    {
        if (mIndex >= args.Count || args[mIndex].StartsWith("--", StringComparison.Ordinal))
        {
            throw new OptionsException($"{option} needs a value");
        }

        return args[mIndex++];
    }

    public int IntValue(string option, int min, int max)
    {
        var text = Value(option);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new OptionsException($"{option} must be a whole number from {min} to {max}, not '{text}'");
        }

        return value;
    }
}
