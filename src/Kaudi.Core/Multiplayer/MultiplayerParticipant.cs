using Kaudi.Engine.Scene;

namespace Kaudi.Core.Multiplayer;

/// <summary>A device of the match: its id on the link, name, seat, colour, readiness and last processed message id.</summary>
public sealed class MultiplayerParticipant(string id, string name, MultiplayerParticipant.Status status)
{
    public enum Status
    {
        Connected,
        Disconnected,
    }

    public string id { get; set; } = id;

    public string name { get; set; } = name;

    /// <summary>The seat this participant plays, 1 to 6; 0 for none.</summary>
    public int selectedPlayerId { get; set; }

    /// <summary>Index into the colour table, 1-based; -1 for none.</summary>
    public int colorIndex { get; set; }

    public Color color { get; set; } = Color.White;

    public Status status { get; set; } = status;

    /// <summary>The highest message id processed from this participant.</summary>
    public int lastMessageId { get; set; }

    public bool readyToPlay { get; set; }

    public bool isConnected => status == Status.Connected;
}
