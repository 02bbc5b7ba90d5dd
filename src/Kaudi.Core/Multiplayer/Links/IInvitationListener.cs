namespace Kaudi.Core.Multiplayer.Links;

/// <summary>Invitations of the online service to a room.</summary>
public interface IInvitationListener
{
    void OnInvitationReceived(RoomInvitation invitation, bool shouldAutoAccept);
}
