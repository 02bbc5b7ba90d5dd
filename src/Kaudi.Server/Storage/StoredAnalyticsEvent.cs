namespace Kaudi.Server.Storage;

/// <summary>An analytics event; nothing in it names the player.</summary>
public sealed class StoredAnalyticsEvent
{
    public long Id { get; set; }

    public DateTime ReceivedAt { get; set; }

    public DateTime ClientTime { get; set; }

    public string Kind { get; set; } = "";

    public string Category { get; set; } = "";

    public string Action { get; set; } = "";

    public string? Label { get; set; }

    public long? Value { get; set; }
}
