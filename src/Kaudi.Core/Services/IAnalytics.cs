namespace Kaudi.Core.Services;

/// <summary>Screen views and events for usage statistics.</summary>
public interface IAnalytics
{
    void LogScreen(string screen);

    void LogEvent(string category, string action, string? label = null, long? value = null);
}
