namespace Kaudi.Contracts.Rooms;

/// <summary>Room events the hub calls on its clients.</summary>
public interface IRoomClient
{
    /// <summary>The caller is in a room with this participant id; comes before the room's other events.</summary>
    Task RoomJoined(RoomJoin join);

    /// <summary>How far the room's set-up has come, in percent.</summary>
    Task RoomSetupProgress(string roomId, int percent);

    /// <summary>Who is in a room that is still being set up.</summary>
    Task WaitingRoomChanged(RoomSnapshot room);

    /// <summary>The room started (success) or could not be made; may come twice for one room.</summary>
    Task RoomConnected(bool success, RoomSnapshot room);

    Task PeersConnected(string roomId, string[] participantIds);

    Task PeersDisconnected(string roomId, string[] participantIds);

    Task ParticipantLeft(string roomId, RoomParticipant participant);

    Task MessageReceived(string roomId, bool reliable, string senderId, byte[] data);

    Task InvitationReceived(Invitation invitation);
}
