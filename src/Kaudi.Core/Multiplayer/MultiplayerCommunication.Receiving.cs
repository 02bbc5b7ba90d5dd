/*
 * Takes a raw message text and the id of the participant it came from, and decides whether to
 * drop, confirm, relay, hold back or process it. ProcessReceivedMessage runs the checks in a fixed
 * order and ends in HandleInOrder, which keeps each originator's ids in sequence through
 * lastMessageId, mProcessedAhead and mReceivedMessageQueue. On a client-server host,
 * ServerMessageForward first passes a client's message on, and CompleteServerForward confirms it
 * to that client once the recipients have confirmed. A relay and the device's own last message
 * share mTimeoutCountdown, and mIsServerForward tells which of the two a confirmation or a
 * time-out belongs to. Unanswered messages are repeated verbatim from OnReplyTimeout.
 */
using System.Globalization;

namespace Kaudi.Core.Multiplayer;

/// <summary>The receiving side: checks, confirmations, id order, the host's relay, hello, ping, time-outs.</summary>
public sealed partial class MultiplayerCommunication
{
    /// <summary>How a numbered message stands against what was already handled from its originator.</summary>
    private enum Order
    {
        /// <summary>Id 0: a message to one participant, never ordered.</summary>
        Unnumbered,
        /// <summary>
        /// The id directly after the last handled one; in client-server matches any higher id
        /// counts as well.
        /// </summary>
        Next,
        /// <summary>
        /// Already handled, handled ahead of its turn, or waiting in mReceivedMessageQueue.
        /// </summary>
        Duplicate,
        /// <summary>
        /// Earlier ids are still missing, so the message is held back until they arrive.
        /// </summary>
        Ahead,
        /// <summary>
        /// Beyond what may be held back; dropped without a confirmation, so a sender that waits for
        /// one repeats it.
        /// </summary>
        TooFarAhead,
    }

    /// <summary>
    /// The order of the checks matters: a message must parse and come from a connected participant
    /// before its type is acted on, and its Order must be known before it is relayed or confirmed,
    /// because HandleInOrder moves lastMessageId afterwards.
    /// </summary>
    private void ProcessReceivedMessage(string? participantId, string message)
    {
        var match = Match;
        if (match.MyParticipant is null)
        {
            Report("ProcessReceivedMessage", "my-participant-null;\r\nparticipantId-" + participantId + ";message-" + message);
            return;
        }

        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("ProcessReceivedMessage", "multiplayer-state-stand-by");
            return;
        }

        if (!WireMessage.TryParse(message, out var parsed, out var problem))
        {
            Report("ProcessReceivedMessage", "load-xml-exception-" + problem);
            return;
        }

        var typeText = parsed!.Get(MultiplayerMessage.MESSAGE_TYPE);
        if (typeText is null)
        {
            Report("ProcessReceivedMessage", "messageType-not-defined");
            return;
        }

        if (!WireMessage.TryParseInt(typeText, out var type))
        {
            Report("ProcessReceivedMessage", "messageType-parse-error");
            return;
        }

        if (type == -1)
        {
            Report("ProcessReceivedMessage", "messageType-not-defined");
            return;
        }

        // Stays 0 when the match is not reliable; a reliable match refuses a message whose id is
        // missing, unreadable or negative.
        var messageId = 0;
        if (mReliable && (!parsed.TryGetInt(MultiplayerMessage.MESSAGE_ID, out messageId) || messageId < 0))
        {
            Report("ProcessReceivedMessage", "messageId-parse-error");
            return;
        }

        // Taken from the unchanged text, because the sender matches the confirmation against the
        // tag of the text it sent.
        var tag = ConfirmationTag(messageId, message);
        var sender = participantId is null ? null : match.GetParticipant(participantId);
        if (sender is null || !sender.isConnected || participantId is null)
        {
            return;
        }

        if (!CheckSender(participantId, parsed, type))
        {
            return;
        }

        // Confirmations and pings end here, before any ordering or confirming. If a confirmation
        // were itself confirmed, two devices would answer each other without end.
        switch (type)
        {
            case MultiplayerMessage.TYPE_MESSAGE_CONFIRMATION when Confirming:
                ReceiveConfirmation(participantId, parsed, messageId);
                return;
            case MultiplayerMessage.TYPE_MESSAGE_CONFIRMATION:
                return;
            case MultiplayerMessage.TYPE_PING_MESSAGE_CONFIRMATION:
                ReceivePingAnswer(participantId);
                return;
            case MultiplayerMessage.TYPE_PING_MESSAGE:
                AnswerPing(participantId);
                return;
        }

        // Until a hello has settled this device's own id, other messages are confirmed, which
        // stops the sender from repeating them, but not processed. The hello then sets the id from
        // which counting starts.
        if (!match.MyIdChecked && type != MultiplayerMessage.TYPE_HELLO_MESSAGE)
        {
            if (Confirming)
            {
                ConfirmMessage(participantId, Originator(participantId, parsed), tag);
            }

            return;
        }

        var addressee = parsed.Get(MultiplayerMessage.MESSAGE_TO);
        var originatorId = Originator(participantId, parsed);
        var order = OrderOf(originatorId, type, messageId);
        // Returning before the confirmation below is what makes the sender try again later, when
        // the gap may have closed.
        if (order == Order.TooFarAhead)
        {
            return;
        }

        if (IsServer && IsClientServer && order == Order.Duplicate)
        {
            // The client missed the confirmation of a message already relayed and handled: confirm it again, relay nothing.
            Counts.DuplicatesDropped++;
            // If this very message is still being relayed, the client gets no confirmation yet:
            // CompleteServerForward sends it once the recipients have the message. An earlier one
            // would tell the client that the others were reached.
            if (Confirming && !(mIsServerForward && mServerForwardConfirmationTo == originatorId && mServerForwardConfirmationMessageId == messageId))
            {
                ConfirmMessage(participantId, originatorId, messageId);
            }

            return;
        }

        // A relay is still waiting for confirmations, and its state fields hold one message only.
        // Later arrivals wait in the queue; once it holds MAX_WAITING_MESSAGES they are dropped
        // unconfirmed.
        if (IsServer && !mServerForwardConfirmed)
        {
            if (mServerMessageQueue.Count < MAX_WAITING_MESSAGES)
            {
                mServerMessageQueue.Add((participantId, message));
            }

            return;
        }

        // A missing addressee also passes this test, so messages to everyone are relayed. After
        // relaying, the host goes on and handles the message itself too.
        if (match.ConnectedParticipantsCount > 1 && IsClientServer && IsServer && addressee != match.MyParticipant.id
            && type is not (MultiplayerMessage.TYPE_HELLO_MESSAGE or MultiplayerMessage.TYPE_BYE_MESSAGE))
        {
            // The host's own last message must be confirmed first. ReceiveConfirmation counts
            // every confirmation towards the relay while one runs, so confirmations of the host's
            // own message would be lost.
            if (!Confirming || (mLastMessageConfirmed && mServerForwardConfirmed))
            {
                ServerMessageForward(participantId, addressee, messageId, message);
            }
            else
            {
                // Neither confirmed nor handled yet, so taking it from the queue later can run it
                // through all the steps as if it had just arrived.
                mServerMessageQueue.Add((participantId, message));
                return;
            }
        }
        else if (Confirming && type != MultiplayerMessage.TYPE_BYE_MESSAGE)
        {
            // Confirms receipt, not processing: a message that is then held back, or dropped as a
            // duplicate, is confirmed here too. Relayed messages skip this branch, as their
            // confirmation comes from CompleteServerForward.
            ConfirmMessage(participantId, originatorId, tag);
        }

        var originator = match.GetParticipant(originatorId);
        if (originator is null)
        {
            // A hello or app version from an originator not in the match is ignored quietly; other
            // types are reported.
            if (type is not (MultiplayerMessage.TYPE_HELLO_MESSAGE or MultiplayerMessage.TYPE_APP_VERSION))
            {
                Report("ProcessReceivedMessage", "addressee-participant-null;\r\naddresseeId-" + originatorId + ";participantId-" + participantId, false);
            }

            return;
        }

        switch (type)
        {
            // A bye drops the participant that delivered it, not the originator named in the text.
            case MultiplayerMessage.TYPE_BYE_MESSAGE:
                match.GetLink()?.OnParticipantDropped(participantId);
                return;
            case MultiplayerMessage.TYPE_HELLO_MESSAGE:
                ReceiveHello(participantId, originator, parsed);
                return;
        }

        HandleInOrder(originator, parsed, message, messageId, order, addressee);
    }

    /// <summary>
    /// A client-server host hears only from the client that built the message, so an "_mf" naming
    /// anyone else is refused; a client hears only from its host.
    /// </summary>
    private bool CheckSender(string participantId, WireMessage parsed, int type)
    {
        if (!IsClientServer)
        {
            return true;
        }

        if (IsServer)
        {
            var from = parsed.Get(MultiplayerMessage.MESSAGE_FROM);
            // A missing sender field or the placeholder is accepted, since Originator then falls
            // back to the delivering participant.
            if (from is not null && from != PLACEHOLDER_ADDRESS && from != participantId)
            {
                Report("ProcessReceivedMessage", "message-from-other-than-sender;\r\nparticipantId-" + participantId + ";from-" + from
                    + ";messageType-" + type.ToString(CultureInfo.InvariantCulture), false);
                return false;
            }

            return true;
        }

        // While no host id is known, a client accepts a message from any connected participant.
        return Match.HostId is not { } hostId || hostId == participantId;
    }

    /// <summary>
    /// Gives the participant whose id sequence the message belongs to. On a client this can differ
    /// from the deliverer, because the host relays another client's text unchanged.
    /// </summary>
    private static string Originator(string participantId, WireMessage parsed)
    {
        var from = parsed.Get(MultiplayerMessage.MESSAGE_FROM);
        return from is null || from == PLACEHOLDER_ADDRESS ? participantId : from;
    }

    /// <summary>
    /// Compares the id with the originator's state without changing anything. Example without a
    /// host, with last handled id 5 and id 7 handled ahead: 5 and 7 are Duplicate, 6 is Next, and 8
    /// is Ahead unless a limit is reached.
    /// </summary>
    private Order OrderOf(string originatorId, int type, int messageId)
    {
        // Hello and bye stand outside the sequence even when they carry an id, since a hello
        // resets the sequence itself.
        if (!mReliable || messageId == 0 || type is MultiplayerMessage.TYPE_HELLO_MESSAGE or MultiplayerMessage.TYPE_BYE_MESSAGE)
        {
            return Order.Unnumbered;
        }

        var originator = Match.GetParticipant(originatorId);
        if (originator is null)
        {
            // The value has no effect on ordering here: ProcessReceivedMessage stops at an unknown
            // originator before it reaches HandleInOrder.
            return Order.Next;
        }

        var last = originator.lastMessageId;
        if (messageId <= last || (mProcessedAhead.TryGetValue(originatorId, out var ahead) && ahead.Contains(messageId)))
        {
            return Order.Duplicate;
        }

        // Client-server, a message reaches a device only after it confirmed the originator's previous one (one
        // exchange at a time through the host), so a gap can only be messages from before this device joined.
        if (messageId == last + 1 || IsClientServer)
        {
            return Order.Next;
        }

        // A repeat of a held-back message must not be stored twice, nor count against the limit
        // below.
        foreach (var held in mReceivedMessageQueue)
        {
            if (held.Originator == originatorId && held.MessageId == messageId)
            {
                return Order.Duplicate;
            }
        }

        var count = 0;
        foreach (var held in mReceivedMessageQueue)
        {
            count += held.Originator == originatorId ? 1 : 0;
        }

        // Two limits keep the held-back list bounded: the number of messages held for this
        // originator, and the distance from the last handled id, which may be at most four times
        // that number.
        return count >= MAX_HELD_BACK_PER_ORIGINATOR || messageId - last > MAX_HELD_BACK_PER_ORIGINATOR * 4 ? Order.TooFarAhead : Order.Ahead;
    }

    /// <summary>
    /// Acts on the Order found earlier. Messages for another addressee are not processed, but their
    /// ids still advance the sequence; otherwise each would leave a gap that holds back everything
    /// after it.
    /// </summary>
    private void HandleInOrder(MultiplayerParticipant originator, WireMessage parsed, string message, int messageId, Order order, string? addressee)
    {
        var forOther = addressee is not null && addressee != Match.MyParticipant?.id;
        switch (order)
        {
            case Order.Duplicate:
                Counts.DuplicatesDropped++;
                return;
            case Order.Unnumbered:
                if (!forOther)
                {
                    Process(message, parsed, originator.id);
                }

                return;
            // A participant-connected message is processed at once instead of waiting for the gap
            // to close. Its id goes into mProcessedAhead, so a repeat counts as a duplicate and
            // CheckReceivedMessageQueue can step over it later.
            case Order.Ahead when parsed.TryGetInt(MultiplayerMessage.MESSAGE_TYPE, out var type) && type == MultiplayerMessage.TYPE_PARTICIPANT_CONNECTED:
                if (!mProcessedAhead.TryGetValue(originator.id, out var ahead))
                {
                    ahead = [];
                    mProcessedAhead[originator.id] = ahead;
                }

                ahead.Add(messageId);
                if (!forOther)
                {
                    Process(message, parsed, originator.id);
                }

                return;
            case Order.Ahead:
                // Stored even when meant for another addressee, because its id is needed to close
                // the sequence; the addressee is checked again on release.
                mReceivedMessageQueue.Add((originator.id, message, messageId));
                return;
        }

        // The Next case. The id is recorded before processing, so the message already counts as
        // handled while Process runs.
        originator.lastMessageId = messageId;
        if (!forOther)
        {
            Process(message, parsed, originator.id);
        }

        // This id may have been the missing one, so messages held back behind it can now follow.
        CheckReceivedMessageQueue(originator.id);
    }

    /// <summary>Handles every held-back message of the originator that has become next, in id order.</summary>
    private void CheckReceivedMessageQueue(string originatorId)
    {
        // Example: with 7 and 8 held back, the arrival of 6 sets the last id to 6; the loop then
        // releases 7 and 8 and ends because 9 is absent.
        while (true)
        {
            // Looked up again on each pass, in case processing the previous message removed the
            // originator or changed the state of the match.
            var originator = Match.GetParticipant(originatorId);
            if (originator is null || State is MatchState.StandBy or MatchState.LeavingMatch)
            {
                return;
            }

            var next = originator.lastMessageId + 1;
            // This id was already processed out of turn, so it only moves the sequence on.
            // Removing it keeps the set down to ids still ahead.
            if (mProcessedAhead.TryGetValue(originatorId, out var ahead) && ahead.Remove(next))
            {
                originator.lastMessageId = next;
                continue;
            }

            var index = mReceivedMessageQueue.FindIndex(entry => entry.Originator == originatorId && entry.MessageId == next);
            if (index < 0)
            {
                return;
            }

            var entry = mReceivedMessageQueue[index];
            // Removed and counted before it is processed, so the entry cannot be picked a second
            // time.
            mReceivedMessageQueue.RemoveAt(index);
            originator.lastMessageId = next;
            if (WireMessage.TryParse(entry.Text, out var parsed, out _))
            {
                var addressee = parsed!.Get(MultiplayerMessage.MESSAGE_TO);
                if (addressee is null || addressee == Match.MyParticipant?.id)
                {
                    Process(entry.Text, parsed, originatorId);
                }
            }
        }
    }

    /// <summary>
    /// What a confirmation carries as "_i": a numbered message's id; for a message to one participant,
    /// which always carries "_i" 0, a digest of its text, so a late copy of the confirmation of one
    /// such message never confirms the next.
    /// </summary>
    public static int ConfirmationTag(int messageId, string text)
    {
        // Numbered messages need no digest, because the id already tells them apart within one
        // originator's sequence.
        if (messageId > 0)
        {
            return messageId;
        }

        // The start value and multiplier are those of 32-bit FNV-1a, applied to whole UTF-16
        // characters instead of bytes. Both ends must compute this identically, or confirmations
        // of unnumbered messages stop matching.
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }

        // The remainder lies between 0 and int.MaxValue - 1, so the tag lies between 1 and
        // int.MaxValue. It therefore fits a positive int and is never the bare 0 that Confirms
        // treats specially.
        return (int)(hash % int.MaxValue) + 1;
    }

    /// <summary>The confirmed tag matches; a bare 0 from a device that does not send digests still confirms a message to one.</summary>
    private static bool Confirms(int confirmed, int expected, bool toOne) => confirmed == expected || (toOne && confirmed == 0);

    private void Process(string message, WireMessage parsed, string originatorId)
    {
        Counts.Processed++;
        mApp.MultiplayerMessageProcessing.ProcessMessage(message, parsed, originatorId);
    }

    /// <summary>
    /// The addressee field of a confirmation names the originator of the confirmed message, not the
    /// receiver of the confirmation. That is why it is compared with mServerForwardConfirmationTo
    /// for a relay and with this device's own id otherwise.
    /// </summary>
    private void ReceiveConfirmation(string participantId, WireMessage parsed, int messageId)
    {
        var addressee = parsed.Get(MultiplayerMessage.MESSAGE_TO);
        if (addressee is null)
        {
            Report("ReceiveConfirmation", "messageConfirmation-messsage-to-null");
            return;
        }

        // While a relay runs, confirmations count towards it alone; one that does not match is
        // dropped and never tried against the host's own last message.
        if (mIsServerForward)
        {
            if (addressee != mServerForwardConfirmationTo || !Confirms(messageId, mServerForwardTag, mServerForwardConfirmationMessageId == 0))
            {
                return;
            }

            if (!mServerForwardConfirmedBy.Contains(participantId))
            {
                mServerForwardConfirmedBy.Add(participantId);
            }

            if (AllConfirmed(mServerForwardRecipients, mServerForwardConfirmedBy))
            {
                CompleteServerForward();
            }

            return;
        }

        // Skips confirmations of other originators' messages, late ones for a message already
        // settled, and those with another tag.
        if (addressee != Match.MyParticipant?.id || mLastMessageConfirmed || !Confirms(messageId, mLastMessageSentId, mLastMessageRecipient is not null))
        {
            return;
        }

        if (mLastMessageRecipient is not null)
        {
            // A message to one participant is settled by that participant alone.
            if (participantId != mLastMessageRecipient)
            {
                return;
            }

            mLastMessageConfirmed = true;
        }
        else if (ConfirmedByOneSuffices)
        {
            mLastMessageConfirmed = true;
        }
        else
        {
            // Without a host, or on the host itself, each connected participant must confirm; the
            // list collects them, and a repeated confirmation adds nothing.
            if (!mLastMessageConfirmedBy.Contains(participantId))
            {
                mLastMessageConfirmedBy.Add(participantId);
            }

            mLastMessageConfirmed = AllConnectedConfirmed(mLastMessageConfirmedBy);
        }

        if (mLastMessageConfirmed)
        {
            // Cleared before OnMessageConfirmed, so what runs there does not find the old
            // recipient.
            mLastMessageRecipient = null;
            OnMessageConfirmed();
        }
    }

    /// <summary>A client of a client-server match sends only to its host, whose confirmation covers every other device.</summary>
    private bool ConfirmedByOneSuffices => IsClientServer && Match.communicationRole == CommunicationRole.Client;

    private bool AllConnectedConfirmed(List<string> confirmedBy)
    {
        foreach (var participant in Match.Participants)
        {
            // A disconnected participant does not block completion, so the result can turn true
            // without a further confirmation arriving.
            if (participant.isConnected && !confirmedBy.Contains(participant.id))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Checks the recipients fixed when the relay began, so someone who joined later is not waited
    /// for. With recipients A, B and C, where C has disconnected, confirmations from A and B are
    /// enough. An empty list gives true.
    /// </summary>
    private bool AllConfirmed(List<string> recipients, List<string> confirmedBy)
    {
        foreach (var recipient in recipients)
        {
            var participant = Match.GetParticipant(recipient);
            if (participant is { isConnected: true } && !confirmedBy.Contains(recipient))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Ends the relay and then lets waiting messages through. The queue must come last: a relay
    /// started from it overwrites the tag and originator used here and starts the countdown that
    /// this method stops.
    /// </summary>
    private void CompleteServerForward()
    {
        mServerForwardConfirmed = true;
        mIsServerForward = false;
        var originator = mServerForwardConfirmationTo;
        if (originator is not null && Match.GetParticipant(originator) is { isConnected: true })
        {
            // Sends the tag, not the id, so that a message with id 0 is confirmed by its digest.
            ConfirmMessage(originator, originator, mServerForwardTag);
        }

        mTimeoutCountdown.Stop();
        if (Match.isConnectionProblemDialogActive)
        {
            Match.HideConnectionProblemDialog();
        }

        CheckServerMessageQueue();
    }

    /// <summary>
    /// Sends a client's text unchanged to the other clients and, when confirmations are in use,
    /// records what is needed to await and repeat it. recipientId is only used in logs and reports.
    /// </summary>
    private void ServerMessageForward(string fromParticipantId, string? recipientId, int messageId, string message)
    {
        if (string.IsNullOrEmpty(message))
        {
            Report("ServerMessageForward", "message-is-null-or-empty;\r\nfromParticipantId: " + fromParticipantId + ", recipientId: "
                + (recipientId ?? "null") + ", messageId: " + messageId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (State == MatchState.LeavingMatch || Match.GetParticipant(fromParticipantId) is not { isConnected: true })
        {
            return;
        }

        mIsServerForward = true;
        // Everyone connected except the sender receives the text, even when it is addressed to one
        // participant. The others need its id to keep their sequence free of gaps, and skip its
        // content in HandleInOrder.
        mServerForwardRecipients.Clear();
        foreach (var participant in Match.Participants)
        {
            if (participant.isConnected && participant.id != fromParticipantId)
            {
                mServerForwardRecipients.Add(participant.id);
            }
        }

        // Must be set before sending, so that a confirmation finds the state of this relay and not
        // of the one before.
        if (Confirming)
        {
            mServerForwardMessage = message;
            mServerForwardConfirmed = false;
            mServerForwardConfirmationTo = fromParticipantId;
            mServerForwardConfirmationMessageId = messageId;
            mServerForwardTag = ConfirmationTag(messageId, message);
            mServerForwardConfirmedBy.Clear();
        }

        AddLastMessage("send-forward", "from:{" + fromParticipantId + "};to:{" + recipientId + "};messageId:{" + messageId.ToString(CultureInfo.InvariantCulture) + "}", message);
        if (Link("ServerMessageForward") is { } link && mServerForwardRecipients.Count > 0)
        {
            link.SendMessage([.. mServerForwardRecipients], message);
            Counts.Relayed++;
        }

        // The countdown starts even if nothing could be sent. With a link missing, the time-out
        // tries again; with no recipients, it finds the relay complete.
        if (Confirming)
        {
            mTimeoutCountdown.Start();
            UpdateOn = true;
        }
        else
        {
            // Nothing will be confirmed, so the relay is over as soon as it is sent.
            mIsServerForward = false;
        }
    }

    /// <summary>
    /// Sets the starting point for an originator's ids and settles this device's own id. A host
    /// also answers and introduces the newcomer to the match.
    /// </summary>
    private void ReceiveHello(string participantId, MultiplayerParticipant originator, WireMessage parsed)
    {
        var match = Match;
        if (match.communicationRole == CommunicationRole.Client)
        {
            // A client takes one hello only, and only from its host once that is known; a later
            // one would reset the id sequence.
            if (match.MyIdChecked || (match.HostId is { } hostId && originator.id != hostId))
            {
                return;
            }
        }

        var name = parsed.Get(MultiplayerMessage.PARTICIPANT_NAME) ?? "";
        if (!parsed.TryGetInt(MultiplayerMessage.PARTICIPANT_LAST_MESSAGE_ID, out var lastMessageId) || lastMessageId < 0)
        {
            Report("ReceiveHello", "hello-message-last-message-id-parse-error");
            // Without a starting id, later messages could not be ordered, so the device leaves the
            // match.
            match.LeaveMatch();
            return;
        }

        // Counting starts here: after a hello with 12, ids up to 12 are duplicates and 13 is next.
        originator.lastMessageId = lastMessageId;
        mProcessedAhead.Remove(originator.id);
        var yourId = parsed.Get(MultiplayerMessage.YOUR_PARTICIPANT_ID);
        // The sender states the id under which it knows this device. It is adopted only while the
        // own id is still open; afterwards a difference is merely reported.
        if (yourId is not null && yourId != match.MyParticipant!.id)
        {
            if (match.MyIdChecked)
            {
                Services.Error.Report("MultiplayerMessageProcessing", "ReceiveHello", "participantConnected-myId-already-checked-and-still-not-equals");
            }
            else
            {
                match.MyParticipant.id = yourId;
            }
        }

        // Opens ProcessReceivedMessage for the other message types. It is set after the comparison
        // above, which needs the earlier value.
        match.MyIdChecked = true;
        if (match.technology is Technology.Bluetooth or Technology.Wifi)
        {
            match.SetParticipantName(originator.id, name);
        }

        if (!IsClientServer)
        {
            return;
        }

        if (IsServer)
        {
            // The hello goes first, because a client does not process any other message before it
            // has one.
            match.SendHelloMessage(originator.id);
            match.InformAfterNewConnect(originator.id);
            match.SendAppVersionMessage(originator.id);
            if (match.ConnectedParticipantsCount >= 2)
            {
                // Carries the newcomer's last message id along with id and name, so receivers are
                // told where its sequence stands.
                SendMessageToAll(MultiplayerMessage.TYPE_PARTICIPANT_CONNECTED, new MessagePairs()
                    .Add(MultiplayerMessage.PARTICIPANT_ID, originator.id)
                    .Add(MultiplayerMessage.PARTICIPANT_NAME, name)
                    .Add(MultiplayerMessage.PARTICIPANT_LAST_MESSAGE_ID, originator.lastMessageId));
            }
        }
        else
        {
            match.SendAppVersionMessage(participantId);
        }
    }

    /// <summary>
    /// Sent straight over the link and not recorded as the last message, so it neither waits for a
    /// running exchange nor expects a confirmation.
    /// </summary>
    private void AnswerPing(string participantId)
    {
        var text = BuildMessage(PrepareMessage(MultiplayerMessage.TYPE_PING_MESSAGE_CONFIRMATION, false));
        if (Link("ProcessReceivedMessage") is { } link)
        {
            link.SendMessage(participantId, text);
            Counts.Pings++;
        }
    }

    private void ReceivePingAnswer(string participantId)
    {
        // Answers from participants that were not asked, and second answers, are ignored. Each
        // recipient is therefore counted once, which the comparison of the two counts below relies
        // on.
        if (!mPingMessageRecipients.Contains(participantId) || mPingMessageConfirmedBy.Contains(participantId))
        {
            return;
        }

        mPingMessageConfirmedBy.Add(participantId);
        if (State == MatchState.Connected && Match.GetParticipant(participantId) is { } participant)
        {
            Match.SetHostConnectionInfoPanelParticipantConnected(participant);
        }

        if (mPingMessageConfirmedBy.Count >= mPingMessageRecipients.Count)
        {
            mPingCountdown.Stop();
            if (State == MatchState.Connected)
            {
                Match.HideHostConnectionInfoPanel();
            }
        }
    }

    /// <summary>
    /// Drops the pinged participants that have not answered.
    /// </summary>
    private void OnPingTimeout()
    {
        mPingCountdown.Stop();
        // Copied into a list first, because dropping a participant may change the lists this query
        // reads.
        var silent = mPingMessageRecipients.Where(id => !mPingMessageConfirmedBy.Contains(id)).ToList();
        foreach (var id in silent)
        {
            if (Match.GetLink() is { } link)
            {
                link.OnParticipantDropped(id);
            }
            else
            {
                Report("Update", "ping-countdown-unknown-game-type");
            }
        }

        if (State == MatchState.Connected)
        {
            Match.HideHostConnectionInfoPanel();
        }
    }

    /// <summary>
    /// Checks whether the awaited confirmations are still needed, and if so shows whom the device
    /// waits for and repeats the message. Each repeat starts the countdown again, so this continues
    /// until the message is confirmed or a guard in the repeat methods returns early.
    /// </summary>
    private void OnReplyTimeout()
    {
        mTimeoutCountdown.Stop();
        string text;
        if (IsServer)
        {
            var names = new List<string>();
            if (mIsServerForward)
            {
                // A missing recipient may have disconnected since the last confirmation came in.
                // Completion is otherwise tested only when a confirmation arrives, so it is tested
                // again here.
                if (AllConfirmed(mServerForwardRecipients, mServerForwardConfirmedBy))
                {
                    CompleteServerForward();
                    return;
                }

                foreach (var id in mServerForwardRecipients)
                {
                    if (!mServerForwardConfirmedBy.Contains(id) && Match.GetParticipant(id) is { isConnected: true } participant)
                    {
                        names.Add(participant.name);
                    }
                }
            }
            else if (mLastMessageRecipient is not null)
            {
                // The only recipient is gone, so the message counts as confirmed; otherwise
                // sending would stay blocked on it.
                if (Match.GetParticipant(mLastMessageRecipient) is not { isConnected: true } participant)
                {
                    mLastMessageConfirmed = true;
                    mLastMessageRecipient = null;
                    OnMessageConfirmed();
                    return;
                }

                names.Add(participant.name);
            }
            else
            {
                if (AllConnectedConfirmed(mLastMessageConfirmedBy))
                {
                    mLastMessageConfirmed = true;
                    OnMessageConfirmed();
                    return;
                }

                foreach (var participant in Match.Participants)
                {
                    if (participant.isConnected && !mLastMessageConfirmedBy.Contains(participant.id))
                    {
                        names.Add(participant.name);
                    }
                }
            }

            if (names.Count == 0)
            {
                Report("Update", "server-participant-not-found");
                return;
            }

            // Names are escaped because the dialog text uses rich-text tags, and a name containing
            // markup would otherwise be read as such.
            text = "<b>" + RichTextEscape.Escape(string.Join(", ", names)) + "</b> के साथ कनेक्शन की दिक्कत है।\nजवाब का इंतज़ार है...";
        }
        else
        {
            text = "कनेंक्शन की दिक्कत है।\nजवाब का इंतज़ार है...";
        }

        Match.ShowConnectionProblemDialog(text);
        if (mIsServerForward)
        {
            ServerMessageForwardRepeat();
        }
        else
        {
            SendRepeat();
        }
    }

    /// <summary>
    /// Sends the stored text again without rebuilding it, so id and tag stay the same: receivers
    /// recognise the copy, and a late confirmation of the first sending still matches. The early
    /// returns leave the countdown stopped.
    /// </summary>
    private void SendRepeat()
    {
        if (string.IsNullOrEmpty(mLastMessage))
        {
            Report("SendRepeat", "last-message-is-null-or-empty", false);
            return;
        }

        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("SendRepeat", "multiplayer-state-stand-by", false);
            return;
        }

        if (Link("SendRepeat") is not { } link)
        {
            return;
        }

        if (mLastMessageRecipient is not null)
        {
            var participant = Match.GetParticipant(mLastMessageRecipient);
            if (participant is null)
            {
                Report("SendRepeat", "participant-is-null", false);
                return;
            }

            if (!participant.isConnected)
            {
                return;
            }

            link.SendMessage(mLastMessageRecipient, mLastMessage);
        }
        else
        {
            // Only participants that have not confirmed get the copy again.
            var recipients = new List<string>();
            foreach (var participant in Match.Participants)
            {
                if (participant.isConnected && !mLastMessageConfirmedBy.Contains(participant.id))
                {
                    recipients.Add(participant.id);
                }
            }

            if (recipients.Count > 0)
            {
                link.SendMessage(recipients, mLastMessage);
            }
        }

        Counts.Repeated++;
        // Restarted even if nobody was left to send to, so that the next time-out can find the
        // message complete.
        mTimeoutCountdown.Start();
        UpdateOn = true;
    }

    /// <summary>
    /// The counterpart of SendRepeat for a relay, limited to the original recipients that are still
    /// connected and have not confirmed.
    /// </summary>
    private void ServerMessageForwardRepeat()
    {
        if (string.IsNullOrEmpty(mServerForwardMessage))
        {
            Report("ServerMessageForwardRepeat", "server-forward-message-is-null-or-empty", false);
            return;
        }

        if (State == MatchState.LeavingMatch)
        {
            return;
        }

        if (State == MatchState.StandBy)
        {
            Report("ServerMessageForwardRepeat", "multiplayer-state-stand-by", false);
            return;
        }

        var recipients = new List<string>();
        foreach (var id in mServerForwardRecipients)
        {
            if (Match.GetParticipant(id) is { isConnected: true } && !mServerForwardConfirmedBy.Contains(id))
            {
                recipients.Add(id);
            }
        }

        if (Link("ServerMessageForwardRepeat") is { } link && recipients.Count > 0)
        {
            link.SendMessage(recipients, mServerForwardMessage);
            Counts.Repeated++;
        }

        // Unlike in SendRepeat, a missing link does not end the waiting: the countdown runs again
        // and the next time-out makes another attempt.
        mTimeoutCountdown.Start();
        UpdateOn = true;
    }
}
