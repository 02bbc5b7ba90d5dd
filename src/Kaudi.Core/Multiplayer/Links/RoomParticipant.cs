namespace Kaudi.Core.Multiplayer.Links;

/// <summary>A participant of an online room as the service reports it; <c>Status</c> 1 invited, 2 joined, 3 declined.</summary>
public sealed record RoomParticipant(string ParticipantId, string DisplayName, int Status, bool IsConnected);
