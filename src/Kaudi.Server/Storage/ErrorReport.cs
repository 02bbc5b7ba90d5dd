namespace Kaudi.Server.Storage;

/// <summary>An error report as the game posted it; the property names are the form's fields.</summary>
public sealed class ErrorReport
{
    public long Id { get; set; }

    public DateTime ReceivedAt { get; set; }

    public string a { get; set; } = "";

    public string av { get; set; } = "";

    public string s { get; set; } = "";

    public string m { get; set; } = "";

    public string ms { get; set; } = "";

    public string st { get; set; } = "";

    public string gi { get; set; } = "";

    public string mpi { get; set; } = "";

    public string dm { get; set; } = "";

    public string dt { get; set; } = "";

    public string os { get; set; } = "";
}
