/*
 * Delivers a banner and an interstitial together, both in the same HouseAd shape.
 */
namespace Kaudi.Contracts.Services;

public sealed record HouseAds(HouseAd Banner, HouseAd Interstitial);
