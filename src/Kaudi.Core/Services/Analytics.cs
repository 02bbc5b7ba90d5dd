using System.Text.Json;

namespace Kaudi.Core.Services;

/// <summary>
/// Screen views and events of the game. Each is written to the local analytics log and, while the
/// player is signed in, sent to the web service in batches. The player can switch analytics off on
/// the settings screen. Entries hold only the fixed names of screens and events: no player names,
/// no chat and no e-mail address.
/// </summary>
public sealed class Analytics : IAnalytics
{
    public const string SETTINGS_ANALYTICS = "settings_analytics";
    public const string ANALYTICS_PATH = "/analytics/batch";
    public const string FILE_NAME = "analytics.jsonl";
    public const int BATCH_SIZE = 20;
    public const double BATCH_MAX_AGE_SECONDS = 60;
    public const int MAX_QUEUED = 500;

    private readonly KaudiApp mApp;
    private readonly RotatingFile? mFile;
    private readonly List<AnalyticsEntry> mQueue = [];
    private bool mSending;
    private bool mFileProblemReported;

    public Analytics(KaudiApp app, RotatingFile? file)
    {
        mApp = app;
        mFile = file;
    }

    /// <summary>The token of the signed-in player for the web service, null while signed out; set by the online sign-in.</summary>
    public Func<string?> accessToken { get; set; } = () => null;

    /// <summary>Whether anything is recorded; a stored setting, on unless the player switched it off.</summary>
    public bool enabled
    {
        get => SettingsKeys.Analytics.Read(mApp.Prefs);
        set
        {
            SettingsKeys.Analytics.Write(mApp.Prefs, value);
            if (!value)
            {
                mQueue.Clear();
            }
        }
    }

    /// <summary>Entries waiting to be sent.</summary>
    public int queuedCount => mQueue.Count;

    /// <summary>Entries the web service has taken so far in this run.</summary>
    public int sentCount { get; private set; }

    public void LogScreen(string screen) => Log(new AnalyticsEntry(AnalyticsEntry.SCREEN, "", screen, null, null, Now()));

    public void LogEvent(string category, string action, string? label = null, long? value = null) =>
        Log(new AnalyticsEntry(AnalyticsEntry.EVENT, category, action, label, value, Now()));

    /// <summary>Sends a batch of the waiting entries now, if signed in and no batch is on its way.</summary>
    public void Flush()
    {
        if (mSending || mQueue.Count == 0 || accessToken() is not { } token)
        {
            return;
        }

        var batch = mQueue.Take(BATCH_SIZE).ToList();
        mQueue.RemoveRange(0, batch.Count);
        mSending = true;
        var body = JsonSerializer.Serialize(new AnalyticsBatch(batch), ServiceJson.Default.AnalyticsBatch);
        mApp.Services.Http.PostJson(mApp.GameManager.serviceAddress + ANALYTICS_PATH, body, token, result =>
        {
            mSending = false;
            if (!result.Succeeded)
            {
                mQueue.InsertRange(0, batch);
                Trim();
                return;
            }

            sentCount += batch.Count;
            if (mQueue.Count >= BATCH_SIZE)
            {
                Flush();
            }
        });
    }

    private DateTimeOffset Now() => mApp.Services.WallClock.GetUtcNow();

    private void Log(AnalyticsEntry entry)
    {
        if (!enabled)
        {
            return;
        }

        if (mFile is not null && !mFile.Append(JsonSerializer.Serialize(entry, ServiceJson.Default.AnalyticsEntry)) && !mFileProblemReported)
        {
            mFileProblemReported = true;
            Error.Report("Analytics", "Log", "analytics-file-unwritable", false);
        }

        if (accessToken() is null)
        {
            return;
        }

        mQueue.Add(entry);
        Trim();
        if (mQueue.Count >= BATCH_SIZE || (entry.Time - mQueue[0].Time).TotalSeconds >= BATCH_MAX_AGE_SECONDS)
        {
            Flush();
        }
    }

    private void Trim()
    {
        if (mQueue.Count > MAX_QUEUED)
        {
            mQueue.RemoveRange(0, mQueue.Count - MAX_QUEUED);
        }
    }
}
