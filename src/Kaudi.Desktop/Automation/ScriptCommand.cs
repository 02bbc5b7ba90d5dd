namespace Kaudi.Desktop.Automation;

/// <summary>One line of an automation script: its verb, the rest of the line, and where it stood.</summary>
internal sealed record ScriptCommand(int Line, string Verb, string Argument);
