/*
 * Holds a complete pair of ads as defaults, so the service has something to show without any
 * configuration.
 */
namespace Kaudi.Server.Ads;

/// <summary>Section "HouseAds": the banner and the interstitial the service hands out.</summary>
public sealed class HouseAdsSettings
{
    public const string SECTION = "HouseAds";

    /// <summary>
    /// Sets no colours and so takes those of HouseAdSettings, while the interstitial replaces the
    /// background only.
    /// </summary>
    public HouseAdSettings Banner { get; set; } = new()
    {
        Id = "banner-online",
        Title = "कौड़ी ऑनलाइन",
        Body = "दोस्तों के साथ कहीं से भी खेलें",
        ActionText = "खेलें",
    };

    public HouseAdSettings Interstitial { get; set; } = new()
    {
        Id = "interstitial-invite",
        Title = "दोस्तों को बुलाएँ",
        Body = "अपने दोस्तों को आमंत्रित करें और साथ में खेलें",
        Background = "#1F3A7A",
        ActionText = "बंद करें",
    };
}
