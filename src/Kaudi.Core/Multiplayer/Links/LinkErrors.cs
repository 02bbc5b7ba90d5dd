using Kaudi.Core.Ui;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>What both local links do first with an error of their layer.</summary>
internal static class LinkErrors
{
    /// <summary>
    /// Ignores the link's harmless errors and ends a running match whose connection thread is gone;
    /// true when the error needs nothing more.
    /// </summary>
    public static bool HandledAlike(string[] ignored, string message)
    {
        if (Array.Exists(ignored, e => message.Contains(e, StringComparison.Ordinal)))
        {
            return true;
        }

        if (message != "thread-is-null")
        {
            return false;
        }

        if (Multiplayer.Instance.state != MatchState.StandBy)
        {
            Toast.Instance.Show("कनेक्शन बंद हो गया", Toast.DURATION_LONG);
            Multiplayer.Instance.LeaveMatch();
        }

        return true;
    }
}
