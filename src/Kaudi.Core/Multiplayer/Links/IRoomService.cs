namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// The online room service the online link drives: sign-in, rooms by quick match or invitation,
/// reliable and unreliable sends, and the room's participants. Room events go to the listener given
/// with the room; invitations to the handler given at sign-in.
/// </summary>
public interface IRoomService
{
    bool IsAuthenticated { get; }

    /// <summary>Signs in, without any user interface when <paramref name="silent"/>; reports success.</summary>
    void Authenticate(bool silent, IInvitationListener invitations, Action<bool> completed);

    void SignOut();

    /// <summary>Finds a room with strangers who asked for the same <paramref name="variant"/>.</summary>
    void CreateQuickGame(int minOpponents, int maxOpponents, int variant, IRoomListener listener);

    /// <summary>Opens the invitation screen; the room forms with the friends who accept.</summary>
    void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int variant, IRoomListener listener);

    /// <summary>Opens the inbox of received invitations; accepting one joins its room.</summary>
    void AcceptFromInbox(IRoomListener listener);

    void AcceptInvitation(string invitationId, IRoomListener listener);

    void DeclineInvitation(string invitationId);

    /// <summary>Shows the service's waiting room of the room being set up.</summary>
    void ShowWaitingRoom(int minParticipantsToStart);

    void SendMessageToAll(bool reliable, byte[] data);

    void SendMessage(bool reliable, string participantId, byte[] data);

    /// <summary>One send to each of the participants, in list order.</summary>
    void SendMessage(bool reliable, IReadOnlyList<string> participantIds, byte[] data);

    /// <summary>This device in the room; null outside a room.</summary>
    RoomParticipant? GetSelf();

    /// <summary>The room's connected participants, this device included.</summary>
    IReadOnlyList<RoomParticipant> GetConnectedParticipants();

    RoomParticipant? GetParticipant(string participantId);

    void LeaveRoom();
}
