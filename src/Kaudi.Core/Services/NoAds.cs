namespace Kaudi.Core.Services;

/// <summary>No advertising: no banner is ever shown.</summary>
public sealed class NoAds : IAds
{
    public bool bannerVisible => false;

    public float BannerHeight => 0;

    public void ShowBanner()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }
}
