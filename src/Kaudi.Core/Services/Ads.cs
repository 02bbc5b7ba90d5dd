using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>
/// The advertising manager: a banner at the bottom for the whole run and at most one interstitial
/// per request, from the house-ads provider. Failed loads are tried again after
/// <see cref="AD_LOAD_TRY_DELAY"/>. No interstitial covers a multiplayer game while it runs.
/// </summary>
public sealed class Ads : IAds
{
    public const float AD_LOAD_TRY_DELAY = 30f;
    public const string PREF_INTERSTITIAL_LOAD_TIME = "a_iallt";
    public const double INTERSTITIAL_MAX_AGE_MINUTES = 30;
    public const double INTERSTITIAL_MIN_RUN_SECONDS = 1800;

    private readonly KaudiApp mApp;
    private bool mBannerRequested;
    private bool mInterstitialRequested;
    private Sequence? mBannerRetry;
    private Sequence? mInterstitialRetry;

    public Ads(KaudiApp app, IAdSource source)
    {
        mApp = app;
        provider = new HouseAds(app, this, source);
    }

    public static Ads? Instance => KaudiApp.Current.Ads as Ads;

    /// <summary>The one provider of banner and interstitial.</summary>
    public HouseAds provider { get; }

    public bool bannerVisible => provider.isBannerVisible;

    public bool IsBannerVisible => provider.isBannerVisible;

    public bool IsBannerLoaded => provider.isBannerLoaded;

    public bool IsBannerLoading => provider.isBannerLoading;

    public bool IsInterstitialLoaded => provider.isInterstitialLoaded;

    public float BannerHeight => provider.bannerHeight;

    public bool ShowBannerWhenReady
    {
        get => provider.showBannerWhenReady;
        set => provider.showBannerWhenReady = value;
    }

    /// <summary>When the app starts: the banner is loaded and shown once it is ready.</summary>
    public void Start()
    {
        ShowBannerWhenReady = true;
        LoadBanner();
    }

    public void LoadBanner()
    {
        mBannerRequested = true;
        provider.LoadBanner();
    }

    public void ShowBanner()
    {
        if (provider.isBannerLoaded)
        {
            provider.ShowBanner();
            return;
        }

        ShowBannerWhenReady = true;
        if (!provider.isBannerLoading)
        {
            LoadBanner();
        }
    }

    public void HideBanner()
    {
        ShowBannerWhenReady = false;
        if (provider.isBannerVisible)
        {
            provider.HideBanner();
        }
    }

    /// <summary>After a banner was requested: a new banner replaces it, shown when loaded.</summary>
    public void ReloadBanner()
    {
        if (!mBannerRequested)
        {
            return;
        }

        provider.DestroyBanner();
        LoadBanner();
    }

    /// <summary>Requests an interstitial and notes the time of the request.</summary>
    public void LoadInterstitial()
    {
        mInterstitialRequested = true;
        provider.LoadInterstitial();
        var fileTime = mApp.Services.WallClock.GetUtcNow().ToFileTime();
        SettingsKeys.InterstitialLoadTime.Write(mApp.Prefs, fileTime.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Uses up the request: shows the interstitial when it has loaded, except over a running
    /// multiplayer game, whose turns go on on the other devices.
    /// </summary>
    public void ShowInterstitial()
    {
        if (!mInterstitialRequested)
        {
            return;
        }

        mInterstitialRequested = false;
        var game = mApp.GameController;
        var multiplayerRunning = game.gameType == GameController.GameType.Multiplayer && game.gameState == GameController.GameState.Running;
        if (provider.isInterstitialLoaded && !multiplayerRunning)
        {
            provider.ShowInterstitial();
        }
    }

    /// <summary>Back in front: an interstitial loaded long ago in a long run is loaded afresh.</summary>
    public void OnApplicationResume()
    {
        if (!provider.isInterstitialLoaded)
        {
            return;
        }

        var stored = SettingsKeys.InterstitialLoadTime.Read(mApp.Prefs);
        if (stored.Length == 0)
        {
            return;
        }

        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fileTime))
        {
            Error.Report("Ads", "OnApplicationPause", "fileTime-parse-error", false);
            return;
        }

        var age = mApp.Services.WallClock.GetUtcNow().ToFileTime() - fileTime;
        if (age < 0)
        {
            Error.Report("Ads", "OnApplicationPause", "time-span-is-negative", false);
            return;
        }

        if (TimeSpan.FromTicks(age).TotalMinutes >= INTERSTITIAL_MAX_AGE_MINUTES && mApp.Clock.realtimeSinceStartup > INTERSTITIAL_MIN_RUN_SECONDS)
        {
            LoadInterstitial();
        }
    }

    public void DestroyAds()
    {
        mApp.Sequencer.StopAll(this);
        provider.DestroyBanner();
        provider.DestroyInterstitial();
    }

    public void DestroyInterstitial() => provider.DestroyInterstitial();

    public void BannerFailedToLoad() => mBannerRetry = Retry(mBannerRetry, LoadBanner);

    public void InterstitialFailedToLoad() => mInterstitialRetry = Retry(mInterstitialRetry, () => provider.LoadInterstitial());

    private Sequence Retry(Sequence? pending, Action load)
    {
        mApp.Sequencer.Stop(pending);
        return mApp.Sequencer.Start(After(AD_LOAD_TRY_DELAY, load), this);
    }

    private static IEnumerator<Wait> After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
