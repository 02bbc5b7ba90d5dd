/*
 * Drives one banner view and one interstitial view, both built in the constructor and refilled for
 * each ad. A load passes a callback to the source; a good answer fills the banner or is kept for
 * the next ShowInterstitial, while null is reported to Ads. Each banner visibility change goes
 * through SetBannerVisible, which also places the view and raises the event. Generation counters
 * tie an answer to its load, so a newer load or a destroy makes earlier answers void. The
 * interstitial is shown and closed through the screen stack and holds the input lock meanwhile.
 */
using System.Globalization;
using System.Numerics;
using Kaudi.Core.Ui;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Services;

/// <summary>
/// The advertising provider of house ads: it loads them from its source, paints the banner at the
/// bottom of the screen and the interstitial over everything, and announces each change of the
/// banner's visibility. A load that ends after its banner was destroyed is ignored.
/// </summary>
public sealed class HouseAds : INavigationScreen
{
    /// <summary>
    /// Heights in density-independent pixels; the limits are inclusive, so a scaled height of
    /// exactly 400 can still get 32 and one of 720 gets 50.
    /// </summary>
    public const int BANNER_HEIGHT_UNDER_400 = 32;
    public const int BANNER_HEIGHT_UNDER_720 = 50;
    public const int BANNER_HEIGHT_OVER_720 = 90;

    private const float LARGE_DISPLAY_INCHES = 7;

    private readonly KaudiApp mApp;
    private readonly Ads mAds;
    private readonly IAdSource mSource;
    private readonly UiElement mBanner;
    private readonly UiElement mInterstitial;
    /// <summary>
    /// True from LoadBanner until DestroyBanner, even after a failed load; showing also needs
    /// mBannerLoaded.
    /// </summary>
    private bool mBannerCreated;
    private bool mBannerVisible;
    private bool mBannerLoaded;
    private bool mIsBannerLoading;
    /// <summary>
    /// Raised by each load and each destroy; a callback acts only if the number it captured is
    /// still current.
    /// </summary>
    private int mBannerGeneration;
    private HouseAd? mLoadedInterstitial;
    private bool mIsInterstitialLoading;
    private int mInterstitialGeneration;

    public HouseAds(KaudiApp app, Ads ads, IAdSource source)
    {
        mApp = app;
        mAds = ads;
        mSource = source;
        mBanner = BuildBanner();
        mInterstitial = BuildInterstitial();
        app.Canvas.Root.Add(mBanner);
        app.Canvas.Root.Add(mInterstitial);
        // A layout change can alter the screen size or canvas scale, so the banner is measured
        // again; PlaceBanner returns at once while it is hidden.
        app.UIController.LayoutChanged += PlaceBanner;
    }

    /// <summary>
    /// Remembers the last ShowBanner or HideBanner, so a call made during a load takes effect in
    /// BannerLoaded.
    /// </summary>
    public bool showBannerWhenReady { get; set; } = true;

    public bool isBannerVisible => mBannerVisible;

    public bool isBannerLoaded => mBannerLoaded;

    public bool isBannerLoading => mIsBannerLoading;

    public bool isInterstitialLoaded => mLoadedInterstitial is not null;

    public bool isInterstitialLoading => mIsInterstitialLoading;

    public bool isInterstitialShowing => mInterstitial.ActiveSelf;

    /// <summary>The interstitial's panel, on the screen stack while it is shown.</summary>
    public UiElement panel => mInterstitial;

    public UiElement banner => mBanner;

    public UiElement interstitial => mInterstitial;

    /// <summary>Screen pixels; 0 while no banner is visible.</summary>
    public float bannerHeight
    {
        get
        {
            if (!mBannerVisible)
            {
                return 0;
            }

            var screen = mApp.Screen;
            var dpi = screen.Dpi;
            var type = BannerTypeHeight(screen.Width, screen.Height, dpi);
            // Converts to pixels at 160 dpi per unit: a 1080 x 1920 screen at 420 dpi gets type
            // 50, so 50 * 2.625 = 131.25 pixels. With no known dpi the type counts as pixels.
            return dpi > 0 ? type * (dpi / 160) : type;
        }
    }

    /// <summary>
    /// The banner's height in density-independent pixels for a screen: phones in portrait and small
    /// screens get the low banners, large screens the tall one.
    /// </summary>
    public static int BannerTypeHeight(int width, int height, float dpi)
    {
        var portrait = height > width;
        if (dpi > 0)
        {
            // The casts make the squares float products, which cannot overflow as int products
            // could.
            var inches = MathF.Sqrt((width * (float)width) + (height * (float)height)) / dpi;
            var scaled = height / (dpi / 160);
            if (portrait && inches < LARGE_DISPLAY_INCHES)
            {
                return BANNER_HEIGHT_UNDER_720;
            }

            // Portrait screens under 7 inches have already returned, so this catches small
            // landscape or square ones: 1920 x 1080 at 480 dpi is 360 units high and about 4.6
            // inches, giving 32.
            if (scaled <= 400 && inches < LARGE_DISPLAY_INCHES)
            {
                return BANNER_HEIGHT_UNDER_400;
            }

            return scaled <= 720 ? BANNER_HEIGHT_UNDER_720 : BANNER_HEIGHT_OVER_720;
        }

        // Without a dpi neither inches nor units can be worked out, so raw pixels are compared
        // instead.
        if (portrait && height <= 1080)
        {
            return BANNER_HEIGHT_UNDER_720;
        }

        return height <= 400 ? BANNER_HEIGHT_UNDER_400 : height <= 720 ? BANNER_HEIGHT_UNDER_720 : BANNER_HEIGHT_OVER_720;
    }

    /// <summary>
    /// Leaves a visible banner on screen until the answer comes. The flags and generation are set
    /// before the source is called, so an answer given during the call is handled correctly.
    /// </summary>
    public void LoadBanner()
    {
        mBannerCreated = true;
        mBannerLoaded = false;
        mIsBannerLoading = true;
        var generation = ++mBannerGeneration;
        mSource.LoadBanner(ad =>
        {
            if (generation == mBannerGeneration)
            {
                BannerLoaded(ad);
            }
        });
    }

    public void ShowBanner()
    {
        showBannerWhenReady = true;
        if (mBannerCreated && mBannerLoaded)
        {
            SetBannerVisible(true);
        }
    }

    /// <summary>
    /// Keeps the loaded ad, so a later ShowBanner shows it without a new load.
    /// </summary>
    public void HideBanner()
    {
        showBannerWhenReady = false;
        if (mBannerCreated)
        {
            SetBannerVisible(false);
        }
    }

    /// <summary>
    /// Resets the state but keeps the view for the next LoadBanner; raising the generation drops an
    /// answer still on its way.
    /// </summary>
    public void DestroyBanner()
    {
        mBannerGeneration++;
        SetBannerVisible(false);
        mBannerCreated = false;
        mBannerLoaded = false;
        mIsBannerLoading = false;
    }

    /// <summary>
    /// An interstitial loaded earlier stays showable during the load, and also afterwards if the
    /// load fails.
    /// </summary>
    public void LoadInterstitial()
    {
        mIsInterstitialLoading = true;
        var generation = ++mInterstitialGeneration;
        mSource.LoadInterstitial(ad =>
        {
            if (generation == mInterstitialGeneration)
            {
                InterstitialLoaded(ad);
            }
        });
    }

    /// <summary>Shows the loaded interstitial over everything; each loaded one is shown once.</summary>
    public void ShowInterstitial()
    {
        if (mLoadedInterstitial is not { } ad)
        {
            return;
        }

        // Cleared before showing, so a second call returns above until another load succeeds.
        mLoadedInterstitial = null;
        Fill(mInterstitial.Get<UiElement>("Card"), ad);
        mApp.UIController.screens.Push(this);
        mInterstitial.SetAsLastSibling();
        mApp.GameController.InputLock.Take(this);
    }

    /// <summary>
    /// DestroyInterstitial calls this even when nothing is shown, so Pop and Release must accept a
    /// screen that is not there.
    /// </summary>
    public void CloseInterstitial()
    {
        mApp.UIController.screens.Pop(this);
        mApp.GameController.InputLock.Release(this);
    }

    public void OnBack() => CloseInterstitial();

    public void DestroyInterstitial()
    {
        mInterstitialGeneration++;
        CloseInterstitial();
        mLoadedInterstitial = null;
        mIsInterstitialLoading = false;
    }

    private static Color Parse(string hex, Color fallback)
    {
        var digits = hex.TrimStart('#');
        if (digits.Length != 6 || !int.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return fallback;
        }

        // Each cast keeps the lowest 8 bits: "#2E7D6B" gives 0x2E, 0x7D and 0x6B, that is 46, 125
        // and 107.
        return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }

    /// <summary>
    /// Works for banner and card alike because AdTexts gives both the same child names. The button
    /// swaps the two colours to stand out from the ad.
    /// </summary>
    private static void Fill(UiElement view, HouseAd ad)
    {
        var background = Parse(ad.Background, UiStyle.Card);
        var foreground = Parse(ad.Foreground, UiStyle.Text);
        view.Background = background;
        foreach (var name in new[] { "Title", "Body" })
        {
            var text = view.Get<UiText>(name);
            text.Text = name == "Title" ? ad.Title : ad.Body;
            text.Color = foreground;
        }

        var action = view.Get<UiButton>("Action");
        action.Background = foreground;
        action.Get<UiText>("Text").Text = ad.ActionText;
        action.Get<UiText>("Text").Color = background;
    }

    private static UiElement AdTexts(UiElement view, float titleSize, float bodySize)
    {
        view.Add(UiFactory.Text("Title", "", titleSize, true));
        view.Add(UiFactory.Text("Body", "", bodySize));
        view.Add(UiFactory.Button("Action", "", false, bodySize));
        return view;
    }

    private UiElement BuildBanner()
    {
        var view = AdTexts(new UiElement("AdBanner") { RaycastTarget = true }, UiStyle.SMALL_SIZE, UiStyle.SMALL_SIZE - 4);
        // Anchored along the whole bottom edge, so the width of 0 set in PlaceBanner means full
        // width.
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = new Vector2(1, 0);
        view.Pivot = new Vector2(0.5f, 0);
        view.Get<UiText>("Title").Alignment = TextAlignment.Left;
        view.Get<UiText>("Body").Alignment = TextAlignment.Left;
        view.SetActive(false);
        return view;
    }

    private UiElement BuildInterstitial()
    {
        var panel = new UiElement("AdInterstitial") { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        var card = AdTexts(panel.Add(new UiElement("Card") { CornerRadius = UiStyle.CORNER, RaycastTarget = true }), UiStyle.TITLE_SIZE, UiStyle.HEADING_SIZE - 8);
        card.At(0, 0, 900, 940);
        card.Get<UiText>("Title").Anchor(0.5f, 1).At(0, -120, 820, 140);
        card.Get<UiText>("Body").Anchor(0.5f, 0.5f).At(0, 20, 780, 360);
        card.Get<UiButton>("Action").Anchor(0.5f, 0).At(0, 110, 520, 130);
        card.Get<UiButton>("Action").Click += CloseInterstitial;
        var close = card.Add(UiFactory.Button("CloseButton", "बंद करें", false, UiStyle.SMALL_SIZE));
        close.Anchor(1, 1).At(-24, -24, 190, 80);
        close.Click += CloseInterstitial;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The banner spans the bottom of the screen, as high as <see cref="bannerHeight"/>.</summary>
    private void PlaceBanner()
    {
        if (!mBannerVisible)
        {
            return;
        }

        // Turns screen pixels into canvas units, in which the sizes below are given.
        var height = bannerHeight / mApp.UIController.canvasScaler;
        mBanner.SizeDelta = new Vector2(0, height);
        var margin = height * 0.2f;
        var title = mBanner.Get<UiText>("Title");
        title.AnchorMin = new Vector2(0, 0.5f);
        title.AnchorMax = new Vector2(0, 0.5f);
        title.Pivot = new Vector2(0, 0.5f);
        title.At(margin * 2, 0, height * 3, height);
        title.FontSize = height * 0.45f;
        var body = mBanner.Get<UiText>("Body");
        body.AnchorMin = new Vector2(0, 0.5f);
        body.AnchorMax = new Vector2(1, 0.5f);
        body.Pivot = new Vector2(0, 0.5f);
        // The negative width is taken off the stretched anchors: at height 100 the body starts at
        // 360 and is 720 narrower than the banner, leaving room for title and button.
        body.At((margin * 3) + (height * 3), 0, -((margin * 6) + (height * 6)), height);
        body.FontSize = height * 0.38f;
        var action = mBanner.Get<UiButton>("Action");
        action.Anchor(1, 0.5f).At(-margin * 2, 0, height * 2.6f, height - (2 * margin));
        action.CornerRadius = height * 0.2f;
        action.Get<UiText>("Text").FontSize = height * 0.36f;
        action.Get<UiText>("Text").Stretch();
    }

    private void BannerLoaded(HouseAd? ad)
    {
        if (ad is null)
        {
            mBannerLoaded = false;
            mIsBannerLoading = false;
            SetBannerVisible(false);
            mAds.BannerFailedToLoad();
            return;
        }

        // Must be set before ShowBanner, which does nothing while no banner is loaded.
        mBannerLoaded = true;
        mIsBannerLoading = false;
        Fill(mBanner, ad);
        if (showBannerWhenReady)
        {
            ShowBanner();
        }
        else
        {
            HideBanner();
        }
    }

    private void InterstitialLoaded(HouseAd? ad)
    {
        mIsInterstitialLoading = false;
        if (ad is null)
        {
            mAds.InterstitialFailedToLoad();
            return;
        }

        mLoadedInterstitial = ad;
    }

    private void SetBannerVisible(bool visible)
    {
        if (visible == mBannerVisible)
        {
            return;
        }

        // Set before PlaceBanner, which would otherwise return early, and before the event, so
        // listeners reading bannerHeight get the new value.
        mBannerVisible = visible;
        mBanner.SetActive(visible);
        if (visible)
        {
            mBanner.SetAsLastSibling();
            PlaceBanner();
        }

        EventHandler.OnAdBannerVisibilityChanged(visible);
    }
}
