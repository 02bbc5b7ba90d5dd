namespace Kaudi.Contracts.Services;

/// <summary>A screen view (kind "screen", the screen's name as the action) or an event (kind "event").</summary>
public sealed record AnalyticsEvent(string Kind, string Category, string Action, string? Label, long? Value, DateTimeOffset Time);
