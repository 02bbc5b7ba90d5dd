using Kaudi.Core.Ui;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>
/// Tells of stored settings that could not be read or written: each dropped entry is reported once,
/// and the player learns by a toast that the settings could not be read, or could not be saved (once
/// until a write succeeds again). The game goes on with what it has in memory.
/// </summary>
internal sealed class StoreProblems(KaudiApp app)
{
    public const string SETTINGS_NOT_READ_TEXT = "सेटिंग्स पढ़ी नहीं जा सकीं, इसलिए खेल मूल सेटिंग्स के साथ शुरू हुआ है";
    public const string SETTINGS_NOT_SAVED_TEXT = "सेटिंग्स सहेजी नहीं जा सकीं। खेल जारी है, अगले बदलाव पर फिर से कोशिश होगी";

    public static void ReportDropped(KaudiApp app, IEnumerable<string> keys, string reason)
    {
        foreach (var key in keys)
        {
            app.Log.Info("prefs: " + reason + " " + key + ", the default is used");
            app.AddError(new ErrorReport("Prefs", "Read", reason + ";" + key, false));
        }
    }

    /// <summary>Reports what the start-up read found and listens for failed writes from now on.</summary>
    public void Watch(IPrefsBackend backend)
    {
        ReportDropped(app, backend.DroppedEntries, "entry-unreadable");
        app.CheckStoredKeys(StoredKeys.All);
        if (backend.ReadProblem is { } problem)
        {
            app.Log.Info("prefs: " + problem);
            app.AddError(new ErrorReport("Prefs", "Read", problem, false));
            app.Toast.Show(SETTINGS_NOT_READ_TEXT, Toast.DURATION_LONG);
        }

        app.Prefs.WriteFailed += OnWriteFailed;
    }

    private void OnWriteFailed(Exception exception)
    {
        app.Log.Info("prefs: not written: " + exception.Message);
        app.AddError(new ErrorReport("Prefs", "Write", "store-not-written;" + exception.GetType().Name, false));
        app.Toast.Show(SETTINGS_NOT_SAVED_TEXT, Toast.DURATION_LONG);
    }
}
