/*
 * Ties an invitation to its room; InvitationId, not RoomId, is what accepts or declines it.
 */
namespace Kaudi.Contracts.Rooms;

public sealed record Invitation(string InvitationId, string RoomId, string InviterName, DateTimeOffset Created);
