namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// What the delivery layer needs of the link of a match's technology: whole message texts to all, to
/// one or to several participants, and the drop of a participant that stopped answering or said bye.
/// Sends to a participant the link cannot reach are its own business.
/// </summary>
public interface IMultiplayerLink
{
    void SendMessageToAll(string message);

    void SendMessage(string participantId, string message);

    void SendMessage(IReadOnlyList<string> participantIds, string message);

    /// <summary>The participant is gone (no ping answer, a bye): close its connection and tell the match.</summary>
    void OnParticipantDropped(string participantId);

    /// <summary>The match is being left: host stops hosting, a client disconnects, an online device leaves its room.</summary>
    void LeaveMatch();
}
