namespace Kaudi.Core.Services;

/// <summary>An advertisement the game paints itself: texts and colours as "#RRGGBB".</summary>
public sealed record HouseAd(string Id, string Title, string Body, string Background, string Foreground, string ActionText)
{
    /// <summary>The banner shown when the service cannot be reached.</summary>
    public static HouseAd BuiltInBanner { get; } = new("built-in-banner", "कौड़ी", "दोस्तों के साथ ऑनलाइन खेलें", "#2E7D6B", "#FFF6E0", "जानें");

    /// <summary>The interstitial shown when the service cannot be reached.</summary>
    public static HouseAd BuiltInInterstitial { get; } =
        new("built-in-interstitial", "कौड़ी", "छह खिलाडि़यों वाला बोर्ड आज़माएँ और अपने दोस्तों को चुनौती दें", "#3B2A6B", "#FFF6E0", "खेलें");
}
