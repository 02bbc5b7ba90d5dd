namespace Kaudi.Core.Services;

/// <summary>One screen view (kind "screen", the screen's name as the action) or event (kind "event").</summary>
public sealed record AnalyticsEntry(string Kind, string Category, string Action, string? Label, long? Value, DateTimeOffset Time)
{
    public const string SCREEN = "screen";
    public const string EVENT = "event";
}
