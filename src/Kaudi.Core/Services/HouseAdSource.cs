using System.Text.Json;

namespace Kaudi.Core.Services;

/// <summary>
/// House advertisements from the maker's web service ("/ads/house"); while the service cannot be
/// reached the built-in ones are shown. An answer that does not parse counts as a failed load.
/// </summary>
public sealed class HouseAdSource(KaudiApp app) : IAdSource
{
    public const string ADS_PATH = "/ads/house";

    public void LoadBanner(Action<HouseAd?> done) => Load(ads => ads.Banner, HouseAd.BuiltInBanner, done);

    public void LoadInterstitial(Action<HouseAd?> done) => Load(ads => ads.Interstitial, HouseAd.BuiltInInterstitial, done);

    private void Load(Func<HouseAdSet, HouseAd?> pick, HouseAd builtIn, Action<HouseAd?> done)
    {
        app.Services.Http.Get(app.GameManager.serviceAddress + ADS_PATH, result =>
        {
            if (!result.Succeeded)
            {
                done(builtIn);
                return;
            }

            done(Parse(result.Body) is { } ads ? Valid(pick(ads)) : null);
        });
    }

    private static HouseAdSet? Parse(string body)
    {
        try
        {
            return JsonSerializer.Deserialize(body, ServiceJson.Default.HouseAdSet);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static HouseAd? Valid(HouseAd? ad) =>
        ad is { Id: not null, Title: not null, Body: not null, Background: not null, Foreground: not null, ActionText: not null } ? ad : null;

    internal sealed record HouseAdSet(HouseAd? Banner, HouseAd? Interstitial);
}
