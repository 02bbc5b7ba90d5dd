namespace Kaudi.Core.Services;

/// <summary>Where house advertisements come from; each load ends with an ad, or null when it failed.</summary>
public interface IAdSource
{
    void LoadBanner(Action<HouseAd?> done);

    void LoadInterstitial(Action<HouseAd?> done);
}
