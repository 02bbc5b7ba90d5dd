using Kaudi.Contracts.Rooms;

namespace Kaudi.Server.Storage;

/// <summary>
/// A room that every server process sees. Changes go through <see cref="Version"/>, so two processes
/// filling the last seat of one room cannot both succeed.
/// </summary>
public sealed class Room
{
    public string Id { get; set; } = "";

    public int Variant { get; set; }

    public bool IsQuickGame { get; set; }

    public RoomStatus Status { get; set; }

    /// <summary>Seats of the room, the inviter or first player included.</summary>
    public int Capacity { get; set; }

    public int JoinedCount { get; set; }

    public long CreatedAt { get; set; }

    public Guid Version { get; set; }
}
