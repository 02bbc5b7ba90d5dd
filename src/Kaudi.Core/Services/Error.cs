using Kaudi.Core.Ui;

namespace Kaudi.Core.Services;

/// <summary>The one-line way for any part of the game to report a fault of its own checks.</summary>
public static class Error
{
    public const string TOAST_TEXT = "क्षमा करें, त्रुटि हुई";

    /// <summary>Reports at once and, unless told not to, shows the apology toast ahead of any waiting one.</summary>
    public static void Report(string script, string method, string message, bool showToast = true)
    {
        var app = KaudiApp.Current;
        app.GameManager.ReportError(script, method, message, null, showToast);
        if (showToast)
        {
            app.Toast.Show(TOAST_TEXT, Toast.DURATION_SHORT, true);
        }
    }
}
