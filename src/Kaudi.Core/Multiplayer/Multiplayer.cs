/*
 * Holds the state of one multiplayer match and carries it from set-up to clearing. A link calls
 * StartMatchSetup, then reports participants as they come and drop; StartMatch opens the set-up
 * screen, and the game starts once this device and each connected participant are ready. During
 * play the choices made here go out through the delivery layer, while remote turns wait in a
 * queue. LeaveMatch and Clear work through timed sequences, so fields keep their values until a
 * later frame. The state field guards these steps: connects and drops are ignored in StandBy and
 * LeavingMatch.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// The match of a game played on several devices: the link in use, this device's role, the other
/// participants with their seats, colours and readiness, the way from the lobby to the set-up and the
/// game, seat and colour conflicts, version check, drops and leaving.
/// </summary>
public sealed partial class Multiplayer : IMultiplayerMatch
{
    /// <summary>
    /// These texts are keys of stored preferences, so changing one loses what a device has saved
    /// under it.
    /// </summary>
    public const string MY_PARTICIPANT_NAME = "multiplayer_my_participant_name";
    public const string PARTICIPANT_COLOR_INDEX = "multiplayer_participant_color_index";
    public const string BLUETOOTH_LAST_GAME_VARIANT = "bluetooth_last_game_variant";
    public const string WIFIP2P_LAST_GAME_VARIANT = "wifip2p_last_game_variant";
    public const string APP_VERSION_IGNORE_DIALOG = "app_version_ignore_dialog";

    /// <summary>The most seats any board has: a match takes no more remote participants than that, less one for this device.</summary>
    public const int MAX_SEATS = 6;

    private const string SCRIPT = "Multiplayer";

    private readonly KaudiApp mApp;
    /// <summary>
    /// Remote participants only, in order of arrival. HostId relies on the first entry, and a
    /// participant that drops after the lobby stays here as Disconnected.
    /// </summary>
    private readonly List<MultiplayerParticipant> mParticipants = [];
    /// <summary>
    /// One link per technology; SetLink replaces an earlier one, and the technology property picks
    /// which is used.
    /// </summary>
    private readonly Dictionary<Technology, IMultiplayerLink> mLinks = [];
    /// <summary>
    /// Null means no match is set up. StartMatchSetup takes a value here as a match not yet
    /// cleared, and ClearSequence sets it back to null.
    /// </summary>
    private MultiplayerParticipant? mMyParticipant;
    /// <summary>
    /// Counts connected remote participants, without this device. It can be lower than the list's
    /// length, so each change of a participant's status has to change it too.
    /// </summary>
    private int mConnectedParticipantsCount;

    /// <summary>
    /// The GameController must already exist on the application, because its event is subscribed to
    /// here. The delivery layer is looked up at each use and may be created later.
    /// </summary>
    public Multiplayer(KaudiApp app)
    {
        mApp = app;
        GameSetup = app.MultiplayerGameSetupUI;
        Dialogs = new MultiplayerDialogs(app, this);
        // The hash is read at the moment of the event, so it describes the position right after
        // that move. Moves of games on a single device are passed over.
        app.GameController.MoveMade += (_, _, _) =>
        {
            if (app.GameController.gameType == GameController.GameType.Multiplayer)
            {
                OnMoveMade(app.StateHash);
            }
        };
    }

    /// <summary>The state hash right after each move of the current game, local and replayed alike.</summary>
    public IReadOnlyList<ulong> MoveHashes => StateHashes.Own;

    /// <summary>This device's hashes after each move, compared with the ones the host sends.</summary>
    public StateHashCheck StateHashes { get; } = new();

    public static Multiplayer Instance => KaudiApp.Current.Multiplayer;

    public Technology technology { get; set; } = Technology.None;

    public CommunicationArchitecture communicationArchitecture { get; set; } = CommunicationArchitecture.ClientServer;

    public CommunicationRole communicationRole { get; set; } = CommunicationRole.None;

    public MatchState state { get; set; } = MatchState.StandBy;

    /// <summary>
    /// Set at once for an online match and reset by ClearSequence.
    /// </summary>
    public bool MyIdChecked { get; set; }

    /// <summary>
    /// Makes the version dialog appear at most once a match: ShowDifferentAppVersionPanel sets it,
    /// ClearSequence resets it.
    /// </summary>
    public bool AppVersionChecked { get; set; }

    public MultiplayerParticipant? MyParticipant => mMyParticipant;

    public IReadOnlyList<MultiplayerParticipant> Participants => mParticipants;

    public int ConnectedParticipantsCount => mConnectedParticipantsCount;

    /// <summary>The three dialogs of the match.</summary>
    public MultiplayerDialogs Dialogs { get; }

    /// <summary>The seats, names and colours of the set-up; the set-up screen puts its own in place.</summary>
    public IMultiplayerGameSetup GameSetup { get; set; }

    /// <summary>The installed application's package identifier, sent with the version.</summary>
    public string AppIdentifier { get; set; } = "kaudi";

    /// <summary>The installed application's version text.</summary>
    public string AppVersion => mApp.Services.Device.Version;

    /// <summary>
    /// The host is this device in the Server role, otherwise the first participant in the list, so
    /// a joining device must add its host before anyone else. It is null while the list is empty.
    /// Peer to peer the first entry has no special role, which is why callers test the architecture
    /// as well.
    /// </summary>
    public string? HostId =>
        communicationRole == CommunicationRole.Server ? mMyParticipant?.id : mParticipants.Count > 0 ? mParticipants[0].id : null;

    /// <summary>
    /// Disconnected participants do not hold the game up. With this device ready, one remote ready
    /// and another dropped the result is true; with no remote participant connected this device's
    /// own flag decides.
    /// </summary>
    public bool allParticipantsReadyToPlay
    {
        get
        {
            if (mMyParticipant is not { readyToPlay: true })
            {
                return false;
            }

            foreach (var participant in mParticipants)
            {
                if (participant.isConnected && !participant.readyToPlay)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool isConnectionProblemDialogActive => Dialogs.ConnectionProblemActive;

    /// <summary>
    /// 0 means no seat, or no match.
    /// </summary>
    public int mySelectedPlayerId => mMyParticipant?.selectedPlayerId ?? 0;

    private MultiplayerCommunication Communication => mApp.MultiplayerCommunication;

    private GameController Game => mApp.GameController;

    /// <summary>Puts the link of a technology in place; the delivery layer sends through the match's.</summary>
    public void SetLink(Technology linkTechnology, IMultiplayerLink link) => mLinks[linkTechnology] = link;

    /// <summary>The link of the match's technology; null when none is in place.</summary>
    public IMultiplayerLink? GetLink() => mLinks.GetValueOrDefault(technology);

    /// <summary>A participant by id, this device's own included; null when unknown.</summary>
    public MultiplayerParticipant? GetParticipant(string? participantId)
    {
        if (participantId is null)
        {
            return null;
        }

        // This device is not in mParticipants, so it is compared first; the list may also yield a
        // participant that has dropped.
        if (mMyParticipant is not null && mMyParticipant.id == participantId)
        {
            return mMyParticipant;
        }

        foreach (var participant in mParticipants)
        {
            if (participant.id == participantId)
            {
                return participant;
            }
        }

        return null;
    }

    /// <summary>Called by a link when hosting starts, a joining device reached its host, or an online room is connected.</summary>
    public bool StartMatchSetup(string myId, string myName)
    {
        // Clearing takes at least a frame, so a new match cannot begin in the same call. The old
        // one is ended, the main menu is shown, and false tells the link that nothing was started.
        if (mMyParticipant is not null)
        {
            Report("StartMatchSetup", "previous-game-not-cleared", false);
            // LeaveMatch does nothing in StandBy, so leftovers in that state are cleared directly,
            // without going through the link.
            if (state != MatchState.StandBy)
            {
                LeaveMatch();
            }
            else
            {
                Clear();
            }

            mApp.MainMenuUI.Show();
            mApp.Toast.Show("पिछला गेम ठीक से समाप्त नहींं हुआ है, अब समाप्त हो रहा है", Toast.DURATION_LONG);
            return false;
        }

        // Set before CreateMyParticipant, because LeaveMatch, its way out on an empty id, acts
        // only in MatchSetup or Connected.
        state = MatchState.MatchSetup;
        mApp.GameController.gameType = GameController.GameType.Multiplayer;
        // Online every device is an equal: seat and colour conflicts are settled between the two
        // concerned. With the other technologies the host rules on them.
        if (technology == Technology.Online)
        {
            communicationArchitecture = CommunicationArchitecture.PeerToPeer;
            MyIdChecked = true;
        }
        else
        {
            communicationArchitecture = CommunicationArchitecture.ClientServer;
        }

        Communication.reliable = true;
        Communication.requestMessageConfirmation = true;
        Communication.StartUpdate();
        // An unknown technology is reported, yet the set-up goes on as client-server.
        if (technology is not (Technology.Online or Technology.Bluetooth or Technology.Wifi))
        {
            Report("StartMatch", "unknown-game-type");
        }

        CreateMyParticipant(myId, myName);
        return true;
    }

    /// <summary>
    /// The 0 never lowers a known message number, as the full overload keeps the larger of the two.
    /// </summary>
    public void OnParticipantConnected(string participantId, string name) => OnParticipantConnected(participantId, name, 0);

    public void OnParticipantConnected(string participantId, string name, int lastMessageId)
    {
        // Late calls from a link after leaving, empty ids and this device's own id are dropped.
        // The last case matters because the list sent by InformAfterNewConnect can include its
        // receiver.
        if (state is MatchState.StandBy or MatchState.LeavingMatch || string.IsNullOrEmpty(participantId) || participantId == mMyParticipant?.id)
        {
            return;
        }

        var existing = mParticipants.Find(participant => participant.id == participantId);
        if (existing is not null)
        {
            if (existing.isConnected)
            {
                // Announced again (the host's list and its announcement of a newcomer can cross): the later word counts.
                existing.name = name;
                // The message number only goes up, so an older announcement that arrives late
                // cannot set it back: 12 known and 9 announced stays 12.
                existing.lastMessageId = Math.Max(existing.lastMessageId, lastMessageId);
                return;
            }

            // A returning participant gets a new entry without its former seat, colour or
            // readiness. Its drop already lowered the count, so the increase below is right for it
            // too.
            mParticipants.Remove(existing);
        }

        // The count leaves out this device, so the limit is 6 - 1 = 5 remote participants; the
        // sixth is turned away.
        if (mConnectedParticipantsCount >= MAX_SEATS - 1)
        {
            Report("OnParticipantConnected", "participant-beyond-seats;\r\nparticipantId-" + participantId, false);
            // Only the host lets the link drop the surplus participant; a joining device just
            // leaves it out of its own list.
            if (communicationRole == CommunicationRole.Server && GetLink() is { } link)
            {
                link.OnParticipantDropped(participantId);
            }

            return;
        }

        mParticipants.Add(new MultiplayerParticipant(participantId, name, MultiplayerParticipant.Status.Connected)
        {
            lastMessageId = Math.Max(lastMessageId, 0),
        });
        mConnectedParticipantsCount++;
        // Four remote participants and this device make five players, more than a four-seat board
        // holds, so the host moves to the six-player variant and locks the choice. The "or"
        // belongs to the pattern: the role must be Server and the technology either of the two.
        if (communicationRole == CommunicationRole.Server && technology is Technology.Bluetooth or Technology.Wifi
            && mConnectedParticipantsCount == 4 && state == MatchState.MatchSetup)
        {
            OnChangeGameVariant(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS);
            mApp.LinkLobby?.SetGameVariantChangeActive(false);
        }
    }

    /// <summary>A participant dropped: from the link, a bye, or an unanswered ping.</summary>
    public void OnParticipantDisconnected(string participantId)
    {
        if (state is MatchState.StandBy or MatchState.LeavingMatch)
        {
            return;
        }

        var participant = mParticipants.Find(p => p.id == participantId);
        // A link, a bye and an unanswered ping may all report the same drop. Only the first passes
        // this test, so the count goes down once.
        if (participant is not { isConnected: true })
        {
            return;
        }

        var clientServerHost = communicationRole == CommunicationRole.Server && technology is Technology.Bluetooth or Technology.Wifi;
        // Tested before the count goes down: 4 remote participants become 3, which with this
        // device fit four seats again, so the variant may be changed once more.
        if (clientServerHost && state == MatchState.MatchSetup && mConnectedParticipantsCount == 4)
        {
            mApp.LinkLobby?.SetGameVariantChangeActive(true);
        }

        // Worked out before the participant can be removed, because HostId looks at the first
        // entry of the list.
        var wasHost = communicationArchitecture == CommunicationArchitecture.ClientServer && participantId == HostId;
        participant.status = MultiplayerParticipant.Status.Disconnected;
        mConnectedParticipantsCount--;
        mApp.Toast.Show(participant.name + " ने छोड़ दिया है", Toast.DURATION_SHORT);
        Communication.ClearDisconnectedParticipantMessageQueue(participantId);
        // In a running game its queued throws and moves still have to be played, so that this
        // device reaches the same position as the others; outside one they are discarded.
        if (Game.gameState != GameController.GameState.Running)
        {
            mApp.RemoteTurns.RemoveFrom(participantId);
        }
        // Joining devices learn of the drop only through the host, so it passes the news on,
        // provided someone is left to hear it.
        if (communicationArchitecture == CommunicationArchitecture.ClientServer && communicationRole == CommunicationRole.Server
            && mConnectedParticipantsCount > 0)
        {
            Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_DISCONNECTED,
                new MessagePairs().Add(MultiplayerMessage.PARTICIPANT_ID, participantId));
        }

        // In the lobby the entry goes altogether and nothing below applies. After the lobby it
        // stays in the list, marked Disconnected, so its id can still be found.
        if (state == MatchState.MatchSetup && technology is Technology.Bluetooth or Technology.Wifi)
        {
            mParticipants.Remove(participant);
            return;
        }

        // In a client-server match play cannot go on without the host, however many others remain.
        if (wasHost)
        {
            LeaveMatch();
            return;
        }

        // With nobody else connected the match is left, unless the game has ended; then it stays
        // open and only the seat is freed below.
        if (Game.gameState != GameController.GameState.Ended && mConnectedParticipantsCount == 0)
        {
            LeaveMatch();
            return;
        }

        var seat = participant.selectedPlayerId;
        if (Game.gameState == GameController.GameState.Running)
        {
            if (seat > 0)
            {
                // Taken out when the seat's turn waits for it, after its throws and moves that came before the drop.
                mApp.RemoteTurns.Enqueue(RemoteTurnEvent.Leave(participantId, seat));
            }
        }
        else if (seat > 0)
        {
            GameSetup.ResetPlayer(seat);
            GameSetup.DisableParticipantsColors();
        }

        // The one who dropped may have been the last not ready. No further ready signal would come
        // then, so the start is checked here.
        if (Game.gameState != GameController.GameState.Running && state == MatchState.Connected && allParticipantsReadyToPlay)
        {
            StartGameWhenReady();
        }
    }

    /// <summary>Starts the match: the set-up screen on every device; the host sends the game settings.</summary>
    public void StartMatch()
    {
        // Set on host and joining devices alike; from here on a drop no longer takes the
        // participant out of the list.
        state = MatchState.Connected;
        if (communicationRole == CommunicationRole.Server)
        {
            // The board type is set before the set-up screen opens because default seat colours
            // depend on it. For the custom game it comes from the stored options, otherwise from
            // the variant.
            var variant = Game.gameVariant;
            Game.SetGameVariant(variant);
            mApp.Board.currentBoardType = variant == GameController.GAME_VARIANT_CUSTOM_GAME
                ? mApp.Prefs.Load(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, Board.BOARD_TYPE_CHAUPAR)
                : Board.GetBoardType(variant);
            if (variant == GameController.GAME_VARIANT_CUSTOM_GAME)
            {
                Game.LoadCustomSettings();
            }

            // Sent in the Server role only, after the host has applied the settings to itself.
            Communication.SendMessageToAll(MultiplayerMessage.TYPE_HOST_STARTS_MATCH, GetGameVariantData());
        }

        GameSetup.Show();
        mApp.Chat.SetPanelVisibility(true);
    }

    /// <summary>The lobby's or the variant screen's choice of variant.</summary>
    public void OnChangeGameVariant(int gameVariant)
    {
        // Only the number is stored at this point; StartMatch applies it to the board and the
        // rules.
        Game.gameVariant = gameVariant;
        if (mParticipants.Count > 0)
        {
            Communication.SendMessageToAll(MultiplayerMessage.TYPE_GAME_SETTINGS,
                new MessagePairs().Add(MultiplayerMessage.GAME_SETTINGS_GAME_VARIANT, gameVariant));
        }

        // Bluetooth and Wi-Fi show the choice in the lobby and remember it for that technology.
        // Online the choice itself starts the match.
        switch (technology)
        {
            case Technology.Wifi:
                mApp.WifiP2pUI.HostChangeGameVariant(mApp.GameVariantUI.GetVariantName(gameVariant));
                mApp.Prefs.Save(WIFIP2P_LAST_GAME_VARIANT, gameVariant);
                break;
            case Technology.Bluetooth:
                mApp.BluetoothUI.HostChangeGameVariant(mApp.GameVariantUI.GetVariantName(gameVariant));
                mApp.Prefs.Save(BLUETOOTH_LAST_GAME_VARIANT, gameVariant);
                break;
            case Technology.Online:
                StartMatch();
                break;
            default:
                Report("ChangeGameVariant", "unknown-game-type");
                break;
        }
    }

    /// <summary>
    /// Introduces this device to one participant. The last message number goes along for the
    /// receiver's record, and the recipient's id tells it under which id it is known here.
    /// </summary>
    public void SendHelloMessage(string recipientId)
    {
        if (mMyParticipant is null)
        {
            Report("SendHelloMessage", "myParticipant-is-null");
            LeaveMatch();
            return;
        }

        Communication.SendMessage(recipientId, MultiplayerMessage.TYPE_HELLO_MESSAGE, new MessagePairs()
            .Add(MultiplayerMessage.PARTICIPANT_ID, mMyParticipant.id)
            .Add(MultiplayerMessage.PARTICIPANT_NAME, mMyParticipant.name)
            .Add(MultiplayerMessage.PARTICIPANT_LAST_MESSAGE_ID, Communication.LastMessageId)
            .Add(MultiplayerMessage.YOUR_PARTICIPANT_ID, recipientId));
    }

    /// <summary>The host tells a newcomer who is there and which variant is chosen.</summary>
    public void InformAfterNewConnect(string participantId)
    {
        // The list includes the newcomer once it has been added, so a single entry would tell it
        // about nobody else.
        if (mParticipants.Count > 1)
        {
            var info = new MessagePairs();
            foreach (var participant in mParticipants)
            {
                // Keys repeat for each participant, so the three pairs must stay together and in
                // this order. Two participants give six pairs, followed by MESSAGE_TO.
                info.Add(MultiplayerMessage.PARTICIPANT_ID, participant.id)
                    .Add(MultiplayerMessage.PARTICIPANT_NAME, participant.name)
                    .Add(MultiplayerMessage.PARTICIPANT_LAST_MESSAGE_ID, participant.lastMessageId);
            }

            info.Add(MultiplayerMessage.MESSAGE_TO, participantId);
            Communication.SendMessage(participantId, MultiplayerMessage.TYPE_PARTICIPANTS_INFO, info);
        }

        Communication.SendMessage(participantId, MultiplayerMessage.TYPE_GAME_SETTINGS, new MessagePairs()
            .Add(MultiplayerMessage.GAME_SETTINGS_GAME_VARIANT, Game.gameVariant)
            .Add(MultiplayerMessage.MESSAGE_TO, participantId));
    }

    /// <summary>Sends this application's identifier and version to one participant, or to all with no id.</summary>
    public void SendAppVersionMessage(string? recipientId)
    {
        if (mMyParticipant is null)
        {
            Report("SendAppVersionMessage", "myParticipant-is-null");
            LeaveMatch();
            return;
        }

        // With no version text there is nothing to compare, so the message is left out and the
        // match goes on.
        if (string.IsNullOrEmpty(AppVersion))
        {
            Report("SendAppVersionMessage", "app-version-is-null-or-empty", false);
            return;
        }

        var data = new MessagePairs()
            .Add(MultiplayerMessage.PARTICIPANT_ID, mMyParticipant.id)
            .Add(MultiplayerMessage.APP, AppIdentifier)
            .Add(MultiplayerMessage.APP_VERSION, AppVersion);
        // A null or empty id means everyone.
        if (string.IsNullOrEmpty(recipientId))
        {
            Communication.SendMessageToAll(MultiplayerMessage.TYPE_APP_VERSION, data);
        }
        else
        {
            Communication.SendMessage(recipientId, MultiplayerMessage.TYPE_APP_VERSION, data);
        }
    }

    /// <summary>Leaves the match one frame later: the link first, then the state, then everything is cleared.</summary>
    public void LeaveMatch()
    {
        // In StandBy there is nothing to leave, and in LeavingMatch the clearing is already on its
        // way.
        if (state is not (MatchState.Connected or MatchState.MatchSetup))
        {
            return;
        }

        // Passing this object as the owner lets OnApplicationQuit stop the sequence through
        // StopAll.
        mApp.Sequencer.Run(LeaveMatchSequence(), this);
    }

    /// <summary>Forgets the match one frame later.</summary>
    public void Clear() => mApp.Sequencer.Run(ClearSequence(), this);

    /// <summary>
    /// Compares this device's hash after move <paramref name="moveIndex"/> (from 0) with the host's;
    /// the first difference of a game is reported with both, so two devices never play on apart in silence.
    /// </summary>
    public bool CheckStateHash(int moveIndex, ulong hostHash) => StateHashes.Compare(moveIndex, hostHash);

    /// <summary>The host's hash after one of its moves arrived.</summary>
    public void ReceiveHostStateHash(int moveIndex, ulong hostHash) => StateHashes.AddHost(moveIndex, hostHash);

    /// <summary>Called when a game starts: nobody is ready for the next one yet; the move hashes start afresh.</summary>
    public void ClearReadyToPlay()
    {
        // Move numbers restart at 0 with each game, so hashes kept from the last game would be
        // compared with the wrong moves.
        StateHashes.Clear();
        if (mMyParticipant is not null)
        {
            mMyParticipant.readyToPlay = false;
        }

        foreach (var participant in mParticipants)
        {
            participant.readyToPlay = false;
        }
    }

    /// <summary>
    /// Only records the readiness. The caller has to test allParticipantsReadyToPlay and then call
    /// StartGameWhenReady. An unknown id ends the match.
    /// </summary>
    public void OnParticipantReady(string participantId)
    {
        var participant = GetParticipant(participantId);
        if (participant is null)
        {
            Report("OnParticipantReady", "participant-null");
            LeaveMatch();
            return;
        }

        participant.readyToPlay = true;
    }

    /// <summary>
    /// The others are told first, then this device starts at once if it was the last to become
    /// ready. If not, a later ready signal or a drop leads to StartGameWhenReady.
    /// </summary>
    public void SetMyParticipantReadyToPlay()
    {
        if (mMyParticipant is null)
        {
            return;
        }

        mMyParticipant.readyToPlay = true;
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_READY,
            new MessagePairs().Add(MultiplayerMessage.PARTICIPANT_ID, mMyParticipant.id));
        if (allParticipantsReadyToPlay)
        {
            mApp.Toast.Clear();
            Game.StartGame();
            mApp.Analytics.LogEvent("Multiplayer-" + technology, "StartGame");
        }
    }

    /// <summary>All are ready after a remote signal or a drop: the game starts.</summary>
    public void StartGameWhenReady()
    {
        mApp.Toast.Clear();
        Game.StartGame();
        mApp.Analytics.LogEvent("Multiplayer", "StartGame");
    }

    /// <summary>
    /// Uses the same readiness flags as the first start, which works because ClearReadyToPlay
    /// lowered them when the game began. The rematch begins here only if everyone else has already
    /// asked.
    /// </summary>
    public void RematchRequest()
    {
        if (mMyParticipant is null)
        {
            return;
        }

        mMyParticipant.readyToPlay = true;
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_REMATCH_REQUEST,
            new MessagePairs().Add(MultiplayerMessage.PARTICIPANT_ID, mMyParticipant.id));
        if (allParticipantsReadyToPlay)
        {
            Game.Rematch();
        }
    }

    /// <summary>
    /// Sends the cowries as seven pairs with the same key, so a cowrie is known only by its
    /// position. A shorter array is filled up with False and a longer one cut: five values give two
    /// more False at the end.
    /// </summary>
    public void SetDicePoints(bool[] cowrieFacingUp)
    {
        var data = new MessagePairs();
        for (var i = 0; i < 7; i++)
        {
            data.Add(MultiplayerMessage.COWRIE_FACING_UP, i < cowrieFacingUp.Length && cowrieFacingUp[i]);
        }

        Communication.SendMessageToAll(MultiplayerMessage.TYPE_COWRIES_POINTS, data);
    }

    /// <summary>
    /// One, two and three dice each have their own message type, so the receiver knows from the
    /// type how many values to read.
    /// </summary>
    public void SetDicePoints(int points) =>
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_DICE_POINTS, new MessagePairs().Add(MultiplayerMessage.DICE_POINTS, points));

    public void SetDicePoints(int dice1Points, int dice2Points) =>
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_2DICE_POINTS, new MessagePairs()
            .Add(MultiplayerMessage.DICE_SIDE1_POINTS, dice1Points)
            .Add(MultiplayerMessage.DICE_SIDE2_POINTS, dice2Points));

    public void SetDicePoints(int dice1Points, int dice2Points, int dice3Points) =>
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_3DICE_POINTS, new MessagePairs()
            .Add(MultiplayerMessage.DICE_SIDE1_POINTS, dice1Points)
            .Add(MultiplayerMessage.DICE_SIDE2_POINTS, dice2Points)
            .Add(MultiplayerMessage.DICE_SIDE3_POINTS, dice3Points));

    /// <summary>
    /// Sends the choice, not the resulting position. Each receiver plays the move itself, and the
    /// state hashes show whether the results agree.
    /// </summary>
    public void MovePieceOrGroup(int playerId, int pieceId, bool group, int movePossibilityType) =>
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_MOVE_PIECE, new MessagePairs()
            .Add(MultiplayerMessage.MOVE_PLAYER_ID, playerId)
            .Add(MultiplayerMessage.MOVE_PIECE_ID, pieceId)
            .Add(MultiplayerMessage.MOVE_GROUP, group)
            .Add(MultiplayerMessage.MOVE_POSSIBILITY_TYPE, movePossibilityType));

    /// <summary>The host tells every device its hash after each move, so each can check it plays the host's game.</summary>
    private void OnMoveMade(ulong hash)
    {
        // Added before sending, because the move's number is taken from the list's length: after
        // the first move the length is 1 and the number sent is 0, the numbering CheckStateHash
        // expects.
        StateHashes.AddOwn(hash);
        if (communicationRole == CommunicationRole.Server && state != MatchState.StandBy)
        {
            Communication.SendMessageToAll(MultiplayerMessage.TYPE_STATE_HASH, new MessagePairs()
                .Add(MultiplayerMessage.STATE_HASH_MOVE, StateHashes.Own.Count - 1)
                .Add(MultiplayerMessage.STATE_HASH, StateHashCheck.Hex(hash)));
        }
    }

    public void PassTurn() => Communication.SendMessageToAll(MultiplayerMessage.TYPE_PASS_TURN);

    /// <summary>Leaving a running game for the main menu: a bye to all, then the match is left; nothing is saved.</summary>
    public void QuitToMainMenu()
    {
        // The bye has to go out before leaving, since LeaveMatchSequence gives up the link that
        // carries it.
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_BYE_MESSAGE);
        LeaveMatch();
    }

    public void ShowConnectionProblemDialog(string text) => Dialogs.ShowConnectionProblem(text);

    public void HideConnectionProblemDialog() => Dialogs.HideConnectionProblem();

    public void ShowHostConnectionInfoPanel() => Dialogs.ShowHostConnectionInfo(mParticipants);

    public void SetHostConnectionInfoPanelParticipantConnected(MultiplayerParticipant participant) => Dialogs.SetHostConnectionInfoConnected(participant);

    public void HideHostConnectionInfoPanel() => Dialogs.HideHostConnectionInfo();

    public void ShowDifferentAppVersionPanel(string name, bool isNewerVersion)
    {
        // Several participants may report another version; only the first report in a match opens
        // the dialog.
        if (AppVersionChecked)
        {
            return;
        }

        AppVersionChecked = true;
        Dialogs.ShowDifferentAppVersion(name, isNewerVersion);
    }

    /// <summary>The game settings the host sends when the match starts: the variant, and for the custom game its stored options.</summary>
    public MessagePairs GetGameVariantData()
    {
        // For a ready-made variant its number is enough, as the receivers derive the rest from it.
        var variant = Game.gameVariant;
        var data = new MessagePairs().Add(MultiplayerMessage.GAME_SETTINGS_GAME_VARIANT, variant);
        if (variant != GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            return data;
        }

        var prefs = mApp.Prefs;
        // An option never stored is sent with the default given here. The host reads the same
        // preferences for its own game, so a default changed here alone would let the devices play
        // by different rules.
        return data
            .Add(MultiplayerMessage.GAME_SETTINGS_BOARD_TYPE, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, 1))
            .Add(MultiplayerMessage.GAME_SETTINGS_DICE_TYPE, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 1))
            .Add(MultiplayerMessage.GAME_SETTINGS_MOVEMENT_DIRECTION, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION, 1))
            .Add(MultiplayerMessage.GAME_SETTINGS_CAN_PASS_TURN, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_CAN_PASS_TURN, false))
            .Add(MultiplayerMessage.GAME_SETTINGS_MAX_PIECES_ON_FIELD, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 4))
            .Add(MultiplayerMessage.GAME_SETTINGS_PIECE_CAPTURE_BONUS_TURN, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN, false))
            .Add(MultiplayerMessage.GAME_SETTINGS_PIECE_GROUP_BLOCKS_WAY, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY, false))
            .Add(MultiplayerMessage.GAME_SETTINGS_PIECES_STARTS_OUTSIDE_HOME, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME, false))
            .Add(MultiplayerMessage.GAME_SETTINGS_PIECE_ENTER_ONLY_WITH_GRACE, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE, false))
            .Add(MultiplayerMessage.GAME_SETTINGS_FIRST_PIECE_ENTER_WITH_ANY_THROW, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW, true))
            .Add(MultiplayerMessage.GAME_SETTINGS_DICE_THROW_BONUS_TURN, prefs.Load(GameController.CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN, false));
    }

    private void CreateMyParticipant(string id, string name)
    {
        if (string.IsNullOrEmpty(id))
        {
            Report("CreateMyParticipant", "myParticipantId-empty");
            LeaveMatch();
            return;
        }

        // The stored name wins, then the one the link gave, then the id, so the name is never
        // empty. With nothing stored, an empty name and the id "a1", it is "a1".
        var stored = mApp.Prefs.Load(MY_PARTICIPANT_NAME, name);
        var ownName = string.IsNullOrEmpty(stored) ? (string.IsNullOrEmpty(name) ? id : name) : stored;
        // A colorIndex of -1 means no colour yet; ReceiveColor leaves such a participant out when
        // it looks for clashes.
        mMyParticipant = new MultiplayerParticipant(id, ownName, MultiplayerParticipant.Status.Connected) { colorIndex = -1 };
    }

    private IEnumerator<Wait> LeaveMatchSequence()
    {
        yield return Wait.Frame;
        // Checked again after the wait: LeaveMatch may have been called twice within a frame, and
        // the second sequence must not make the link leave again.
        if (state is not (MatchState.Connected or MatchState.MatchSetup))
        {
            yield break;
        }

        if (GetLink() is { } link)
        {
            link.LeaveMatch();
        }
        else
        {
            Report("LeaveMatch", "unknown-game-type");
        }

        // From here until the clearing, connects and drops are ignored, including those that
        // leaving itself sets off.
        state = MatchState.LeavingMatch;
        // Only schedules the clearing, which waits a further frame, so the match's data are still
        // there when the next line runs.
        Clear();
        mApp.Ads.ShowInterstitial();
    }

    private IEnumerator<Wait> ClearSequence()
    {
        // The wait lets the code that asked for the clearing finish with the participants still in
        // place.
        yield return Wait.Frame;
        Communication.Clear();
        mApp.RemoteTurns.Clear();
        Game.Clear();
        mApp.Chat.Clear();
        GameSetup.Clear();
        // From here StartMatchSetup accepts a new match. The technology is kept, because the
        // choice of screen below needs it.
        mMyParticipant = null;
        mParticipants.Clear();
        mConnectedParticipantsCount = 0;
        Dialogs.HideAll();
        communicationRole = CommunicationRole.None;
        state = MatchState.StandBy;
        MyIdChecked = false;
        AppVersionChecked = false;
        // An open main menu is left alone, as after StartMatchSetup, which shows it before this
        // runs. Otherwise the player returns to the lobby if there is one, then to the online
        // screen for an online match, and failing both to the main menu.
        if (!mApp.MainMenuUI.panel.ActiveSelf)
        {
            if (mApp.LinkLobby is { } lobby)
            {
                lobby.Show();
            }
            else if (technology == Technology.Online)
            {
                mApp.OnlineGameUI.Show();
            }
            else
            {
                mApp.MainMenuUI.Show();
            }
        }
    }

    private static void Report(string method, string message, bool showToast = true) => Error.Report(SCRIPT, method, message, showToast);
}
