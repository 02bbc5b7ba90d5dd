using System.Globalization;
using Kaudi.Core.Game;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// Seats, colours and names of the participants. In the client-server architecture every claim
/// passes the host, which handles them one at a time: it decides a seat or colour claimed twice
/// (the earlier claim in its order keeps it, a seat's default colour keeps its row) and names the
/// one who must give way; the others never undo each other. Peer to peer, both give way.
/// </summary>
public sealed partial class Multiplayer
{
    private static readonly int[][] DEFAULT_COLOR_INDEX =
    [
        [9, 42, 22, 3],
        [10, 3, 16, 22],
        [22, 18, 10, 5],
        [30, 5, 42, 18, 24, 11],
    ];

    private static readonly string[] BOARD_NAMES =
    [
        "board-type-chaupar-invalid-player",
        "board-type-ludo-invalid-player",
        "board-type-man-dont-get-annoyed-invalid-player",
        "board-type-man-dont-get-annoyed-6-players-invalid-player",
    ];

    private bool HostDecides => communicationArchitecture == CommunicationArchitecture.ClientServer;

    private bool IsHost => communicationRole == CommunicationRole.Server;

    /// <summary>The default colour index of a seat on the current board; 3 (reported) outside it.</summary>
    public int GetDefaultColorIndex(int player)
    {
        var boardType = mApp.Board.currentBoardType;
        if (boardType is < Board.BOARD_TYPE_CHAUPAR or > Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)
        {
            Report("GetDefaultColorIndex", "board-type-unknown;\r\ncurrentBoardType-" + Number(boardType), false);
            return 3;
        }

        var table = DEFAULT_COLOR_INDEX[boardType - 1];
        if (player < 1 || player > table.Length)
        {
            Report("GetDefaultColorIndex", BOARD_NAMES[boardType - 1] + ";\r\nplayer-" + Number(player), false);
            return 3;
        }

        return table[player - 1];
    }

    /// <summary>This device takes a seat (0 gives it up), chooses a colour free of the others' rows, and tells all.</summary>
    public void SetMyParticipantSelectedId(int id)
    {
        if (mMyParticipant is null)
        {
            return;
        }

        if (mMyParticipant.selectedPlayerId > 0)
        {
            GameSetup.ResetPlayer(mMyParticipant.selectedPlayerId);
        }

        mMyParticipant.selectedPlayerId = id;
        if (id > 0)
        {
            GameSetup.SetMyPlayer(id, true);
            GameSetup.SetPlayerName(id, mMyParticipant.name);
            var candidate = mApp.Prefs.Load(PARTICIPANT_COLOR_INDEX, GetDefaultColorIndex(id));
            foreach (var participant in mParticipants)
            {
                if (participant.isConnected && participant.selectedPlayerId > 0
                    && MultiplayerColors.Row(participant.colorIndex) == MultiplayerColors.Row(candidate))
                {
                    candidate = GetDefaultColorIndex(id);
                }
            }

            SetMyParticipantColor(candidate, false);
        }
        else
        {
            mMyParticipant.colorIndex = -1;
            GameSetup.SetMyPlayer(0, false);
        }

        var data = new MessagePairs()
            .Add(MultiplayerMessage.PARTICIPANT_ID, mMyParticipant.id)
            .Add(MultiplayerMessage.PARTICIPANT_SELECTED_PLAYER_ID, id);
        if (id > 0)
        {
            data.Add(MultiplayerMessage.PARTICIPANT_COLOR_INDEX, mMyParticipant.colorIndex);
        }

        Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_SELECTED_PLAYER_ID, data);
    }

    /// <summary>
    /// A received seat claim with the claimant's colour (-1 for none); returns false when the claim is
    /// refused (seat held by another) or waits for the host's ruling.
    /// </summary>
    public bool ReceiveSelectedPlayer(string participantId, int selectedPlayerId, int colorIndex = -1)
    {
        var participant = GetParticipant(participantId);
        if (participant is null || participant == mMyParticipant)
        {
            Report("SetParticipantSelectedPlayer", "participant-null");
            return false;
        }

        if (selectedPlayerId > 0 && HolderOf(selectedPlayerId, participant) is { } holder)
        {
            if (!HostDecides)
            {
                if (holder == mMyParticipant)
                {
                    ParticipantSelectedPlayerConflict(participantId, selectedPlayerId);
                }

                return false;
            }

            if (IsHost)
            {
                Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_SELECTED_PLAYER_ID_CONFLICT, new MessagePairs()
                    .Add(MultiplayerMessage.PARTICIPANT_ID, participantId)
                    .Add(MultiplayerMessage.PARTICIPANT_SELECTED_PLAYER_ID, selectedPlayerId));
            }
            else if (holder == mMyParticipant)
            {
                // The host has not ruled yet: remember the claim unseen, so the seat can go to it if the ruling is against this device.
                if (participant.selectedPlayerId > 0 && participant.selectedPlayerId != selectedPlayerId)
                {
                    GameSetup.ResetPlayer(participant.selectedPlayerId);
                }

                participant.selectedPlayerId = selectedPlayerId;
                if (MultiplayerColors.IsValid(colorIndex))
                {
                    // Its colour too, so a ruling in its favour shows the seat in the colour every other device shows.
                    participant.colorIndex = colorIndex;
                    participant.color = MultiplayerColors.Get(colorIndex);
                }
            }

            return false;
        }

        SetParticipantSelectedPlayer(participantId, selectedPlayerId);
        return true;
    }

    /// <summary>Peer to peer, a claim of own seat: this device gives it up and tells the other to give it up too.</summary>
    public void ParticipantSelectedPlayerConflict(string participantId, int selectedPlayerId)
    {
        GameSetup.ShowSlotConflict();
        SetMyParticipantSelectedId(0);
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_SELECTED_PLAYER_ID_CONFLICT, new MessagePairs()
            .Add(MultiplayerMessage.PARTICIPANT_ID, participantId)
            .Add(MultiplayerMessage.PARTICIPANT_SELECTED_PLAYER_ID, selectedPlayerId));
    }

    /// <summary>A seat conflict named a participant: it gives the seat up; the seat shows its rightful holder, if any.</summary>
    public void ReceiveSelectedPlayerConflict(string participantId, int selectedPlayerId)
    {
        if (participantId == mMyParticipant?.id)
        {
            if (mMyParticipant.selectedPlayerId == selectedPlayerId || !HostDecides)
            {
                GameSetup.ShowSlotConflict();
                SetMyParticipantSelectedId(0);
                if (HostDecides && HolderOf(selectedPlayerId, mMyParticipant) is { } holder)
                {
                    ShowSeat(holder);
                    GameSetup.DisableParticipantsColors();
                }
            }

            return;
        }

        var participant = GetParticipant(participantId);
        if (participant is not null && participant.selectedPlayerId == selectedPlayerId)
        {
            participant.selectedPlayerId = 0;
        }

        if (HostDecides && HolderOf(selectedPlayerId, participant) is { } rightful)
        {
            ShowSeat(rightful);
        }
        else if (!HostDecides || selectedPlayerId != mMyParticipant?.selectedPlayerId)
        {
            GameSetup.ResetPlayer(selectedPlayerId);
        }

        GameSetup.DisableParticipantsColors();
    }

    public void SetParticipantSelectedPlayer(string participantId, int selectedPlayerId)
    {
        var participant = GetParticipant(participantId);
        if (participant is null)
        {
            Report("SetParticipantSelectedPlayer", "participant-null");
            return;
        }

        if (participant.selectedPlayerId > 0)
        {
            GameSetup.ResetPlayer(participant.selectedPlayerId);
        }

        participant.selectedPlayerId = selectedPlayerId;
        if (selectedPlayerId > 0)
        {
            GameSetup.SetPlayer(selectedPlayerId, participant.name);
        }

        GameSetup.DisableParticipantsColors();
    }

    /// <summary>This device's colour; with <paramref name="informOthers"/> the others are told.</summary>
    public void SetMyParticipantColor(int colorIndex, bool informOthers)
    {
        if (mMyParticipant is null || mMyParticipant.selectedPlayerId == 0)
        {
            Report("SetMyParticipantColor", "selectedPlayerId-zero");
            return;
        }

        mMyParticipant.colorIndex = colorIndex;
        mMyParticipant.color = MultiplayerColors.Get(colorIndex);
        GameSetup.SetPlayerColor(mMyParticipant.selectedPlayerId, mMyParticipant.color);
        if (informOthers)
        {
            InformAboutMyParticipantColor();
        }
    }

    public void InformAboutMyParticipantColor()
    {
        if (mMyParticipant is null)
        {
            return;
        }

        Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_COLOR, new MessagePairs()
            .Add(MultiplayerMessage.PARTICIPANT_ID, mMyParticipant.id)
            .Add(MultiplayerMessage.PARTICIPANT_SELECTED_PLAYER_ID, mMyParticipant.selectedPlayerId)
            .Add(MultiplayerMessage.PARTICIPANT_COLOR_INDEX, mMyParticipant.colorIndex));
    }

    /// <summary>
    /// A received colour. Client-server: the host refuses a colour in the row of another seated
    /// participant and names who gives way (a seat's default colour keeps its row); the others store
    /// what the host passes on. Peer to peer: a colour in own row asks the other to change, and this
    /// device takes its own default when it is not already in that row.
    /// </summary>
    public void ReceiveColor(string participantId, int selectedPlayerId, int colorIndex)
    {
        var participant = GetParticipant(participantId);
        if (participant is null || participant == mMyParticipant)
        {
            Report("SetParticipantColorIndex", "participant-null");
            return;
        }

        if (!HostDecides)
        {
            if (mMyParticipant is { colorIndex: not -1 } me && MultiplayerColors.Row(colorIndex) == MultiplayerColors.Row(me.colorIndex))
            {
                ParticipantColorConflict(participantId);
                var own = GetDefaultColorIndex(me.selectedPlayerId);
                if (MultiplayerColors.Row(me.colorIndex) != MultiplayerColors.Row(own))
                {
                    GameSetup.ShowColorConflict();
                    SetMyParticipantColor(own, true);
                }

                return;
            }

            SetParticipantColorIndex(participantId, selectedPlayerId, colorIndex);
            return;
        }

        if (IsHost && RowHolder(colorIndex, participant) is { } holder)
        {
            var claimantDefault = selectedPlayerId > 0 && colorIndex == GetDefaultColorIndex(selectedPlayerId);
            var holderDefault = holder.colorIndex == GetDefaultColorIndex(holder.selectedPlayerId);
            if (claimantDefault && !holderDefault)
            {
                SetParticipantColorIndex(participantId, selectedPlayerId, colorIndex);
                GiveWay(holder);
            }
            else
            {
                ParticipantColorConflict(participantId);
            }

            return;
        }

        SetParticipantColorIndex(participantId, selectedPlayerId, colorIndex);
    }

    public void SetParticipantColorIndex(string participantId, int selectedPlayerId, int index)
    {
        var participant = GetParticipant(participantId);
        if (participant is null)
        {
            Report("SetParticipantColorIndex", "participant-null");
            return;
        }

        if (participant.selectedPlayerId == 0)
        {
            Report("SetParticipantColorIndex", "participant-selectedPlayerId-zero;\r\nparticipantId-" + participantId + ";selectedPlayerId-"
                + Number(selectedPlayerId) + ";index-" + Number(index), false);
            if (selectedPlayerId <= 0)
            {
                Report("SetParticipantColorIndex", "selectedPlayerId-zero", false);
                return;
            }

            SetParticipantSelectedPlayer(participantId, selectedPlayerId);
        }

        participant.colorIndex = index;
        participant.color = MultiplayerColors.Get(index);
        GameSetup.DisableParticipantsColors();
        GameSetup.SetPlayerColor(participant.selectedPlayerId, participant.color);
    }

    /// <summary>Asks one participant to take its seat's default colour.</summary>
    public void ParticipantColorConflict(string participantId) =>
        Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_COLOR_CONFLICT, new MessagePairs()
            .Add(MultiplayerMessage.PARTICIPANT_ID, participantId)
            .Add(MultiplayerMessage.MESSAGE_TO, participantId));

    /// <summary>This device was asked to change colour: it takes its seat's default and tells all.</summary>
    public void ReceiveColorConflict(string participantId)
    {
        if (mMyParticipant is null || participantId != mMyParticipant.id || mMyParticipant.selectedPlayerId == 0)
        {
            return;
        }

        GameSetup.ShowColorConflict();
        SetMyParticipantColor(GetDefaultColorIndex(mMyParticipant.selectedPlayerId), true);
    }

    public void SetMyParticipantName(string name)
    {
        if (mMyParticipant is null)
        {
            return;
        }

        mMyParticipant.name = name;
        mApp.Prefs.Save(MY_PARTICIPANT_NAME, name);
        if (mMyParticipant.selectedPlayerId > 0)
        {
            GameSetup.SetPlayerName(mMyParticipant.selectedPlayerId, name);
        }

        InformAboutMyParticipantName();
    }

    public void InformAboutMyParticipantName()
    {
        if (mMyParticipant is null)
        {
            return;
        }

        Communication.SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_NAME, new MessagePairs()
            .Add(MultiplayerMessage.PARTICIPANT_ID, mMyParticipant.id)
            .Add(MultiplayerMessage.PARTICIPANT_NAME, mMyParticipant.name));
    }

    public void SetParticipantName(string participantId, string name)
    {
        var participant = GetParticipant(participantId);
        if (participant is null)
        {
            Report("SetParticipantName", "participant-null");
            return;
        }

        participant.name = name;
        if (participant.selectedPlayerId > 0)
        {
            GameSetup.SetPlayerName(participant.selectedPlayerId, name);
        }
        else if (state == MatchState.MatchSetup)
        {
            mApp.LinkLobby?.RenameParticipant(participantId, name);
        }
    }

    private void GiveWay(MultiplayerParticipant holder)
    {
        if (holder == mMyParticipant)
        {
            GameSetup.ShowColorConflict();
            SetMyParticipantColor(GetDefaultColorIndex(holder.selectedPlayerId), true);
        }
        else
        {
            ParticipantColorConflict(holder.id);
        }
    }

    /// <summary>The connected participant other than <paramref name="except"/> that holds the seat, this device included.</summary>
    private MultiplayerParticipant? HolderOf(int seat, MultiplayerParticipant? except)
    {
        if (mMyParticipant is not null && mMyParticipant != except && mMyParticipant.selectedPlayerId == seat)
        {
            return mMyParticipant;
        }

        return mParticipants.Find(p => p != except && p.isConnected && p.selectedPlayerId == seat);
    }

    /// <summary>The seated participant other than <paramref name="except"/> whose colour is in the row of the index.</summary>
    private MultiplayerParticipant? RowHolder(int colorIndex, MultiplayerParticipant except)
    {
        var row = MultiplayerColors.Row(colorIndex);
        if (mMyParticipant is { selectedPlayerId: > 0, colorIndex: > 0 } me && me != except && MultiplayerColors.Row(me.colorIndex) == row)
        {
            return me;
        }

        return mParticipants.Find(p => p != except && p.isConnected && p.selectedPlayerId > 0 && p.colorIndex > 0
            && MultiplayerColors.Row(p.colorIndex) == row);
    }

    private void ShowSeat(MultiplayerParticipant holder)
    {
        if (holder == mMyParticipant)
        {
            GameSetup.SetMyPlayer(holder.selectedPlayerId, true);
            GameSetup.SetPlayerName(holder.selectedPlayerId, holder.name);
        }
        else
        {
            GameSetup.SetPlayer(holder.selectedPlayerId, holder.name);
        }

        GameSetup.SetPlayerColor(holder.selectedPlayerId, holder.color);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
