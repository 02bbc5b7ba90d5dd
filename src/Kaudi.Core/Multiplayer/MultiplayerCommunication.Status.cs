/*
 * Writes the fields that govern sending, confirming, relaying and pinging into one plain text,
 * followed by the recent messages and the waiting queues. GetStatusInformation only reads this
 * state; it adds the relay and ping sections when they apply and leaves out empty queues through
 * List. Message texts pass through Redact before they are added, and numbers are formatted
 * independently of the device's language.
 */
using System.Globalization;
using System.Text;

namespace Kaudi.Core.Multiplayer;

/// <summary>The delivery state as text for error reports; names and chat lines inside message texts are left out.</summary>
public sealed partial class MultiplayerCommunication
{
    /// <summary>
    /// Element names whose contents Redact hides. A new message field with personal text must be
    /// added here, or it appears in reports in full.
    /// </summary>
    private static readonly string[] PRIVATE_KEYS = [MultiplayerMessage.PARTICIPANT_NAME, MultiplayerMessage.CHAT_MESSAGE];

    /// <summary>
    /// Builds the report from the current field values; a call during a running exchange shows that
    /// exchange half done, with those who have confirmed so far.
    /// </summary>
    public string GetStatusInformation()
    {
        var text = new StringBuilder();
        Line(text, "reliable: " + Flag(mReliable));
        Line(text, "requestMessageConfirmation: " + Flag(mRequestMessageConfirmation));
        Line(text, "timeoutCountdownActive: " + Flag(mTimeoutCountdown.Active));
        Line(text, "pingCountdownActive: " + Flag(mPingCountdown.Active));
        Line(text, "---");
        Line(text, "lastMessageId: " + Number(mLastMessageId));
        Line(text, "lastMessageRecipient: " + (mLastMessageRecipient ?? "null"));
        Line(text, "lastMessageConfirmed: " + Flag(mLastMessageConfirmed));
        Line(text, "lastMessageConfirmedBy: " + string.Join(", ", mLastMessageConfirmedBy));
        Line(text, "lastMessage: " + (mLastMessage is null ? "null" : Redact(mLastMessage)));
        if (IsServer)
        {
            Line(text, "---");
            Line(text, "isServerForward: " + Flag(mIsServerForward));
            // The relay fields keep their last values after a relay ends, so they are printed only
            // while one is running and cannot be mistaken for current ones.
            if (mIsServerForward)
            {
                Line(text, "serverForwardConfirmed: " + Flag(mServerForwardConfirmed));
                Line(text, "serverForwardConfirmationTo: " + (mServerForwardConfirmationTo ?? "null"));
                Line(text, "serverForwardConfirmationMessageId: " + Number(mServerForwardConfirmationMessageId));
                Line(text, "serverForwardRecipients: " + string.Join(", ", mServerForwardRecipients));
                Line(text, "serverForwardConfirmedBy: " + string.Join(", ", mServerForwardConfirmedBy));
                Line(text, "serverForwardMessage: " + (mServerForwardMessage is null ? "null" : Redact(mServerForwardMessage)));
            }
        }

        if (mPingCountdown.Active)
        {
            Line(text, "");
            Line(text, "pingMessageRecipients: " + string.Join(", ", mPingMessageRecipients));
            Line(text, "pingMessageConfirmedBy: " + string.Join(", ", mPingMessageConfirmedBy));
        }

        if (mLastMessages.Count > 0)
        {
            Line(text, "");
            Line(text, "Last messages:");
            for (var i = 0; i < mLastMessages.Count; i++)
            {
                var entry = mLastMessages[i];
                // The invariant culture keeps the decimal point the same on devices set to any
                // language.
                Line(text, "[" + Number(i) + "][" + entry.Kind + "][" + entry.ParticipantId + "][" + Redact(entry.Text) + "]["
                    + entry.Time.ToString("F2", CultureInfo.InvariantCulture) + "]");
            }
        }

        List(text, "Received messages to process:", mMessages.Select(entry => (entry.ParticipantId, entry.Text)));
        List(text, "Messages to send queue:", mMessageQueue.Select(entry => (entry.Recipient, entry.Text)));
        List(text, "Received message queue:", mReceivedMessageQueue.Select(entry => ((string?)entry.Originator, entry.Text)));
        List(text, "Server message queue:", mServerMessageQueue.Select(entry => (entry.Sender, entry.Text)));
        return text.ToString();
    }

    /// <summary>The text with the contents of name and chat elements replaced by "…".</summary>
    internal static string Redact(string message)
    {
        // Each key gets its own pass from the start of the text, and every closed element of that
        // name is replaced, not just the first.
        foreach (var key in PRIVATE_KEYS)
        {
            var open = "<" + key + ">";
            var close = "</" + key + ">";
            var start = 0;
            while ((start = message.IndexOf(open, start, StringComparison.Ordinal)) >= 0)
            {
                var from = start + open.Length;
                var end = message.IndexOf(close, from, StringComparison.Ordinal);
                if (end < 0)
                {
                    break;
                }

                // Both tags stay and only the content between them goes. With an opening tag of 3
                // characters at position 0 and 4 characters of content, from is 3 and end is 7;
                // the new text has one character at 3, and the search resumes at 4, on the closing
                // tag.
                message = message[..from] + "…" + message[end..];
                start = from + 1;
            }
        }

        return message;
    }

    /// <summary>
    /// Writes the title only when the first entry turns up, so an empty queue leaves no trace in
    /// the report. A missing participant is shown as empty brackets.
    /// </summary>
    private static void List(StringBuilder text, string title, IEnumerable<(string? Participant, string Text)> entries)
    {
        var n = 0;
        foreach (var entry in entries)
        {
            if (n == 0)
            {
                Line(text, "");
                Line(text, title);
            }

            Line(text, "[" + Number(n) + "][" + (entry.Participant ?? "") + "]: " + Redact(entry.Text ?? ""));
            n++;
        }
    }

    /// <summary>
    /// Uses a fixed line feed, so the report has the same line ends on every platform.
    /// </summary>
    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');

    private static string Flag(bool value) => value ? "True" : "False";

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
