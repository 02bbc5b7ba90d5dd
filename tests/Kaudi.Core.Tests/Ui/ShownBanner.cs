/*
 * Supplies layout tests with a banner whose state is constant; its methods do nothing, so a test
 * must raise the visibility event itself.
 */
using Kaudi.Core.Services;

namespace Kaudi.Core.Tests.Ui;

/// <summary>An advertising banner of a fixed height, always shown.</summary>
internal sealed class ShownBanner(float height) : IAds
{
    public bool bannerVisible => true;

    public bool IsBannerLoading => false;

    public float BannerHeight => height;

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
