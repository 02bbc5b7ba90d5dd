/*
 * Wraps events in one object; record equality compares the array by reference, not by its
 * elements.
 */
namespace Kaudi.Contracts.Services;

public sealed record AnalyticsBatch(AnalyticsEvent[] Events);
