using Kaudi.Core.Game;
using Kaudi.Core.Ui;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>
/// Tells of stored settings that could not be read or written: each bad entry is reported once (a
/// setting falls back to its default; the saved game keeps its entries, and its check refuses it),
/// and the player learns by a toast that the settings could not be read, or could not be saved (once
/// until a write succeeds again). The game goes on with what it has in memory.
/// </summary>
internal sealed class StoreProblems
{
    public const string SETTINGS_NOT_READ_TEXT = "सेटिंग्स पढ़ी नहीं जा सकीं, मूल सेटिंग्स लागू हैं";
    public const string SETTINGS_NOT_SAVED_TEXT = "सेटिंग्स सहेजी नहीं जा सकीं, बाद में फिर कोशिश होगी";

    private readonly KaudiApp mApp;
    private readonly IPrefsBackend mBackend;
    private readonly IReadOnlyList<string> mOutOfRange;
    private readonly IReadOnlyList<string> mSavedGameOutOfRange;

    /// <summary>Checks the store as read, before any screen reads or writes a setting.</summary>
    public StoreProblems(KaudiApp app, IPrefsBackend backend)
    {
        mApp = app;
        mBackend = backend;
        mOutOfRange = app.Prefs.DropRejected(SettingsKeys.All);
        mSavedGameOutOfRange = SavedGameKeys.All
            .Where(key => key.IsRejectedBy(app.Prefs) && !app.Prefs.WasRejected(key.Name))
            .Select(key => key.Name)
            .ToList();
    }

    public static void ReportDropped(KaudiApp app, IEnumerable<string> keys, string reason)
    {
        foreach (var key in keys)
        {
            app.Log.Info("prefs: " + reason + " " + key + ", the default is used");
            app.AddError(new ErrorReport("Prefs", "Read", reason + ";" + key, false));
        }
    }

    /// <summary>Reports what the start-up read found, once, and listens for failed writes from now on.</summary>
    public void Report()
    {
        ReportDropped(mApp, mBackend.DroppedEntries, "entry-unreadable");
        ReportDropped(mApp, mOutOfRange, "entry-out-of-range");
        ReportDropped(mApp, mSavedGameOutOfRange, "saved-game-entry-out-of-range");
        if (mBackend.ReadProblem is { } problem)
        {
            mApp.Log.Info("prefs: " + problem);
            mApp.AddError(new ErrorReport("Prefs", "Read", problem, false));
            mApp.Toast.Show(SETTINGS_NOT_READ_TEXT, Toast.DURATION_LONG);
        }

        mApp.Prefs.WriteFailed += OnWriteFailed;
    }

    private void OnWriteFailed(Exception exception)
    {
        mApp.Log.Info("prefs: not written: " + exception.Message);
        mApp.AddError(new ErrorReport("Prefs", "Write", "store-not-written;" + exception.GetType().Name, false));
        mApp.Toast.Show(SETTINGS_NOT_SAVED_TEXT, Toast.DURATION_LONG);
    }
}
