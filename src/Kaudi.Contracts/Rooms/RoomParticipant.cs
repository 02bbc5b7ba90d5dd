/*
 * Pairs a member's participant id with a display name and status; RoomSnapshot lists these.
 */
namespace Kaudi.Contracts.Rooms;

public sealed record RoomParticipant(string ParticipantId, string DisplayName, ParticipantStatus Status);
