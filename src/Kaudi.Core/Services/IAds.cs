namespace Kaudi.Core.Services;

/// <summary>Banner and interstitial advertisements.</summary>
public interface IAds
{
    bool bannerVisible { get; }

    /// <summary>A banner is being loaded.</summary>
    bool IsBannerLoading { get; }

    /// <summary>Height of the banner in screen pixels.</summary>
    float BannerHeight { get; }

    void ShowBanner();

    /// <summary>Replaces the banner with a new one for the new screen orientation.</summary>
    void ReloadBanner();

    void LoadInterstitial();

    void ShowInterstitial();
}
