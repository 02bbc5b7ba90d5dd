/*
 * Builds the plain text an error report carries about a match, one "key: value" per line.
 * GetStatusInformation writes the settings first, the match details only while a match is on, and
 * last the delivery layer's own text; the helpers append to the one StringBuilder it creates. The
 * code here only reads the fields it shares with the rest of the class.
 */
using System.Globalization;
using System.Text;
using Kaudi.Core.Game;

namespace Kaudi.Core.Multiplayer;

/// <summary>The match's state as text for error reports; participants' names are left out.</summary>
public sealed partial class Multiplayer
{
    /// <summary>Null unless a multiplayer game is set; else the match, its participants, the state hash and the delivery state.</summary>
    public string? GetStatusInformation()
    {
        if (mApp.GameController.gameType != GameController.GameType.Multiplayer)
        {
            return null;
        }

        var text = new StringBuilder();
        Line(text, "technology: " + technology);
        Line(text, "communicationArchitecture: " + communicationArchitecture);
        Line(text, "communicationRole: " + communicationRole);
        Line(text, "multiplayerState: " + state);
        // In StandBy the participants, dialogs and hashes are skipped, as ClearSequence has
        // emptied or reset them; the settings above and the delivery state below are still
        // written.
        if (state != MatchState.StandBy)
        {
            Line(text, "---");
            Line(text, "connectionProblemDialogActive: " + Flag(Dialogs.ConnectionProblemActive));
            Line(text, "hostConnectionInfoDialogActive: " + Flag(Dialogs.HostConnectionInfoActive));
            Line(text, "connectedParticipantsCount: " + Number(mConnectedParticipantsCount));
            Line(text, "myIdChecked: " + Flag(MyIdChecked));
            Line(text, "appVersionChecked: " + Flag(AppVersionChecked));
            Line(text, "stateHash: " + mApp.StateHash.ToString("x16", CultureInfo.InvariantCulture));
            // A negative LastComparedMove means no hash has been compared yet. Moves count from 0,
            // so a comparison after the first move reads "move-0;host-" and the host's hash.
            Line(text, "stateHashChecked: " + (StateHashes.LastComparedMove < 0
                ? "none"
                : "move-" + Number(StateHashes.LastComparedMove) + ";host-" + StateHashCheck.Hex(StateHashes.LastComparedHash)));
            Line(text, "");
            if (mMyParticipant is null)
            {
                Line(text, "MyParticipant: null");
            }
            else
            {
                Line(text, "MyParticipant:");
                Participant(text, mMyParticipant, false);
            }

            // Numbers follow the list, which keeps dropped participants too. On a joining device
            // Participant0 is the one HostId takes for the host.
            for (var n = 0; n < mParticipants.Count; n++)
            {
                Line(text, "---");
                Line(text, "Participant" + Number(n) + ":");
                Participant(text, mParticipants[n], true);
            }
        }

        Line(text, "");
        Line(text, "--- Communication ---");
        text.Append(Communication.GetStatusInformation());
        return text.ToString();
    }

    private static void Participant(StringBuilder text, MultiplayerParticipant participant, bool withLastMessageId)
    {
        Line(text, "id: " + participant.id);
        Line(text, "status: " + participant.status);
        Line(text, "selectedPlayerId: " + Number(participant.selectedPlayerId));
        Line(text, "colorIndex: " + Number(participant.colorIndex));
        Line(text, "readyToPlay: " + Flag(participant.readyToPlay));
        // CreateMyParticipant sets no lastMessageId for this device, so the line is written for
        // remote participants only.
        if (withLastMessageId)
        {
            Line(text, "lastMessageId: " + Number(participant.lastMessageId));
        }
    }

    /// <summary>
    /// A fixed '\n' keeps the text the same on every platform, unlike AppendLine.
    /// </summary>
    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');

    private static string Flag(bool value) => value ? "True" : "False";
}
