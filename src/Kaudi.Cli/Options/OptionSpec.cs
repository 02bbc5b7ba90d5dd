namespace Kaudi.Cli.Options;

/// <summary>One option of a command: its name, the name of its value (null for a switch) and its help line.</summary>
public sealed record OptionSpec(string Name, string? ValueName, string Help);
