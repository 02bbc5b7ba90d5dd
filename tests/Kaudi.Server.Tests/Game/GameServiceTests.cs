/*
 * Runs the game's app without a player and checks that reports, feedback, ads and analytics travel
 * between it and a real server process. Prefs puts the service's addresses into in-memory
 * preferences, Create builds an app on them, and Pump ticks frames until a condition holds,
 * because requests finish in the background while frames run. Results are read from the app's own
 * state or from the server's listings.
 */
using System.Diagnostics;
using Kaudi.Core;
using Kaudi.Core.Services;
using Kaudi.Desktop.Net;
using Kaudi.Engine;
using Kaudi.Engine.Storage;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Game;

using Ads = Kaudi.Core.Services.Ads;
using Analytics = Kaudi.Core.Services.Analytics;

/// <summary>The game's own clients of the service, over real HTTP, against the server process on loopback.</summary>
public sealed class GameServiceTests(ServerFixture fixture) : IClassFixture<ServerFixture>, IDisposable
{
    private static readonly TimeSpan LIMIT = TimeSpan.FromSeconds(60);

    /// <summary>
    /// xUnit builds a new instance of the class for a test and disposes it afterwards, so the apps
    /// made within one test share this client and other tests do not.
    /// </summary>
    private readonly NetHttpClient mHttp = new(TimeSpan.FromSeconds(60));

    private ServerProcess Server => fixture.Server;

    [Fact]
    public async Task AReportAndAFeedbackMadeInTheGameReachTheDatabase()
    {
        // The random marker tells this test's rows from those that other tests leave in the shared
        // server's database.
        var marker = Guid.NewGuid().ToString("N");
        var app = Create(Prefs(ServiceAddress()));
        // Waits until the app sees a connection, so that the report can go out at once and need
        // not be kept.
        Pump(app, () => app.GameManager.isInternetConnection);

        using (app.Enter())
        {
            Error.Report("GameController", "GetNextPlayer", "no-next-player-" + marker, false);
            app.FeedbackUI.Show();
            ((Kaudi.Engine.Ui.UiInputField)app.Canvas.Find("FeedbackPanel/Dialog/FeedbackInputField")!).Text = "feedback " + marker;
            app.FeedbackUI.SendFeedback();
        }

        Pump(app, () => app.Toast.text == GameManager.FEEDBACK_SENT_TEXT);
        Assert.Empty(app.GameManager.unsentErrors.Records);
        Assert.Contains("GameController.GetNextPlayer: no-next-player-" + marker, await Server.List("reports"), StringComparison.Ordinal);
        Assert.Contains("<>: feedback " + marker, await Server.List("feedback"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ReportsKeptWhileTheServiceWasAwayAreResentOnceWhenItAnswers()
    {
        var marker = Guid.NewGuid().ToString("N");
        // The test starts no server on this port, so the report cannot be delivered and has to be
        // kept.
        var prefs = Prefs("http://127.0.0.1:" + FreePort.Next());
        var away = Create(prefs);
        using (away.Enter())
        {
            Error.Report("Board", "Show", "board-missing-" + marker, false);
        }

        Pump(away, () => away.GameManager.unsentErrors.Records.Count == 1);
        // The kept report lives in the same preferences. They are therefore copied whole, with
        // only the two addresses replaced, so that the next app finds both the report and a
        // service that answers.
        var stored = prefs.Read();
        prefs.Write(new Dictionary<string, PrefValue>(stored)
        {
            [GameManager.SERVICE_ADDRESS] = PrefValue.Of(ServiceAddress()),
            [GameManager.INTERNET_TEST_ADDRESS] = PrefValue.Of(ServiceAddress() + "/health"),
        });

        var back = Create(prefs);
        // Only the new app is ticked from here on, and the empty list counts only once the
        // connection is up.
        Pump(back, () => back.GameManager.isInternetConnection && back.GameManager.unsentErrors.Records.Count == 0);

        var listing = await Server.List("reports");
        // Exactly one line may carry the marker and the resend mark; a second delivery would make
        // two and fail.
        Assert.Single(listing.Split('\n'), line => line.Contains("board-missing-" + marker + "  [resend]", StringComparison.Ordinal));
        // A new store over the same backend reads what was persisted, not what the app holds in
        // memory.
        Assert.Equal("", new PrefsStore(prefs).Load(UnsentErrorStore.PREF_KEY, ""));
    }

    [Fact]
    public async Task TheServiceServesTheBannerAndTheInterstitialAndTakesAnalyticsBatches()
    {
        var tokens = await TestAccounts.Register(Server);
        var app = Create(Prefs(ServiceAddress()));
        app.StartHouseAds();
        var ads = (Ads)app.Ads;
        Pump(app, () => ads.bannerVisible);
        using (app.Enter())
        {
            ads.LoadInterstitial();
        }

        Pump(app, () => ads.IsInterstitialLoaded);
        using (app.Enter())
        {
            ads.ShowInterstitial();
            var analytics = (Analytics)app.Analytics;
            // Nothing here signs the app in, and the service refuses analytics without a token, so
            // one is lent from an account registered over HTTP.
            analytics.accessToken = () => tokens.AccessToken;
            // Logs exactly one batch, so that the sent count can reach BATCH_SIZE with nothing
            // left in the queue.
            for (var i = 0; i < Analytics.BATCH_SIZE; i++)
            {
                analytics.LogEvent("Singleplayer", "StartGame");
            }
        }

        Assert.Equal("कौड़ी ऑनलाइन", ads.provider.banner.Get<Kaudi.Engine.Ui.UiText>("Title").Text);
        Assert.Equal("दोस्तों को बुलाएँ", ads.provider.interstitial.Get<Kaudi.Engine.Ui.UiText>("Card/Title").Text);
        Assert.True(ads.provider.isInterstitialShowing);
        var sent = (Analytics)app.Analytics;
        Pump(app, () => sent.sentCount == Analytics.BATCH_SIZE);
        Assert.Equal(0, sent.queuedCount);
    }

    public void Dispose() => mHttp.Dispose();

    private static MemoryPrefsBackend Prefs(string service)
    {
        var prefs = new MemoryPrefsBackend();
        prefs.Write(new Dictionary<string, PrefValue>
        {
            [GameManager.SERVICE_ADDRESS] = PrefValue.Of(service),
            [GameManager.INTERNET_TEST_ADDRESS] = PrefValue.Of(service + "/health"),
        });
        return prefs;
    }

    /// <summary>Runs frames in real time until the condition holds; fails after the limit.</summary>
    private static void Pump(KaudiApp app, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < LIMIT, "the condition did not come true within " + LIMIT);
            // The pause gives requests real time to finish. A round sleeps for about 10 ms but
            // moves the game on by 1/60 s, about 16.7 ms, so game time does not keep step with the
            // limit, which is measured in real time.
            Thread.Sleep(10);
            app.Tick(1f / 60);
        }
    }

    /// <summary>
    /// The trailing slash is cut so that appending "/health" does not give a double slash.
    /// </summary>
    private string ServiceAddress() => Server.Address.ToString().TrimEnd('/');

    private KaudiApp Create(MemoryPrefsBackend prefs) => KaudiApp.Create(new EngineServices { Prefs = prefs, Http = mHttp });
}
