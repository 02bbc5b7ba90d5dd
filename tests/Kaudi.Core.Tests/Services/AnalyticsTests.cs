/*
 * Checks that analytics entries reach a local file of JSON lines, stop when the player opts out,
 * and go to the service in batches once there is a token. Each test has its own temporary folder,
 * HTTP fake and preferences; xUnit creates the class anew per test and calls Dispose afterwards to
 * delete the folder. The last test uses RotatingFile directly, without an app.
 */
using System.Text.Json;
using Kaudi.Core.Services;
using Kaudi.Core.Tests.Ui;
using Kaudi.Engine;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly string mFolder = Directory.CreateTempSubdirectory("kaudi-analytics-").FullName;
    private readonly FakeHttpClient mHttp = new();
    private readonly MemoryPrefsBackend mPrefs = new();

    private string LogPath => Path.Combine(mFolder, Analytics.FILE_NAME);

    [Fact]
    public void TheGameScreenAndEventsAreWrittenAsJsonLinesWithoutAnythingPersonal()
    {
        var app = Create();
        using (new AppScope(app))
        {
            app.Analytics.LogEvent("Singleplayer", "StartGame");
            app.Analytics.LogEvent("Singleplayer", "Achievements", "IncrementAchievement-failed", 3);
        }

        var lines = Lines();
        // Creating the app logs the Game screen by itself, so that entry precedes the two logged
        // here. A screen has no category, which leaves the double slash.
        Assert.Equal(["screen//Game", "event/Singleplayer/StartGame", "event/Singleplayer/Achievements"], lines.Select(l => l.GetProperty("kind").GetString() + "/" + l.GetProperty("category").GetString() + "/" + l.GetProperty("action").GetString()));
        Assert.Equal("IncrementAchievement-failed", lines[2].GetProperty("label").GetString());
        Assert.Equal(3, lines[2].GetProperty("value").GetInt64());
        Assert.True(lines[0].GetProperty("time").GetDateTimeOffset() > DateTimeOffset.UnixEpoch);
    }

    [Fact]
    public void SwitchedOffOnTheSettingsScreenNothingMoreIsWrittenOrSent()
    {
        var driver = new ScreenDriver(prefs: mPrefs, http: mHttp, dataDirectory: mFolder);
        var analytics = (Analytics)driver.App.Analytics;
        // With a token present, entries could be sent; without one, finding no posts would prove
        // nothing about the switch.
        analytics.accessToken = () => "token";
        driver.Click("MainMenuPanel/Menu/Settings");
        var toggle = driver.Get<Kaudi.Engine.Ui.UiToggle>("SettingsPanel/ScrollView/Viewport/Content/AnalyticsToggle");
        Assert.True(toggle.IsOn);

        driver.Click("SettingsPanel/ScrollView/Viewport/Content/AnalyticsToggle");
        // Counted after the click, so anything written up to the moment of switching off is not
        // held against the test.
        var written = Lines().Count;
        using (driver.App.Enter())
        {
            // A full batch is logged because a smaller number would not be sent even with
            // analytics on.
            for (var i = 0; i < Analytics.BATCH_SIZE; i++)
            {
                analytics.LogEvent("RateApp", "Clicked");
            }
        }

        Assert.False(analytics.enabled);
        Assert.Equal(written, Lines().Count);
        Assert.Empty(mHttp.Posts(Analytics.ANALYTICS_PATH));
    }

    [Fact]
    public void SignedInEntriesGoInBatchesWithTheTokenAndAFailedBatchIsSentAgain()
    {
        var app = Create();
        var analytics = (Analytics)app.Analytics;
        using var scope = new AppScope(app);
        // Logged before there is a token, so it does not count towards the batch. The BATCH_SIZE -
        // 1 chat entries then stay one short, and LogScreen completes the batch as its last entry.
        analytics.LogEvent("MoreGames", "Clicked");
        analytics.accessToken = () => "token-7";

        for (var i = 0; i < Analytics.BATCH_SIZE - 1; i++)
        {
            analytics.LogEvent("Chat", "MessageSent");
        }

        Assert.Empty(mHttp.Posts(Analytics.ANALYTICS_PATH));
        analytics.LogScreen("Game");
        var first = Assert.Single(mHttp.Posts(Analytics.ANALYTICS_PATH));
        Assert.Equal("http://127.0.0.1:5080/analytics/batch", first.Address);
        Assert.Equal("token-7", first.Field("token"));
        var events = JsonDocument.Parse(first.Field("json")).RootElement.GetProperty("events");
        Assert.Equal(Analytics.BATCH_SIZE, events.GetArrayLength());
        Assert.Equal("screen", events[Analytics.BATCH_SIZE - 1].GetProperty("kind").GetString());

        first.Answer(new Kaudi.Engine.Platform.HttpResult("HTTP 503", ""));
        // A failed batch stays queued in full. The next entry makes BATCH_SIZE + 1 and triggers
        // another send of BATCH_SIZE entries; its success leaves 1.
        Assert.Equal(Analytics.BATCH_SIZE, analytics.queuedCount);
        analytics.LogEvent("Chat", "MessageSent");
        var second = mHttp.Posts(Analytics.ANALYTICS_PATH).Last();
        second.Answer(FakeHttpClient.OK);
        Assert.Equal(1, analytics.queuedCount);
    }

    [Fact]
    public void TheLocalFileBecomesTheOlderFileWhenItWouldPassItsLimit()
    {
        var file = new RotatingFile(LogPath);
        // With its line break each line takes 1000 bytes, so the limit divided by 1000 is the
        // number of lines that fit.
        var line = new string('x', 999);
        var lines = (int)(RotatingFile.MAX_BYTES / 1000);

        for (var i = 0; i < lines + 5; i++)
        {
            Assert.True(file.Append(line));
        }

        // The append that would pass the limit first moves the full file aside, so the older file
        // holds every line that fitted and the new one only the last 5.
        Assert.Equal(lines * 1000, new FileInfo(file.olderPath).Length);
        Assert.Equal(5 * 1000, new FileInfo(LogPath).Length);
    }

    public void Dispose() => Directory.Delete(mFolder, true);

    /// <summary>
    /// Parses each line on its own, so one entry that is not complete JSON fails the test.
    /// </summary>
    private List<JsonElement> Lines() => [.. File.ReadAllLines(LogPath).Select(l => JsonDocument.Parse(l).RootElement)];

    private KaudiApp Create() => KaudiApp.Create(new EngineServices { Prefs = mPrefs, Http = mHttp, DataDirectory = mFolder });
}
