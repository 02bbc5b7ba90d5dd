namespace Kaudi.Core.Services;

/// <summary>Analytics switched off: nothing is recorded or sent.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public void LogScreen(string screen)
    {
    }

    public void LogEvent(string category, string action, string? label = null)
    {
    }
}
