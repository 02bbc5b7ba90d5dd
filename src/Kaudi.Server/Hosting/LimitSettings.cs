namespace Kaudi.Server.Hosting;

/// <summary>Section "Limits": message sizes and request rates.</summary>
public sealed class LimitSettings
{
    public const string SECTION = "Limits";

    /// <summary>Largest hub message a client may send, in bytes.</summary>
    public int HubMaxMessageBytes { get; set; } = 16 * 1024;

    /// <summary>Hub calls a connection may make per second on average.</summary>
    public int HubCallsPerSecond { get; set; } = 20;

    /// <summary>Hub calls a connection may make at once before the average applies.</summary>
    public int HubCallBurst { get; set; } = 40;

    /// <summary>Error reports and feedback one client address may post per minute.</summary>
    public int ReportsPerMinute { get; set; } = 30;

    /// <summary>Sign-in, registration and refresh requests one client address may make per minute.</summary>
    public int AccountRequestsPerMinute { get; set; } = 60;

    /// <summary>Requests one signed-in user may make per minute to achievements, leaderboards, friends and analytics.</summary>
    public int UserRequestsPerMinute { get; set; } = 300;

    public int AnalyticsEventsPerBatch { get; set; } = 200;
}
