/*
 * Reports a room's setup, membership and messages to the listener handed to IRoomService when
 * creating or joining that room.
 */
namespace Kaudi.Core.Multiplayer.Links;

/// <summary>The events of one room of the online service.</summary>
public interface IRoomListener
{
    void OnRoomSetupProgress(float percent);

    void OnRoomConnected(bool success);

    void OnLeftRoom();

    void OnParticipantLeft(RoomParticipant participant);

    void OnPeersConnected(IReadOnlyList<string> participantIds);

    void OnPeersDisconnected(IReadOnlyList<string> participantIds);

    /// <summary>
    /// The payload is raw bytes, whereas IMultiplayerLink carries text, so it needs decoding first.
    /// </summary>
    void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data);
}
