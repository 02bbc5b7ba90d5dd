/*
 * Plays an online room service without any network. Methods that enter a room note the call and
 * keep the listener, and Connect later reports the room as joined. Sign-in likewise waits until
 * the test invokes SignInCompleted. Sent data is kept apart from Calls, with "*" as the recipient
 * for a message to all.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Core.Tests.Multiplayer.Links;

/// <summary>A room service that records every call; the test plays its events.</summary>
internal sealed class FakeRoomService : IRoomService
{
    public List<string> Calls { get; } = [];

    public bool IsAuthenticated { get; set; }

    public IInvitationListener? Invitations { get; private set; }

    public IRoomListener? Listener { get; private set; }

    /// <summary>
    /// Null until Authenticate was called; invoking it with true or false ends the sign-in.
    /// </summary>
    public Action<bool>? SignInCompleted { get; private set; }

    public RoomParticipant? Self { get; set; }

    public List<RoomParticipant> Participants { get; } = [];

    public List<(string To, byte[] Data)> Sent { get; } = [];

    public void Authenticate(bool silent, IInvitationListener invitations, Action<bool> completed)
    {
        Calls.Add(silent ? "Authenticate silent" : "Authenticate");
        Invitations = invitations;
        SignInCompleted = ok =>
        {
            // Set before the caller is told, so code that runs in the completion already sees the
            // new state.
            IsAuthenticated = ok;
            completed(ok);
        };
    }

    public void SignOut()
    {
        Calls.Add("SignOut");
        IsAuthenticated = false;
    }

    public void CreateQuickGame(int minOpponents, int maxOpponents, int variant, IRoomListener listener) =>
        Enter($"CreateQuickGame {minOpponents} {maxOpponents} {variant}", listener);

    public void CreateWithInvitationScreen(int minOpponents, int maxOpponents, int variant, IRoomListener listener) =>
        Enter($"CreateWithInvitationScreen {minOpponents} {maxOpponents} {variant}", listener);

    public void AcceptFromInbox(IRoomListener listener) => Enter("AcceptFromInbox", listener);

    public void AcceptInvitation(string invitationId, IRoomListener listener) => Enter("AcceptInvitation " + invitationId, listener);

    public void DeclineInvitation(string invitationId) => Calls.Add("DeclineInvitation " + invitationId);

    public void ShowWaitingRoom(int minParticipantsToStart) => Calls.Add("ShowWaitingRoom");

    public void SendMessageToAll(bool reliable, byte[] data) => Sent.Add(("*", data));

    public void SendMessage(bool reliable, string participantId, byte[] data) => Sent.Add((participantId, data));

    /// <summary>
    /// One entry for the whole group, with the ids joined by commas.
    /// </summary>
    public void SendMessage(bool reliable, IReadOnlyList<string> participantIds, byte[] data) => Sent.Add((string.Join(",", participantIds), data));

    public RoomParticipant? GetSelf() => Self;

    /// <summary>
    /// Builds a new list on each call, so a caller can go through it while the room changes.
    /// </summary>
    public IReadOnlyList<RoomParticipant> GetConnectedParticipants() => Participants.Where(p => p.IsConnected).ToList();

    public RoomParticipant? GetParticipant(string participantId) => Participants.Find(p => p.ParticipantId == participantId);

    public void LeaveRoom()
    {
        Calls.Add("LeaveRoom");
        // With the listener gone, a room must be entered again before Connect can be used.
        Listener = null;
        Self = null;
        Participants.Clear();
    }

    /// <summary>The room connects with this device and the named others in it.</summary>
    public void Connect(string selfId, params string[] others)
    {
        // Self and the participants are filled in before the listener is called, since it may ask
        // for them from within its callbacks. A room must have been entered first, or there is no
        // listener to call.
        Self = new RoomParticipant(selfId, "मैं", 2, true);
        Participants.Clear();
        Participants.Add(Self);
        Participants.AddRange(others.Select(id => new RoomParticipant(id, "खिलाड़ी " + id, 2, true)));
        Listener!.OnRoomSetupProgress(20);
        Listener.OnRoomConnected(true);
    }

    private void Enter(string call, IRoomListener listener)
    {
        Calls.Add(call);
        // Kept without calling it, so the room stays unconnected until the test goes on.
        Listener = listener;
    }
}
