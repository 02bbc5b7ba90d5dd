namespace Kaudi.Contracts.Rooms;

/// <summary>
/// A room as its members see it. <c>Variant</c> is the game variant of a quick match, 0 for a room of
/// invited friends; <c>InviterParticipantId</c> is the participant who invited the others, empty in a
/// quick match.
/// </summary>
public sealed record RoomSnapshot(
    string RoomId,
    int Variant,
    bool IsQuickGame,
    RoomStatus Status,
    int MinOpponents,
    int MaxOpponents,
    string InviterParticipantId,
    RoomParticipant[] Participants);
