/*
 * Settable properties let configuration fill an ad piece by piece, and ToAd copies them into the
 * contract type; colours left out fall back to the defaults here.
 */
using Kaudi.Contracts.Services;

namespace Kaudi.Server.Ads;

/// <summary>One house advertisement as the settings give it.</summary>
public sealed class HouseAdSettings
{
    public string Id { get; set; } = "";

    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    public string Background { get; set; } = "#7A1F1F";

    public string Foreground { get; set; } = "#FFFFFF";

    public string ActionText { get; set; } = "";

    public HouseAd ToAd() => new(Id, Title, Body, Background, Foreground, ActionText);
}
