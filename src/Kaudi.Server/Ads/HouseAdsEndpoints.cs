/*
 * Answers with both ads in one reply, built per request from an options snapshot, so settings
 * reloaded at run time reach later requests without a restart.
 */
using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Microsoft.Extensions.Options;

namespace Kaudi.Server.Ads;

public static class HouseAdsEndpoints
{
    public static void MapHouseAds(this IEndpointRouteBuilder app)
    {
        app.MapGet(ServicePaths.HOUSE_ADS, (IOptionsSnapshot<HouseAdsSettings> settings) =>
            new HouseAds(settings.Value.Banner.ToAd(), settings.Value.Interstitial.ToAd()))
            .RequireRateLimiting(RateLimitPolicies.CLIENT);
    }
}
