namespace Kaudi.Core.Multiplayer.Links;

/// <summary>An invitation to an online room.</summary>
public sealed record RoomInvitation(string InvitationId, string InviterName);
