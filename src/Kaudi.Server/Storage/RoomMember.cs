using Kaudi.Contracts.Rooms;

namespace Kaudi.Server.Storage;

/// <summary>A user in a room: joined, invited (with an invitation id), declined or left.</summary>
public sealed class RoomMember
{
    public string RoomId { get; set; } = "";

    public string ParticipantId { get; set; } = "";

    public string UserId { get; set; } = "";

    public string DisplayName { get; set; } = "";

    public ParticipantStatus Status { get; set; }

    public bool IsInviter { get; set; }

    public string? InvitationId { get; set; }

    public string? InviterName { get; set; }

    public long CreatedAt { get; set; }
}
