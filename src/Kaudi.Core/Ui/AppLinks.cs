namespace Kaudi.Core.Ui;

/// <summary>Where the share, rate and more-games buttons lead; the host may give its own.</summary>
public sealed class AppLinks
{
    public string appName { get; init; } = "कौड़ी";

    /// <summary>The application's own page.</summary>
    public string appPageAddress { get; init; } = "https://kaudi.example.org/";

    /// <summary>The page with the maker's other games.</summary>
    public string publisherPageAddress { get; init; } = "https://kaudi.example.org/games/";

    /// <summary>What the share button puts on the clipboard.</summary>
    public string shareText => appName + " - " + appPageAddress;
}
