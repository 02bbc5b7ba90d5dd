/*
 * Checks how ads are requested, shown, retried and replaced, with no network and no real clock.
 * Create builds an app around a PendingAds source, which keeps each done callback until the test
 * answers it, so a test decides when a load ends and how. Two clocks move separately: app.Advance
 * runs game time, and mWallClock.Now stands still until a test sets it. Code that calls ads
 * directly needs an open AppScope, since the one in Create ends when that method returns. The last
 * theory leaves Ads out and drives HouseAdSource through a fake HTTP client.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Tests.Services;

public class AdsTests
{
    private static readonly HouseAd BANNER = new("b1", "Title", "Body", "#204060", "#FFFFFF", "Go");
    private static readonly HouseAd INTERSTITIAL = new("i1", "Big", "Play more", "#402060", "#FFFFFF", "Play");

    private readonly PendingAds mSource = new();
    private readonly ManualWallClock mWallClock = new();

    /// <summary>
    /// The rows with a dpi of 0 pin the answer when no density is known: 640 by 400 gives 32, 1280
    /// by 720 gives 50 and 1920 by 1200 gives 90, so the calculation must cope with a zero density.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 440, 50)]
    [InlineData(800, 480, 240, 32)]
    [InlineData(1920, 1080, 420, 50)]
    [InlineData(1920, 1200, 240, 90)]
    [InlineData(600, 1000, 0, 50)]
    [InlineData(640, 400, 0, 32)]
    [InlineData(1280, 720, 0, 50)]
    [InlineData(1920, 1200, 0, 90)]
    public void TheBannerIsLowOnPhonesAndSmallScreensAndTallOnLargeOnes(int width, int height, float dpi, int expected)
    {
        Assert.Equal(expected, HouseAds.BannerTypeHeight(width, height, dpi));
    }

    [Fact]
    public void AtStartTheBannerLoadsAndIsShownAboveWhichEveryScreenKeepsItsBottom()
    {
        var (app, ads, heard) = Create();

        // Create has already called Start, which makes this one request; until it is answered the
        // banner takes up no height.
        Assert.Equal(1, mSource.BannerLoads);
        Assert.True(ads.IsBannerLoading);
        Assert.Equal(0, ads.BannerHeight);
        mSource.AnswerBanner(app, BANNER);

        Assert.Equal([true], heard);
        Assert.True(ads.provider.banner.ActiveInHierarchy);
        Assert.Equal("Title", ads.provider.banner.Get<Kaudi.Engine.Ui.UiText>("Title").Text);
        Assert.Equal(HouseAds.BANNER_HEIGHT_UNDER_720, ads.BannerHeight);
        // The offset is in canvas units, so the banner height is divided by the canvas scale. The
        // bottom of the menu then rests at 250 plus that offset.
        Assert.Equal(ads.BannerHeight / app.UIController.canvasScaler, app.UIController.bannerOffset.Y, 3);
        Assert.Equal(250 + app.UIController.bannerOffset.Y, app.Canvas.Find("MainMenuPanel/Bottom")!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void AFailedBannerLoadLeavesNoRoomForItAndIsTriedAgainAfterThirtySeconds()
    {
        var (app, ads, heard) = Create();
        // A null ad is how a source reports that a load failed.
        mSource.AnswerBanner(app, null);

        Assert.False(ads.bannerVisible);
        Assert.Equal(0, app.UIController.bannerOffset.Y);
        // Stops half a second before the retry is due, then goes half a second past it, so a retry
        // that comes too early fails as well as one that never comes.
        app.Advance(Ads.AD_LOAD_TRY_DELAY - 0.5f);
        Assert.Equal(1, mSource.BannerLoads);
        app.Advance(1);
        Assert.Equal(2, mSource.BannerLoads);
        mSource.AnswerBanner(app, BANNER);
        // Only the later success is heard; the failed load raised no visibility event, because
        // nothing had been shown.
        Assert.Equal([true], heard);
    }

    [Fact]
    public void TurningTheScreenReplacesAShownBannerHidingItFirst()
    {
        var screen = new FixedScreen(1280, 720, 160);
        var (app, ads, heard) = Create(screen);
        mSource.AnswerBanner(app, BANNER);

        (screen.Width, screen.Height) = (720, 1280);
        // The new screen size is noticed only while frames run, so a short advance is needed
        // before the replacement can be seen.
        app.Advance(0.25f);

        // The false must come before the new ad arrives, so listeners give back the old banner's
        // room while the second load is still open.
        Assert.Equal([true, false], heard);
        Assert.Equal(2, mSource.BannerLoads);
        Assert.True(ads.IsBannerLoading);
        mSource.AnswerBanner(app, BANNER);
        Assert.Equal([true, false, true], heard);
    }

    [Fact]
    public void ALoadThatEndsAfterItsBannerWasReplacedIsIgnored()
    {
        var (app, ads, heard) = Create();
        using (new AppScope(app))
        {
            // The first load is still unanswered here, so this leaves two open requests, of which
            // only the second counts.
            ads.ReloadBanner();
        }

        // Index 0 answers the outdated first request with a failure. Had it been accepted, it
        // would have ended the loading state and planned a retry.
        mSource.AnswerBanner(app, null, 0);
        Assert.Equal(2, mSource.BannerLoads);
        Assert.True(ads.IsBannerLoading);
        // Passing the retry delay shows that the outdated failure planned nothing: the count stays
        // at 2.
        app.Advance(Ads.AD_LOAD_TRY_DELAY + 1);
        Assert.Equal(2, mSource.BannerLoads);
        Assert.Empty(heard);
    }

    [Fact]
    public void TheFirstPlayerToFinishUsesUpTheGamesInterstitialEvenWhenItHadNotLoaded()
    {
        var (app, ads, _) = Create();
        using var scope = new AppScope(app);
        ads.LoadInterstitial();

        // Nothing has loaded yet, but this call still uses up the game's one chance. The second
        // call therefore shows nothing, although the ad has arrived by then.
        ads.ShowInterstitial();
        mSource.AnswerInterstitial(app, INTERSTITIAL);
        ads.ShowInterstitial();

        Assert.True(ads.IsInterstitialLoaded);
        Assert.False(ads.provider.isInterstitialShowing);
        // Asking for a load again gives the next game its chance, and the interstitial already
        // loaded is the one shown.
        ads.LoadInterstitial();
        ads.ShowInterstitial();
        Assert.True(ads.provider.isInterstitialShowing);
        Assert.True(app.GameController.InputLock.IsHeld);
        // The load time is stored as a Windows file time in culture-independent digits. The manual
        // clock has not moved since the load, so the value can be compared exactly.
        Assert.Equal(mWallClock.GetUtcNow().ToFileTime().ToString(System.Globalization.CultureInfo.InvariantCulture), app.Prefs.Load(Ads.PREF_INTERSTITIAL_LOAD_TIME, ""));
        // A null result means the click went through; closing the card must also release the input
        // lock taken when it was shown.
        Assert.Null(app.Canvas.TryClick("AdInterstitial/Card/CloseButton"));
        Assert.False(ads.provider.isInterstitialShowing);
        Assert.False(app.GameController.InputLock.IsHeld);
    }

    [Fact]
    public void NoInterstitialCoversARunningMultiplayerGame()
    {
        var (app, ads, _) = Create();
        using var scope = new AppScope(app);
        // Type and state are set directly, without a match. The ad is loaded, so the running
        // multiplayer game is the only thing left to hold it back.
        app.GameController.gameType = GameController.GameType.Multiplayer;
        app.GameController.gameState = GameController.GameState.Running;
        ads.LoadInterstitial();
        mSource.AnswerInterstitial(app, INTERSTITIAL);

        ads.ShowInterstitial();

        Assert.False(ads.provider.isInterstitialShowing);
    }

    [Fact]
    public void AFailedInterstitialLoadIsTriedAgainAfterThirtySeconds()
    {
        var (app, ads, _) = Create();
        using (new AppScope(app))
        {
            ads.LoadInterstitial();
        }

        mSource.AnswerInterstitial(app, null);
        app.Advance(Ads.AD_LOAD_TRY_DELAY + 0.5f);

        Assert.Equal(2, mSource.InterstitialLoads);
    }

    /// <summary>
    /// A reload needs both an old ad and a long run: 31 minutes with 4000 seconds loads twice,
    /// while 31 minutes with 1000 seconds, or 20 minutes with 4000, stays at one load. An
    /// unreadable or future load time is reported and causes no reload.
    /// </summary>
    [Theory]
    [InlineData("not-a-number", 0, 4000, "fileTime-parse-error", 1)]
    [InlineData(null, -10, 4000, "time-span-is-negative", 1)]
    [InlineData(null, 31, 4000, null, 2)]
    [InlineData(null, 31, 1000, null, 1)]
    [InlineData(null, 20, 4000, null, 1)]
    public void BackInFrontAnOldInterstitialOfALongRunIsLoadedAgainAndABadStoredTimeReported(string? stored, int minutesAgo, float running, string? error, int loads)
    {
        var (app, ads, _) = Create();
        using var scope = new AppScope(app);
        app.Advance(running);
        // The clock is set back for the load and then restored, so the stored time is minutesAgo
        // old. With -10 the load is stamped 18:10 and the clock returns to 18:00, which gives a
        // negative age.
        mWallClock.Now = mWallClock.Now.AddMinutes(-minutesAgo);
        ads.LoadInterstitial();
        mSource.AnswerInterstitial(app, INTERSTITIAL);
        mWallClock.Now = mWallClock.Now.AddMinutes(minutesAgo);
        if (stored is not null)
        {
            app.Prefs.Save(Ads.PREF_INTERSTITIAL_LOAD_TIME, stored);
        }

        ads.OnApplicationResume();

        Assert.Equal(loads, mSource.InterstitialLoads);
        // SingleOrDefault throws on a second error, so this also checks that at most one was
        // reported.
        Assert.Equal(error, app.Errors.SingleOrDefault()?.Message);
        Assert.False(app.Toast.isShowing);
    }

    /// <summary>
    /// The built-in ad stands in only when the request itself fails. A reply with broken JSON, or
    /// with an ad that lacks fields, yields no ad.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"banner\":{\"id\":\"s1\",\"title\":\"T\",\"body\":\"B\",\"background\":\"#000000\",\"foreground\":\"#FFFFFF\",\"actionText\":\"A\"},\"interstitial\":null}", "s1")]
    [InlineData("connection refused", "", "built-in-banner")]
    [InlineData(null, "{ not json", null)]
    [InlineData(null, "{\"banner\":{\"id\":\"s1\"}}", null)]
    public void TheServiceServesTheAdsAndTheBuiltInOnesStandInWhileItCannotBeReached(string? error, string body, string? id)
    {
        var http = new FakeHttpClient();
        var app = KaudiApp.Create(new EngineServices { Http = http });
        using var scope = new AppScope(app);
        HouseAd? loaded = null;
        new HouseAdSource(app).LoadBanner(ad => loaded = ad);

        // Other requests may be waiting in the same client, so the ad request is picked out by its
        // path.
        var request = http.Waiting.Single(r => r.Address.EndsWith("/ads/house", StringComparison.Ordinal));
        Assert.Equal("http://127.0.0.1:5080/ads/house", request.Address);
        request.Answer(new HttpResult(error, body));

        Assert.Equal(id, loaded?.Id);
    }

    private (KaudiApp App, Ads Ads, List<bool> Heard) Create(FixedScreen? screen = null)
    {
        var app = KaudiApp.Create(new EngineServices { Screen = screen ?? new FixedScreen(1280, 720, 160), WallClock = mWallClock, Prefs = new MemoryPrefsBackend() });
        using var scope = new AppScope(app);
        var heard = new List<bool>();
        // The listener is added before Start so that no visibility event can be missed.
        EventHandler.onAdBannerVisibilityChanged += heard.Add;
        var ads = new Ads(app, mSource);
        app.Ads = ads;
        ads.Start();
        return (app, ads, heard);
    }

    /// <summary>
    /// Callbacks are kept after they are answered, so the counts are totals of loads requested and
    /// an index keeps pointing at the same request.
    /// </summary>
    private sealed class PendingAds : IAdSource
    {
        private readonly List<Action<HouseAd?>> mBanners = [];
        private readonly List<Action<HouseAd?>> mInterstitials = [];

        public int BannerLoads => mBanners.Count;

        public int InterstitialLoads => mInterstitials.Count;

        public void LoadBanner(Action<HouseAd?> done) => mBanners.Add(done);

        public void LoadInterstitial(Action<HouseAd?> done) => mInterstitials.Add(done);

        /// <summary>
        /// A negative index answers the newest request; an explicit one reaches an older request
        /// that has been replaced.
        /// </summary>
        public void AnswerBanner(KaudiApp app, HouseAd? ad, int index = -1)
        {
            // The callback runs game code, which needs the current app, and the caller may have no
            // scope open.
            using var scope = new AppScope(app);
            mBanners[index < 0 ? mBanners.Count - 1 : index](ad);
        }

        public void AnswerInterstitial(KaudiApp app, HouseAd? ad)
        {
            using var scope = new AppScope(app);
            mInterstitials[^1](ad);
        }
    }

    private sealed class ManualWallClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 23, 18, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
