namespace Kaudi.Core.Services;

/// <summary>Banner and interstitial advertisements.</summary>
public interface IAds
{
    bool bannerVisible { get; }

    /// <summary>Height of the banner in screen pixels.</summary>
    float BannerHeight { get; }

    void ShowBanner();

    void LoadInterstitial();

    void ShowInterstitial();
}
