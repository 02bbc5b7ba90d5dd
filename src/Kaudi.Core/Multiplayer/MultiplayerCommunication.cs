using System.Globalization;
using System.Text;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Services;
using Kaudi.Engine;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// Reliable delivery between the match and its link: every message is confirmed by its receiver,
/// one own message is in flight at a time and later ones queue, an unconfirmed message is repeated
/// every <see cref="MESSAGE_TIMEOUT"/> seconds under the connection-problem dialog, numbered
/// messages are handled in id order per originator, and a client-server host relays each client's
/// message to the others and confirms it only when all of them have. One received message is
/// handled per frame.
/// </summary>
public sealed partial class MultiplayerCommunication : FrameUpdate
{
    public const float MESSAGE_TIMEOUT = 5.0f;
    public const float PING_TIMEOUT = 5.0f;

    /// <summary>The address a device that cannot read its own reports; an "_mf" with it names nobody.</summary>
    public const string PLACEHOLDER_ADDRESS = "02:00:00:00:00:00";

    /// <summary>How many messages of one originator may wait for an earlier one; more are dropped unconfirmed.</summary>
    public const int MAX_HELD_BACK_PER_ORIGINATOR = 64;

    /// <summary>How many received texts may wait for the per-frame update; more are dropped (the senders repeat).</summary>
    public const int MAX_WAITING_MESSAGES = 4096;

    public const int LOG_LENGTH = 10;

    private const string SCRIPT = "MultiplayerCommunication";

    private readonly KaudiApp mApp;
    private readonly List<(string? ParticipantId, string Text)> mMessages = [];
    private readonly List<LogEntry> mLastMessages = [];
    private readonly List<(string? Recipient, string Text, int MessageId)> mMessageQueue = [];
    private readonly List<(string Originator, string Text, int MessageId)> mReceivedMessageQueue = [];
    private readonly List<string> mLastMessageConfirmedBy = [];
    private readonly List<string> mServerForwardRecipients = [];
    private readonly List<string> mServerForwardConfirmedBy = [];
    private readonly List<(string? Sender, string Text)> mServerMessageQueue = [];
    private readonly List<string> mPingMessageRecipients = [];
    private readonly List<string> mPingMessageConfirmedBy = [];
    private readonly Dictionary<string, SortedSet<int>> mProcessedAhead = [];
    private readonly Countdown mTimeoutCountdown = new(false, MESSAGE_TIMEOUT);
    private readonly Countdown mPingCountdown = new(false, PING_TIMEOUT);

    private bool mReliable = true;
    private bool mRequestMessageConfirmation = true;
    private string? mLastMessage;
    private int mLastMessageId;
    private int mLastMessageSentId;
    private string? mLastMessageRecipient;
    private bool mLastMessageConfirmed = true;
    private bool mIsServerForward;
    private string? mServerForwardMessage;
    private bool mServerForwardConfirmed = true;
    private string? mServerForwardConfirmationTo;
    private int mServerForwardConfirmationMessageId;
    private int mServerForwardTag;

    public MultiplayerCommunication(KaudiApp app)
    {
        mApp = app;
        Clear();
        UpdateOn = true;
    }

    public static MultiplayerCommunication Instance => KaudiApp.Current.MultiplayerCommunication;

    public bool reliable
    {
        get => mReliable;
        set => mReliable = value;
    }

    public bool requestMessageConfirmation
    {
        get => mRequestMessageConfirmation;
        set
        {
            mRequestMessageConfirmation = value;
            UpdateOn = value;
        }
    }

    /// <summary>The counter of numbered messages built so far.</summary>
    public int LastMessageId => mLastMessageId;

    /// <summary>Texts handed to the link since the app started: own messages, repeats, relays, confirmations, pings.</summary>
    public DeliveryCounts Counts { get; } = new();

    /// <summary>True while the own message in flight and any relay are confirmed.</summary>
    public bool IsIdle => mLastMessageConfirmed && mServerForwardConfirmed && mMessageQueue.Count == 0;

    public override bool NeedsEveryFrame => UpdateOn && mMessages.Count > 0;

    /// <summary>Received texts waiting for the per-frame update.</summary>
    public int WaitingCount => mMessages.Count;

    /// <summary>When the running countdown ends, so a headless run that skips frames wakes for it.</summary>
    public override double NextWakeTime
    {
        get
        {
            if (!UpdateOn)
            {
                return double.PositiveInfinity;
            }

            var countdown = mPingCountdown.Active ? mPingCountdown : mTimeoutCountdown.Active ? mTimeoutCountdown : null;
            return countdown is null ? double.PositiveInfinity : mApp.Clock.time + countdown.TimeLeft;
        }
    }

    /// <summary>Whether the per-frame update has work: received texts, a message in flight or a countdown. Off, skipped frames leave it out.</summary>
    private bool UpdateOn
    {
        get => RunsInSkippedFrames;
        set => RunsInSkippedFrames = value;
    }

    private Multiplayer Match => mApp.Multiplayer;

    private MatchState State => Match.state;

    private bool Confirming => mReliable && mRequestMessageConfirmation;

    private bool IsServer => Match.communicationRole == CommunicationRole.Server;

    private bool IsClientServer => Match.communicationArchitecture == CommunicationArchitecture.ClientServer;

    /// <summary>Nothing is in flight and no own message waits: one queued earlier must go first, or ids would go out of order.</summary>
    private bool CanSendAtOnce => mLastMessageConfirmed && mServerForwardConfirmed && mMessageQueue.Count == 0;

    /// <summary>Switches the per-frame update on; the match does it when a match setup starts.</summary>
    public void StartUpdate() => UpdateOn = true;

    /// <summary>Sends a numbered message to every participant.</summary>
    public void SendMessageToAll(int type, MessagePairs? data = null)
    {
        var args = PrepareMessage(type, true);
        AppendData(args, data);
        var id = mReliable ? mLastMessageId : 0;
        var text = BuildMessage(args);
        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("SendMessageToAll", "multiplayer-state-stand-by;\r\nmessage: " + text);
            return;
        }

        if (!Confirming || CanSendAtOnce)
        {
            Send(text, id);
        }
        else
        {
            Enqueue(null, text, id);
        }
    }

    /// <summary>Sends a message to one participant: "_i" 0, and in the client-server architecture "_mt".</summary>
    public void SendMessage(string? participantId, int type, MessagePairs? data = null)
    {
        var args = PrepareMessage(type, false);
        AppendData(args, data);
        if (IsClientServer)
        {
            args.Add(MultiplayerMessage.MESSAGE_TO, participantId ?? "");
        }

        var text = BuildMessage(args);
        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("SendMessage", "multiplayer-state-stand-by;\r\nmessage: " + text);
            return;
        }

        if (CheckRecipient("SendMessage", participantId) is null)
        {
            return;
        }

        if (!Confirming || CanSendAtOnce)
        {
            Send(participantId!, text);
        }
        else
        {
            Enqueue(participantId, text, 0);
        }
    }

    /// <summary>Called by the link, from the frame loop: the text waits for the per-frame update.</summary>
    public void OnMessageReceived(string? participantId, string? message)
    {
        if (mMessages.Count >= MAX_WAITING_MESSAGES || State is MatchState.StandBy or MatchState.LeavingMatch)
        {
            return;
        }

        mMessages.Add((participantId, message ?? ""));
        AddLastMessage("received", participantId ?? "", message ?? "");
        UpdateOn = true;
    }

    public override void Update()
    {
        if (!UpdateOn)
        {
            return;
        }

        if (State is MatchState.StandBy or MatchState.LeavingMatch)
        {
            // Nothing will handle them: without a match the texts would only pile up, or reach the next match.
            mMessages.Clear();
            UpdateOn = false;
            return;
        }

        if (mMessages.Count > 0)
        {
            var entry = mMessages[0];
            ProcessReceivedMessage(entry.ParticipantId, entry.Text);
            if (mMessages.Count > 0 && ReferenceEquals(mMessages[0].Text, entry.Text) && mMessages[0].ParticipantId == entry.ParticipantId)
            {
                mMessages.RemoveAt(0);
            }

            ReleaseWhenIdle();
            return;
        }

        if (ReleaseWhenIdle())
        {
            return;
        }

        var deltaTime = (float)mApp.Clock.deltaTime;
        if (mPingCountdown.Active)
        {
            mPingCountdown.Update(deltaTime);
            if (mPingCountdown.Finished)
            {
                OnPingTimeout();
            }

            return;
        }

        if (mTimeoutCountdown.Active)
        {
            mTimeoutCountdown.Update(deltaTime);
            if (mTimeoutCountdown.Finished)
            {
                OnReplyTimeout();
            }

            return;
        }

        UpdateOn = false;
    }

    /// <summary>Forgets every queue, the message in flight, any relay and both countdowns.</summary>
    public void Clear()
    {
        mLastMessage = null;
        mLastMessageId = 0;
        mLastMessageSentId = 0;
        mLastMessageRecipient = null;
        mLastMessageConfirmed = true;
        mLastMessages.Clear();
        mMessages.Clear();
        mMessageQueue.Clear();
        mReceivedMessageQueue.Clear();
        mProcessedAhead.Clear();
        mLastMessageConfirmedBy.Clear();
        mServerForwardRecipients.Clear();
        mServerForwardConfirmedBy.Clear();
        mServerMessageQueue.Clear();
        mPingMessageRecipients.Clear();
        mPingMessageConfirmedBy.Clear();
        mServerForwardConfirmed = true;
        mIsServerForward = false;
        mServerForwardMessage = null;
        mServerForwardConfirmationTo = null;
        mServerForwardConfirmationMessageId = 0;
        mServerForwardTag = 0;
        mTimeoutCountdown.Stop();
        mPingCountdown.Stop();
        UpdateOn = false;
    }

    /// <summary>The match's clean-up after it marked a participant disconnected.</summary>
    public void ClearDisconnectedParticipantMessageQueue(string? participantId)
    {
        if (string.IsNullOrEmpty(participantId))
        {
            Report("ClearDisconnectedParticipantMessageQueue", "participantId-is-empty-or-null");
            return;
        }

        if (mTimeoutCountdown.Active && mIsServerForward)
        {
            mServerForwardRecipients.Remove(participantId);
        }

        mMessageQueue.RemoveAll(entry => entry.Recipient == participantId);
        mReceivedMessageQueue.RemoveAll(entry => entry.Originator == participantId);
        mServerMessageQueue.RemoveAll(entry => entry.Sender == participantId);
        mMessages.RemoveAll(entry => entry.ParticipantId == participantId);
        mProcessedAhead.Remove(participantId);
        mPingMessageRecipients.Remove(participantId);
        if (mTimeoutCountdown.Active && !mIsServerForward && mLastMessageRecipient == participantId)
        {
            mTimeoutCountdown.Stop();
            mLastMessageConfirmed = true;
            mLastMessageRecipient = null;
            if (Match.ConnectedParticipantsCount > 0)
            {
                OnMessageConfirmed();
            }
        }
        else if (mTimeoutCountdown.Active && !mIsServerForward && mLastMessageRecipient is null && (IsServer || !IsClientServer) && !mLastMessageConfirmed
            && AllConnectedConfirmed(mLastMessageConfirmedBy))
        {
            mLastMessageConfirmed = true;
            OnMessageConfirmed();
        }
    }

    /// <summary>Pings the host's clients, or a client's host; unanswered ones count as dropped after 5 s.</summary>
    public void StartPingConnectionCheck()
    {
        mPingMessageRecipients.Clear();
        mPingMessageConfirmedBy.Clear();
        if (State == MatchState.Connected)
        {
            Match.ShowHostConnectionInfoPanel();
        }

        if (IsServer && IsClientServer)
        {
            foreach (var participant in Match.Participants)
            {
                if (participant.isConnected)
                {
                    mPingMessageRecipients.Add(participant.id);
                }
            }
        }
        else if (Match.HostId is { } hostId)
        {
            mPingMessageRecipients.Add(hostId);
        }
        else if (State is MatchState.Connected or MatchState.MatchSetup)
        {
            Report("StartPingConnectionCheck", "host-id-null");
        }

        var text = BuildMessage(PrepareMessage(MultiplayerMessage.TYPE_PING_MESSAGE, false));
        if (Link("StartPingConnectionCheck") is { } link && mPingMessageRecipients.Count > 0)
        {
            link.SendMessage([.. mPingMessageRecipients], text);
            Counts.Pings++;
        }

        mPingCountdown.Start();
        UpdateOn = true;
    }

    public bool PingCheckActive => mPingCountdown.Active;

    private static void AppendData(MessagePairs args, MessagePairs? data)
    {
        if (data is not null)
        {
            args.AddRange(data);
        }
    }

    private IMultiplayerLink? Link(string method)
    {
        var link = Match.GetLink();
        if (link is null)
        {
            Report(method, "unknown-game-type");
        }

        return link;
    }

    /// <summary>The participant a send goes to, or null (reported) when it cannot get it.</summary>
    private MultiplayerParticipant? CheckRecipient(string method, string? participantId)
    {
        if (string.IsNullOrEmpty(participantId))
        {
            Report(method, "participantId-is-null-or-empty;\r\nparticipantId: " + (participantId ?? "null"), false);
            return null;
        }

        var participant = Match.GetParticipant(participantId);
        if (participant is null)
        {
            Report(method, "participant-is-null;\r\nparticipantId: " + participantId, false);
            return null;
        }

        return participant.isConnected ? participant : null;
    }

    private void Send(string text, int messageId)
    {
        if (string.IsNullOrEmpty(text))
        {
            Report("Send", "message-to-all-is-null-or-empty");
            return;
        }

        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("Send", "message-to-all-multiplayer-state-stand-by", false);
            return;
        }

        mLastMessageRecipient = null;
        mLastMessageConfirmed = false;
        mLastMessageConfirmedBy.Clear();
        mLastMessage = text;
        mLastMessageSentId = messageId;
        AddLastMessage("send", "", text);
        if (Link("Send-all") is { } link)
        {
            link.SendMessageToAll(text);
            Counts.Sent++;
        }

        StartReplyTimeout();
    }

    private void Send(string participantId, string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            Report("Send", "message-is-null-or-empty;\r\nparticipantId: " + participantId);
            return;
        }

        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("Send", "multiplayer-state-stand-by", false);
            return;
        }

        if (CheckRecipient("Send", participantId) is null)
        {
            return;
        }

        mLastMessageRecipient = participantId;
        mLastMessageConfirmed = false;
        mLastMessage = text;
        mLastMessageSentId = ConfirmationTag(0, text);
        AddLastMessage("send", participantId, text);
        if (Link("Send-participant") is { } link)
        {
            link.SendMessage(participantId, text);
            Counts.Sent++;
        }

        StartReplyTimeout();
    }

    private void StartReplyTimeout()
    {
        if (Confirming)
        {
            mTimeoutCountdown.Start();
            UpdateOn = true;
        }
        else
        {
            mLastMessageConfirmed = true;
        }
    }

    private void ConfirmMessage(string participantId, string addresseeId, int messageId)
    {
        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("ConfirmMessage", "multiplayer-state-stand-by;\r\nparticipantId: " + participantId + "\r\naddresseeId: " + addresseeId
                + "\r\nmessageId: " + messageId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (CheckRecipient("ConfirmMessage", participantId) is null)
        {
            return;
        }

        var args = new MessagePairs()
            .Add(MultiplayerMessage.MESSAGE_TYPE, MultiplayerMessage.TYPE_MESSAGE_CONFIRMATION)
            .Add(MultiplayerMessage.MESSAGE_ID, messageId)
            .Add(MultiplayerMessage.MESSAGE_TO, addresseeId);
        var text = BuildMessage(args);
        AddLastMessage("send-confirmation", participantId, text);
        if (Link("SendConfirmation") is { } link)
        {
            link.SendMessage(participantId, text);
            Counts.Confirmations++;
        }
    }

    private void OnMessageConfirmed()
    {
        mTimeoutCountdown.Stop();
        if (Match.isConnectionProblemDialogActive)
        {
            Match.HideConnectionProblemDialog();
        }

        if (IsServer)
        {
            CheckServerMessageQueue();
        }
        else
        {
            CheckSendMessageQueue();
        }
    }

    /// <summary>
    /// With nothing in flight and no relay pending, the next held-back client message or queued own
    /// message goes on; without this a message that ends without an exchange (a repeat confirmed
    /// again) would leave both queues waiting for ever. True when something went on.
    /// </summary>
    private bool ReleaseWhenIdle()
    {
        if (!mLastMessageConfirmed || !mServerForwardConfirmed || State is MatchState.StandBy or MatchState.LeavingMatch)
        {
            return false;
        }

        if (IsServer && mServerMessageQueue.Count > 0)
        {
            CheckServerMessageQueue();
            return true;
        }

        if (mMessageQueue.Count > 0)
        {
            CheckSendMessageQueue();
            return true;
        }

        return false;
    }

    /// <summary>Queues an own message; the update sends it when its turn comes, even if nothing is in flight now.</summary>
    private void Enqueue(string? recipient, string text, int messageId)
    {
        mMessageQueue.Add((recipient, text, messageId));
        UpdateOn = true;
    }

    private void CheckSendMessageQueue()
    {
        if (mMessageQueue.Count == 0)
        {
            return;
        }

        var entry = mMessageQueue[0];
        mMessageQueue.RemoveAt(0);
        if (entry.Recipient is null)
        {
            Send(entry.Text, entry.MessageId);
            return;
        }

        var participant = Match.GetParticipant(entry.Recipient);
        if (participant is null)
        {
            Report("CheckSendMessageQueue", "participant-null");
            Match.LeaveMatch();
            return;
        }

        if (participant.isConnected)
        {
            Send(entry.Recipient, entry.Text);
        }
        else
        {
            CheckSendMessageQueue();
        }
    }

    private void CheckServerMessageQueue()
    {
        if (mServerMessageQueue.Count > 0)
        {
            var entry = mServerMessageQueue[0];
            mServerMessageQueue.RemoveAt(0);
            OnMessageReceived(entry.Sender, entry.Text);
            return;
        }

        CheckSendMessageQueue();
    }

    private void AddLastMessage(string kind, string participantId, string message)
    {
        mLastMessages.Add(new LogEntry(kind, participantId, message, mApp.Clock.time));
        if (mLastMessages.Count > LOG_LENGTH)
        {
            mLastMessages.RemoveAt(0);
        }
    }

    private static void Report(string method, string message, bool showToast = true) => Error.Report(SCRIPT, method, message, showToast);

    private sealed record LogEntry(string Kind, string ParticipantId, string Text, double Time);

    /// <summary>The wire text of a pair list.</summary>
    public static string BuildMessage(IEnumerable<KeyValuePair<string, string>> args) => MessageText.Build(args);

    /// <summary>Text to UTF-8 bytes without a byte-order mark.</summary>
    public static byte[] GetBytes(string data) => new UTF8Encoding(false).GetBytes(data);

    /// <summary>UTF-8 bytes to text; invalid sequences become replacement characters.</summary>
    public static string GetString(byte[] data) => new UTF8Encoding(false).GetString(data);

    /// <summary>A new pair list holding the header: "_i", "_t" and, on a client-server client, "_mf".</summary>
    public MessagePairs PrepareMessage(int type, bool withMessageId)
    {
        var args = new MessagePairs();
        if (mReliable)
        {
            if (withMessageId)
            {
                mLastMessageId++;
                args.Add(MultiplayerMessage.MESSAGE_ID, mLastMessageId);
            }
            else
            {
                args.Add(MultiplayerMessage.MESSAGE_ID, 0);
            }
        }

        args.Add(MultiplayerMessage.MESSAGE_TYPE, type);
        if (IsClientServer && Match.communicationRole == CommunicationRole.Client)
        {
            args.Add(MultiplayerMessage.MESSAGE_FROM, Match.MyParticipant?.id ?? "");
        }

        return args;
    }
}
