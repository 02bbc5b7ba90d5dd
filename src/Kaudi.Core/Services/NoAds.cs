/*
 * Answers IAds with constants and empty methods, so callers can show or load unconditionally and
 * reserve 0 pixels for a banner.
 */
namespace Kaudi.Core.Services;

/// <summary>No advertising: no banner is ever shown.</summary>
public sealed class NoAds : IAds
{
    public bool bannerVisible => false;

    public bool IsBannerLoading => false;

    public float BannerHeight => 0;

    public void ShowBanner()
    {
    }

    public void ReloadBanner()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }
}
