namespace Kaudi.Core.Multiplayer;

/// <summary>What the delivery layer handed to its link and what it did with received messages.</summary>
public sealed class DeliveryCounts
{
    /// <summary>Own messages sent the first time.</summary>
    public int Sent { get; set; }

    /// <summary>Own messages and relays sent again after a reply time-out.</summary>
    public int Repeated { get; set; }

    /// <summary>Clients' messages the host relayed.</summary>
    public int Relayed { get; set; }

    public int Confirmations { get; set; }

    public int Pings { get; set; }

    /// <summary>Received messages handed to message processing.</summary>
    public int Processed { get; set; }

    /// <summary>Received copies of messages already handled or held back.</summary>
    public int DuplicatesDropped { get; set; }
}
