namespace Kaudi.Contracts.Rooms;

/// <summary>
/// Calls a signed-in client makes on the room hub at <see cref="ServicePaths.ROOM_HUB"/>.
/// Every call that names a room is refused unless the caller is a member of it.
/// </summary>
public interface IRoomHub
{
    /// <summary>Joins or opens a quick-match room of the game variant (1 to 5).</summary>
    Task<RoomJoin> QuickGame(int variant);

    /// <summary>Opens a room with variant 0 and invites 1 to 5 users by name; the caller is its inviter.</summary>
    Task<RoomJoin> InviteFriends(string[] userNames);

    /// <summary>The caller's open invitations, newest first.</summary>
    Task<Invitation[]> GetInvitations();

    Task<RoomJoin> AcceptInvitation(string invitationId);

    Task DeclineInvitation(string invitationId);

    /// <summary>Starts a room being set up with the members that have joined, once it holds at least two.</summary>
    Task StartNow(string roomId);

    Task LeaveRoom(string roomId);

    /// <summary>Sends to every other member of the room.</summary>
    Task SendToAll(string roomId, bool reliable, byte[] data);

    /// <summary>Sends to each named member of the room, in list order.</summary>
    Task SendTo(string roomId, bool reliable, string[] participantIds, byte[] data);
}
