namespace Kaudi.Core.Services;

/// <summary>The body of one analytics batch sent to the web service: <c>{"events":[...]}</c>.</summary>
internal sealed record AnalyticsBatch(List<AnalyticsEntry> Events);
