namespace Kaudi.Contracts.Services;

/// <summary>An advertisement the game paints itself: texts and colours as "#RRGGBB".</summary>
public sealed record HouseAd(string Id, string Title, string Body, string Background, string Foreground, string ActionText);
