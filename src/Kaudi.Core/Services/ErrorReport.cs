namespace Kaudi.Core.Services;

/// <summary>One error report made by the game's own checks or taken from the log.</summary>
public sealed record ErrorReport(string Script, string Method, string Message, bool ShowToast);
