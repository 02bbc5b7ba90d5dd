/*
 * Checks how errors reach an app's Errors list by three routes: Error.Report, the app's log, and a
 * preference store that fails to load. Each test builds its own headless app. Only the first needs
 * an AppScope, because the static Error.Report takes no app and finds the current one through the
 * scope.
 */
using Kaudi.Core.Services;

namespace Kaudi.Core.Tests.Services;

public class ErrorTests
{
    [Fact]
    public void AReportIsRecordedAnnouncedAndShowsTheApologyToastAheadOfWaitingOnes()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = new AppScope(app);
        var announced = new List<ErrorReport>();
        app.ErrorReported += announced.Add;
        app.Toast.Show("first", 1);
        app.Toast.Show("waiting", 0);
        Error.Report("Player", "Move", "piece-cant-move");
        // The false turns the toast off, so this report is listed and announced but leaves the
        // apology on show and the queue at one.
        Error.Report("AIController", "AIMove", "can-not-move-after-wait", false);
        Assert.Equal([new ErrorReport("Player", "Move", "piece-cant-move", true), new ErrorReport("AIController", "AIMove", "can-not-move-after-wait", false)], app.Errors);
        Assert.Equal(app.Errors, announced);
        Assert.Equal(Error.TOAST_TEXT, app.Toast.text);
        Assert.Equal(1, app.Toast.queuedCount);
    }

    [Fact]
    public void LoggedErrorsAndExceptionsAreReportedButNotInternalErrors()
    {
        var app = KaudiApp.CreateHeadless();
        // An Error entry starting with this phrase is dropped, while the exception below that
        // merely contains it is still reported.
        app.Log.Write("Internal error in the renderer", "", Kaudi.Engine.Platform.LogType.Error);
        app.Log.Write("plain message", "", Kaudi.Engine.Platform.LogType.Log);
        app.Log.Write("boom", "at X", Kaudi.Engine.Platform.LogType.Error);
        app.Log.Write("NullReferenceException: Internal error", "at Y", Kaudi.Engine.Platform.LogType.Exception);
        Assert.Equal(["[LogType-Error]\r\nboom", "NullReferenceException: Internal error"], app.Errors.Select(e => e.Message));
    }

    [Fact]
    public void AnUnreadableStoreIsReportedWithoutAToast()
    {
        var folder = Directory.CreateTempSubdirectory("kaudi-error-").FullName;
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            File.WriteAllText(path, "{ broken");
            // The store is read while the app is built, so no ErrorReported listener could be
            // attached in time and the test looks at Errors instead.
            var app = KaudiApp.CreateHeadless(0, new Kaudi.Engine.Storage.JsonFilePrefsBackend(path));
            var report = Assert.Single(app.Errors);
            Assert.StartsWith("store-unreadable", report.Message);
            Assert.False(report.ShowToast);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
