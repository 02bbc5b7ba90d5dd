/*
 * Replaces a real connection in the multiplayer tests: sends are stored in Sent in call order
 * instead of being transmitted, and tests read or clear that list.
 */
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Core.Tests.Multiplayer;

/// <summary>A link that keeps what is handed to it: (recipients, text), recipients "*" for all.</summary>
internal sealed class RecordingLink : IMultiplayerLink
{
    public List<(string To, string Text)> Sent { get; } = [];

    public List<string> Dropped { get; } = [];

    public bool Left { get; private set; }

    public Action<string>? OnDropped { get; set; }

    public void SendMessageToAll(string message) => Sent.Add(("*", message));

    public void SendMessage(string participantId, string message) => Sent.Add((participantId, message));

    /// <summary>
    /// One call gives one entry, with the ids joined by commas: "a" and "b" are stored as "a,b".
    /// </summary>
    public void SendMessage(IReadOnlyList<string> participantIds, string message) => Sent.Add((string.Join(",", participantIds), message));

    public void OnParticipantDropped(string participantId)
    {
        // Recorded before the callback runs, so a handler already finds the id in Dropped.
        Dropped.Add(participantId);
        OnDropped?.Invoke(participantId);
    }

    public void LeaveMatch() => Left = true;

    /// <summary>
    /// Matches the stored recipient exactly, which leaves out broadcasts and sends to several ids.
    /// </summary>
    public List<string> TextsTo(string to) => Sent.Where(s => s.To == to).Select(s => s.Text).ToList();

    /// <summary>
    /// Dropped and Left keep their values.
    /// </summary>
    public void Clear() => Sent.Clear();
}
