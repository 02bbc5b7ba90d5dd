namespace Kaudi.Contracts.Rooms;

/// <summary>The room a call put the caller in, and the caller's participant id there.</summary>
public sealed record RoomJoin(string RoomId, string ParticipantId);
