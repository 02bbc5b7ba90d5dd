/*
 * Connects the match to a room service through callbacks. Quick game, invitation and inbox calls
 * set the match to MatchSetup with the role they need, then hand this object to the service as
 * room listener. Progress reports open the waiting room, and OnRoomConnected registers the other
 * participants and decides, from mIsQuickGame and the match's role, whether to start, ask for a
 * variant or wait as a client. Incoming bytes go to MultiplayerCommunication, and outgoing text
 * goes to the service. Accepting an invitation during another match takes a detour through a frame
 * sequence that first waits for that match to end.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine.Sequencing;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// The online link: signs the player in to the room service, starts rooms (a quick game with
/// strangers of the same variant, or a room of invited friends), handles invitations, turns the
/// room's events into calls on the match and carries message texts between the service and the
/// delivery layer. Every device sends to every other; the inviter is the server of the match.
/// The room service brings its events onto the frame loop, so everything here runs there.
/// </summary>
public sealed class OnlineGame : IMultiplayerLink, IRoomListener, IInvitationListener
{
    /// <summary>1 after a successful sign-in, 0 after a failed one or a sign-out.</summary>
    public const string AUTO_SIGN_IN = "online_auto_sign_in";
    public const string SIGN_IN_FAILED_TEXT = "साइन-इन विफल";
    public const string ROOM_FAILED_TEXT = "गेम नहीं बन सका";
    /// <summary>
    /// Opponents leave out the local player, so 3 makes a room of four and 5 a room of six.
    /// </summary>
    public const int MAX_OPPONENTS = 3;
    public const int MAX_OPPONENTS_SIX_SEATS = 5;
    private const string SCRIPT = "OnlineGame";
    /// <summary>
    /// Counted in frames, not seconds: at 60 frames a second the wait lasts about ten seconds, and
    /// longer when frames are slow.
    /// </summary>
    private const int LEAVE_WAIT_FRAMES = 600;

    private readonly KaudiApp mApp;
    private IRoomService? mService;
    private bool mAuthOnStart;
    private bool mAuthenticating;
    /// <summary>
    /// Replaced by each new invitation and emptied by DeclineInvitation. It stays set while
    /// AcceptAfterLeaving waits, because the second call of AcceptInvitation reads it again.
    /// </summary>
    private string mInvitationId = "";
    /// <summary>
    /// Progress is reported repeatedly while a room fills; this flag opens the service's waiting
    /// room once until Clear resets it.
    /// </summary>
    private bool mWaitingRoomUIShowed;
    private bool mIsQuickGame;
    /// <summary>
    /// True while AcceptAfterLeaving runs, so that repeated accepts don't start a second sequence.
    /// Both exits of the sequence must reset it, or later accepts that need the wait would do
    /// nothing.
    /// </summary>
    private bool mAcceptWaiting;

    public OnlineGame(KaudiApp app)
    {
        mApp = app;
    }

    public static OnlineGame Instance => KaudiApp.Current.OnlineGame;

    /// <summary>The room service in use; null until the host installs one (then nothing online works).</summary>
    public IRoomService? service => mService;

    public bool Authenticated => mService?.IsAuthenticated ?? false;

    public bool Authenticating => mAuthenticating;

    /// <summary>A silent sign-in was started when the service was installed.</summary>
    public bool authOnStart => mAuthOnStart;

    public bool isQuickGame => mIsQuickGame;

    public string invitationId => mInvitationId;

    /// <summary>Puts the room service in place; after an earlier successful sign-in a silent one starts at once.</summary>
    public void Install(IRoomService roomService)
    {
        mService = roomService;
        if (mApp.Prefs.Load(AUTO_SIGN_IN, 0) == 1)
        {
            mAuthOnStart = true;
            Authenticate(true);
        }
    }

    /// <summary>
    /// Returns before the outcome is known; OnAuthenticated receives it. Calls made while signed in
    /// or while an attempt is running are ignored.
    /// </summary>
    public void Authenticate(bool silent)
    {
        if (mService is not { } roomService)
        {
            Report("Authenticate", "room-service-null", false);
            return;
        }

        if (roomService.IsAuthenticated || mAuthenticating)
        {
            return;
        }

        // Set before the service is called: a callback that came at once would otherwise clear the
        // flag first and leave it stuck at true.
        mAuthenticating = true;
        roomService.Authenticate(silent, this, success => OnAuthenticated(silent, success));
    }

    /// <summary>
    /// Storing 0 keeps the next Install from signing the player in again. The preference and the
    /// event are handled even without a service.
    /// </summary>
    public void SignOut()
    {
        mService?.SignOut();
        mApp.Prefs.Save(AUTO_SIGN_IN, 0);
        EventHandler.OnPlayServicesConnectionChanged(false);
    }

    /// <summary>
    /// The variant is fixed in the request, so OnRoomConnected can start the match without asking
    /// anyone. The six-player variant asks for 1 to 5 opponents, any other for 1 to 3.
    /// </summary>
    public void QuickGame(int variant)
    {
        mIsQuickGame = true;
        var match = mApp.Multiplayer;
        match.communicationRole = CommunicationRole.None;
        match.state = MatchState.MatchSetup;
        var maxOpponents = variant == GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS ? MAX_OPPONENTS_SIX_SEATS : MAX_OPPONENTS;
        Service("QuickGame")?.CreateQuickGame(1, maxOpponents, variant, this);
    }

    /// <summary>
    /// The Server role set here is what later leads OnRoomConnected to the variant choice. As that
    /// choice depends on how many friends come, the request already allows five opponents.
    /// </summary>
    public void InviteFriends()
    {
        mIsQuickGame = false;
        var match = mApp.Multiplayer;
        match.communicationRole = CommunicationRole.Server;
        match.state = MatchState.MatchSetup;
        Service("InviteFriends")?.CreateWithInvitationScreen(1, MAX_OPPONENTS_SIX_SEATS, 0, this);
    }

    public void ShowInvitations()
    {
        mIsQuickGame = false;
        mApp.Multiplayer.state = MatchState.MatchSetup;
        Service("ShowInvitations")?.AcceptFromInbox(this);
    }

    /// <summary>
    /// Accepts the last invitation received. While an earlier match is still being left, the room is
    /// joined only once that leave has finished, so the leave cannot take the new room with it.
    /// </summary>
    public void AcceptInvitation()
    {
        if (mInvitationId.Length == 0)
        {
            return;
        }

        var match = mApp.Multiplayer;
        // Both conditions must hold before a room may be joined, since a match in StandBy can
        // still own a participant. The wait loop in AcceptAfterLeaving tests the same pair, so its
        // call back into this method gets past this point.
        if (match.state != MatchState.StandBy || match.MyParticipant is not null)
        {
            // A further accept during the wait needs no sequence of its own: the running one reads
            // mInvitationId only at its end and so takes the newest invitation.
            if (!mAcceptWaiting)
            {
                mAcceptWaiting = true;
                mApp.Sequencer.Run(AcceptAfterLeaving(), this);
            }

            return;
        }

        mIsQuickGame = false;
        // With neither the quick-game flag nor the Server role, OnRoomConnected shows the client's
        // info panel and leaves the variant to the inviter.
        match.communicationRole = CommunicationRole.None;
        match.state = MatchState.MatchSetup;
        Service("AcceptInvitation")?.AcceptInvitation(mInvitationId, this);
        mApp.Analytics.LogEvent(SCRIPT, "InvitationAccepted");
    }

    public void DeclineInvitation()
    {
        if (mInvitationId.Length == 0)
        {
            return;
        }

        Service("DeclineInvitation")?.DeclineInvitation(mInvitationId);
        // With the id gone, a further accept or decline returns at its first check.
        mInvitationId = "";
        mApp.Analytics.LogEvent(SCRIPT, "InvitationDeclined");
    }

    /// <summary>
    /// GetBytes here and GetString in OnRealTimeMessageReceived are a pair and must change
    /// together. Without a service the message is reported and dropped.
    /// </summary>
    public void SendMessageToAll(string message) =>
        Service("SendMessageToAll")?.SendMessageToAll(true, MultiplayerCommunication.GetBytes(message));

    public void SendMessage(string participantId, string message) =>
        Service("SendMessage")?.SendMessage(true, participantId, MultiplayerCommunication.GetBytes(message));

    public void SendMessage(IReadOnlyList<string> participantIds, string message) =>
        Service("SendMessage")?.SendMessage(true, participantIds, MultiplayerCommunication.GetBytes(message));

    /// <summary>A participant stopped answering or said bye: the service keeps the room, the match lets the participant go.</summary>
    public void OnParticipantDropped(string participantId) => mApp.Multiplayer.OnParticipantDisconnected(participantId);

    public void LeaveMatch()
    {
        LeaveRoom();
        Clear();
    }

    /// <summary>
    /// Gives an empty string, not null, when the service knows no own participant or no id; the
    /// problem is reported without a toast.
    /// </summary>
    public string GetMyId()
    {
        var self = mService?.GetSelf();
        if (self is null)
        {
            Report("GetMyId", "GetSelf-null", false);
            return "";
        }

        if (string.IsNullOrEmpty(self.ParticipantId))
        {
            Report("GetMyId", "ParticipantId-null-or-empty", false);
            return "";
        }

        return self.ParticipantId;
    }

    public string GetMyName()
    {
        var self = mService?.GetSelf();
        if (self is null)
        {
            Report("GetMyName", "GetSelf-null", false);
            return "";
        }

        if (string.IsNullOrEmpty(self.DisplayName))
        {
            Report("GetMyId", "DisplayName-null-or-empty", false);
            return "";
        }

        return self.DisplayName;
    }

    public RoomParticipant? GetSelf() => mService?.GetSelf();

    public IReadOnlyList<RoomParticipant> GetParticipants() => mService?.GetConnectedParticipants() ?? [];

    public RoomParticipant? GetParticipant(string participantId) => mService?.GetParticipant(participantId);

    public void LeaveRoom()
    {
        if (mService is null)
        {
            Report("LeaveRoom", "room-service-null", false);
            return;
        }

        mService.LeaveRoom();
    }

    public void Clear()
    {
        mWaitingRoomUIShowed = false;
        mAuthenticating = false;
        mIsQuickGame = false;
        // The variant screen is opened only for an inviter with a small room, so it is popped only
        // if it is on the stack.
        if (mApp.UIController.screens.Screens.Contains(mApp.GameVariantUI))
        {
            mApp.UIController.screens.Pop(mApp.GameVariantUI);
        }
    }

    public void OnRoomSetupProgress(float percent)
    {
        var match = mApp.Multiplayer;
        // A room can report progress while the match is still in StandBy. Moving it to MatchSetup
        // matters if the room then fails, because OnRoomConnected leaves the match only in
        // MatchSetup or Connected.
        if (match.state == MatchState.StandBy)
        {
            match.state = MatchState.MatchSetup;
        }

        mApp.OnlineGameUI.HideInfoText();
        mApp.OnlineGameUI.ShowConnectingAnimation();
        if (!mWaitingRoomUIShowed)
        {
            mWaitingRoomUIShowed = true;
            mService?.ShowWaitingRoom(2);
        }
    }

    /// <summary>
    /// Handles the end of room creation. On success the order counts: game type and technology
    /// first, then the own participant, then the others, and only then the start or the variant
    /// choice, which need the participants in place.
    /// </summary>
    public void OnRoomConnected(bool success)
    {
        var match = mApp.Multiplayer;
        if (!success)
        {
            mApp.Toast.Show(ROOM_FAILED_TEXT, Toast.DURATION_SHORT);
            match.communicationRole = CommunicationRole.None;
            mApp.OnlineGameUI.HideConnectingAnimation();
            // A match being set up or connected has to be left; in other states there is nothing
            // to leave and the menu just comes back.
            if (match.state is MatchState.MatchSetup or MatchState.Connected)
            {
                match.LeaveMatch();
            }
            else
            {
                mApp.OnlineGameUI.ShowMenu();
            }

            mApp.GameManager.TestInternetConnection(true);
            return;
        }

        mApp.GameController.gameType = GameController.GameType.Multiplayer;
        match.technology = Technology.Online;
        var myId = GetMyId();
        var myName = GetMyName();
        // When the match refuses the setup, no participant is added and no message is sent.
        if (!match.StartMatchSetup(myId, myName))
        {
            return;
        }

        var participants = GetParticipants();
        foreach (var participant in participants)
        {
            // The own id was already passed to StartMatchSetup, and the service's list can contain
            // it too.
            if (participant.ParticipantId != myId)
            {
                match.OnParticipantConnected(participant.ParticipantId, participant.DisplayName);
            }
        }

        var stored = mApp.Prefs.Load(Multiplayer.MY_PARTICIPANT_NAME, "");
        // The others register this player under the service's display name by the same loop, so a
        // different stored name has to be sent to them.
        if (stored.Length > 0 && stored != myName)
        {
            match.InformAboutMyParticipantName();
        }

        mApp.OnlineGameUI.HideConnectingAnimation();
        if (mIsQuickGame)
        {
            match.StartMatch();
        }
        else if (match.communicationRole == CommunicationRole.Server)
        {
            // Five or more connected participants don't fit a four-seat board, so the six-seat
            // variant is set without asking; with four or fewer the inviter chooses.
            if (participants.Count > 4)
            {
                match.OnChangeGameVariant(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS);
            }
            else
            {
                // Over the online screen, which was made later and would otherwise be drawn on top; toasts stay above both.
                mApp.GameVariantUI.Show();
                mApp.GameVariantUI.panel.SetAsLastSibling();
                mApp.Toast.panel.SetAsLastSibling();
            }
        }
        else
        {
            mApp.OnlineGameUI.ShowClientInfoPanel();
        }

        match.SendAppVersionMessage(null);
    }

    public void OnLeftRoom()
    {
    }

    /// <summary>
    /// Only logged; the match lets participants go through OnPeersDisconnected and
    /// OnParticipantDropped.
    /// </summary>
    public void OnParticipantLeft(RoomParticipant participant) => mApp.Analytics.LogEvent(SCRIPT, "ParticipantLeft");

    public void OnPeersConnected(IReadOnlyList<string> participantIds)
    {
    }

    public void OnPeersDisconnected(IReadOnlyList<string> participantIds)
    {
        foreach (var id in participantIds)
        {
            mApp.Multiplayer.OnParticipantDisconnected(id);
        }
    }

    public void OnRealTimeMessageReceived(bool isReliable, string senderId, byte[] data)
    {
        // A message that fails in decoding or handling ends the match on this device, and the
        // exception doesn't travel back into the service.
        try
        {
            mApp.MultiplayerCommunication.OnMessageReceived(senderId, MultiplayerCommunication.GetString(data));
        }
        catch (Exception e)
        {
            Report("OnRealTimeMessageReceived", "exception-" + e.GetType().Name + "-" + e.Message);
            mApp.Multiplayer.LeaveMatch();
        }
    }

    public void OnInvitationReceived(RoomInvitation invitation, bool shouldAutoAccept)
    {
        // Stored before the branch, because AcceptInvitation takes no argument and reads the
        // field.
        mInvitationId = invitation.InvitationId;
        if (shouldAutoAccept)
        {
            AcceptInvitation();
        }
        else
        {
            mApp.OnlineGameInvitationUI.Show(invitation.InviterName);
        }

        mApp.Analytics.LogEvent(SCRIPT, "InvitationReceived");
    }

    private void OnAuthenticated(bool silent, bool success)
    {
        // Cleared for both outcomes, so that a new attempt is possible after a failure.
        mAuthenticating = false;
        if (success)
        {
            mApp.Prefs.Save(AUTO_SIGN_IN, 1);
            EventHandler.OnPlayServicesConnectionChanged(true);
            return;
        }

        mApp.Toast.Show(SIGN_IN_FAILED_TEXT, Toast.DURATION_SHORT);
        mApp.Prefs.Save(AUTO_SIGN_IN, 0);
        EventHandler.OnPlayServicesConnectionChanged(false);
        // The connection test follows only an attempt the player asked for; a failed silent one
        // ends with the toast.
        if (!silent)
        {
            mApp.GameManager.TestInternetConnection(true);
        }

        mApp.Analytics.LogEvent(SCRIPT, "AuthenticateFailed");
    }

    /// <summary>Leaves or clears the earlier match, waits until it is gone, then accepts.</summary>
    private IEnumerator<Wait> AcceptAfterLeaving()
    {
        var match = mApp.Multiplayer;
        // A match in setup or connected is left. One in StandBy gets here only because its
        // participant remains, so clearing is enough. In any other state the loop below simply
        // waits.
        if (match.state is MatchState.Connected or MatchState.MatchSetup)
        {
            match.LeaveMatch();
        }
        else if (match.state == MatchState.StandBy)
        {
            match.Clear();
        }

        if (mApp.OnlineGameUI.isVisible)
        {
            mApp.OnlineGameUI.HideMenu();
            mApp.OnlineGameUI.ShowInfoText(OnlineGameUI.LEAVING_TEXT);
        }

        for (var frame = 0; match.state != MatchState.StandBy || match.MyParticipant is not null; frame++)
        {
            // The test comes before the yield, so frames 0 to 599 each wait once and the 601st
            // check gives up. The invitation is then not accepted, but its id is kept.
            if (frame == LEAVE_WAIT_FRAMES)
            {
                mAcceptWaiting = false;
                Report("AcceptInvitation", "previous-game-not-cleared", false);
                yield break;
            }

            yield return Wait.Frame;
        }

        mAcceptWaiting = false;
        mApp.OnlineGameUI.ShowAccepting();
        AcceptInvitation();
    }

    /// <summary>
    /// Lets callers write one line with a null-conditional call: a missing service is reported
    /// under the caller's name and the call is skipped.
    /// </summary>
    private IRoomService? Service(string method)
    {
        if (mService is null)
        {
            Report(method, "room-service-null", false);
        }

        return mService;
    }

    private static void Report(string method, string message, bool showToast = true) => Error.Report(SCRIPT, method, message, showToast);
}
