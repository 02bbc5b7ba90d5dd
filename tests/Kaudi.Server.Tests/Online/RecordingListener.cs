/*
 * Turns the callbacks of a device's room service into lists that a test can wait on and compare.
 * Each callback stores its data first and then goes through Add, which has the frame queue check
 * the thread before noting the event. The lists have no locks and rely on callbacks coming from
 * the pump.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Server.Tests.Online;

/// <summary>Room and invitation events of one device, in the order they came.</summary>
public sealed class RecordingListener(FrameQueue frames) : IRoomListener, IInvitationListener
{
    public List<string> Events { get; } = [];

    public List<(string Sender, byte[] Data)> Messages { get; } = [];

    public List<RoomInvitation> Invitations { get; } = [];

    /// <summary>
    /// Stays null until the room reports an outcome, which lets tests tell waiting from failure.
    /// </summary>
    public bool? Connected { get; private set; }

    public void OnRoomSetupProgress(float percent) => Add("progress");

    public void OnRoomConnected(bool success)
    {
        Connected = success;
        Add("connected " + success);
    }

    public void OnLeftRoom() => Add("left room");

    public void OnParticipantLeft(RoomParticipant participant) => Add("participant left " + participant.ParticipantId);

    public void OnPeersConnected(IReadOnlyList<string> participantIds) => Add("peers connected");

    public void OnPeersDisconnected(IReadOnlyList<string> participantIds) => Add("peers disconnected " + string.Join(",", participantIds));

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        Messages.Add((senderId, data));
        Add("message");
    }

    public void OnInvitationReceived(RoomInvitation invitation, bool shouldAutoAccept)
    {
        Invitations.Add(invitation);
        Add("invitation");
    }

    private void Add(string e)
    {
        frames.Check();
        Events.Add(e);
    }
}
