namespace Kaudi.Server.Storage;

/// <summary>A feedback as the game posted it; the property names are the form's fields.</summary>
public sealed class FeedbackEntry
{
    public long Id { get; set; }

    public DateTime ReceivedAt { get; set; }

    public string a { get; set; } = "";

    public string av { get; set; } = "";

    public string e { get; set; } = "";

    public string m { get; set; } = "";

    public string dm { get; set; } = "";

    public string dt { get; set; } = "";

    public string os { get; set; } = "";
}
