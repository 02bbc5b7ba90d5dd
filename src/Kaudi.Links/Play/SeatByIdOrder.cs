using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;

namespace Kaudi.Links.Play;

/// <summary>
/// A device without a person takes the seat its id has among the connected participants (ordinal
/// order), lets the computer play it and declares itself ready.
/// </summary>
internal static class SeatByIdOrder
{
    /// <summary>False while there is no seat to take yet (no own participant, not on the set-up, too many devices).</summary>
    public static bool TryTake(KaudiApp app, Multiplayer match)
    {
        if (match.MyParticipant is not { } me || app.GameController.gameState != GameController.GameState.Menu)
        {
            return false;
        }

        var ids = match.Participants.Where(p => p.isConnected).Select(p => p.id).Append(me.id).Order(StringComparer.Ordinal).ToList();
        var seat = ids.IndexOf(me.id) + 1;
        if (seat > app.GameController.PlayersCount)
        {
            return false;
        }

        match.SetMyParticipantSelectedId(seat);
        app.GameController.SetPlayerAI(seat, true);
        match.SetMyParticipantReadyToPlay();
        return true;
    }
}
