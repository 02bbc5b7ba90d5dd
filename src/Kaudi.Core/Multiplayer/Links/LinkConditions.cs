namespace Kaudi.Core.Multiplayer.Links;

/// <summary>How an in-memory link treats each message, per direction: loss, duplication, reordering and delay.</summary>
public sealed record LinkConditions
{
    /// <summary>Every message arrives once, in order, after 10 ms.</summary>
    public static LinkConditions Perfect { get; } = new();

    /// <summary>Share of messages lost, 0 to 1.</summary>
    public double Loss { get; init; }

    /// <summary>Share of delivered messages that arrive a second time.</summary>
    public double Duplication { get; init; }

    /// <summary>Share of messages held back by up to twice the longest delay, so later ones overtake them.</summary>
    public double Reorder { get; init; }

    public double MinDelay { get; init; } = 0.01;

    public double MaxDelay { get; init; } = 0.01;
}
