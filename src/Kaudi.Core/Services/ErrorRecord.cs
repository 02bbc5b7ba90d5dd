namespace Kaudi.Core.Services;

/// <summary>
/// The contents of one error report as it is sent and as it waits in the unsent store: the version
/// that made it, who reported, what, and the snapshots (null when not given).
/// </summary>
public sealed record ErrorRecord(
    string Version,
    string Script,
    string Method,
    string Message,
    string? StackTrace,
    string? GameInformation,
    string? MultiplayerInformation)
{
    public const string RESEND_MARKER = "\r\n[resend]";

    /// <summary>Longest text kept of any one field; longer ones are cut.</summary>
    public const int FIELD_LIMIT = 16_000;

    /// <summary>A record whose every field is cut to <see cref="FIELD_LIMIT"/>.</summary>
    public static ErrorRecord Create(
        string version,
        string script,
        string method,
        string message,
        string? stackTrace,
        string? gameInformation,
        string? multiplayerInformation) =>
        new(Cut(version)!, Cut(script)!, Cut(method)!, Cut(message)!, Cut(stackTrace), Cut(gameInformation), Cut(multiplayerInformation));

    /// <summary>The same report marked as sent again.</summary>
    public ErrorRecord Resent() => this with { Message = Message + RESEND_MARKER };

    private static string? Cut(string? text) => text is { Length: > FIELD_LIMIT } ? text[..FIELD_LIMIT] : text;
}
