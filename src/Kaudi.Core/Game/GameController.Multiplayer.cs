using Kaudi.Core.Game.Turns;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;

namespace Kaudi.Core.Game;

/// <summary>
/// The throws, moves and passes of other devices: each is checked against the game (the sender
/// owns the seat that is current, the values are faces of the dice in play, the seat and piece
/// exist) and replayed through the same entry points as a local one. A bad one is reported and
/// ignored; one that is early waits until the turn cycle gets there.
/// </summary>
public sealed partial class GameController
{
    private const string MULTIPLAYER_METHOD = "ReplayRemoteEvent";

    public enum RemoteReadiness
    {
        Wait,
        Ready,
        Invalid,
    }

    /// <summary>Whether <paramref name="remoteEvent"/> fits the game now, must wait, or can never fit (reported).</summary>
    public RemoteReadiness RemoteEventReadiness(RemoteTurnEvent remoteEvent)
    {
        if (gameType != GameType.Multiplayer)
        {
            return Invalid("remote-event-outside-multiplayer-game");
        }

        if (remoteEvent.Kind == RemoteTurnEvent.EventKind.Leave)
        {
            return gameState == GameState.Running && remoteEvent.PlayerId >= 1 && remoteEvent.PlayerId <= PlayersCount
                ? RemoteReadiness.Ready
                : RemoteReadiness.Invalid;
        }

        var seat = mApp.Multiplayer.GetParticipant(remoteEvent.Originator) is { } sender && sender != mApp.Multiplayer.MyParticipant
            ? sender.selectedPlayerId
            : 0;
        if (seat < 1 || seat > PlayersCount)
        {
            return Invalid("remote-event-sender-without-seat");
        }

        // The sender acted once its own pauses after the last step were over; so does the replay, or two of
        // those pauses, each cueing the computer, could overlap here.
        if (gameState != GameState.Running || CurrentPlayerId != seat || mApp.Sequencer.HasRunning(this))
        {
            return RemoteReadiness.Wait;
        }

        var phase = Turn.Phase;
        switch (remoteEvent.Kind)
        {
            case RemoteTurnEvent.EventKind.Dice:
            case RemoteTurnEvent.EventKind.Cowries:
                if (phase != TurnPhase.AwaitingThrow)
                {
                    return RemoteReadiness.Wait;
                }

                return DiceFit(remoteEvent) ? RemoteReadiness.Ready : Invalid("remote-dice-points-not-faces-of-dice-in-play");
            case RemoteTurnEvent.EventKind.Move:
                if (phase != TurnPhase.AwaitingMove)
                {
                    return RemoteReadiness.Wait;
                }

                if (remoteEvent.PlayerId != seat || remoteEvent.PieceId is < 1 or > 4 || remoteEvent.MovePossibilityType is < -1 or > 7)
                {
                    return Invalid("remote-move-out-of-range");
                }

                return RemoteReadiness.Ready;
            default:
                if (phase is not (TurnPhase.AwaitingThrow or TurnPhase.AwaitingMove))
                {
                    return RemoteReadiness.Wait;
                }

                return canPassTurn ? RemoteReadiness.Ready : Invalid("remote-pass-not-allowed");
        }
    }

    /// <summary>Replays an event that <see cref="RemoteEventReadiness"/> found ready.</summary>
    public void ReplayRemoteEvent(RemoteTurnEvent remoteEvent)
    {
        switch (remoteEvent.Kind)
        {
            case RemoteTurnEvent.EventKind.Cowries:
                MultiplayerSetDice(remoteEvent.FacingUp);
                break;
            case RemoteTurnEvent.EventKind.Dice when remoteEvent.Points.Length == 1:
                MultiplayerSetDice(remoteEvent.Points[0]);
                break;
            case RemoteTurnEvent.EventKind.Dice when remoteEvent.Points.Length == 2:
                MultiplayerSetDice(remoteEvent.Points[0], remoteEvent.Points[1]);
                break;
            case RemoteTurnEvent.EventKind.Dice:
                MultiplayerSetDice(remoteEvent.Points[0], remoteEvent.Points[1], remoteEvent.Points[2]);
                break;
            case RemoteTurnEvent.EventKind.Move:
                if (!MovePieceOrGroup(GetPlayer(remoteEvent.PlayerId).GetPiece(remoteEvent.PieceId), remoteEvent.Group, remoteEvent.MovePossibilityType))
                {
                    Error.Report("GameController", MULTIPLAYER_METHOD, "remote-move-refused", false);
                }

                break;
            case RemoteTurnEvent.EventKind.Pass:
                MultiplayerPassTurn();
                break;
            case RemoteTurnEvent.EventKind.Leave:
                MultiplayerPlayerDisconneted(remoteEvent.PlayerId);
                break;
        }
    }

    private bool DiceFit(RemoteTurnEvent remoteEvent)
    {
        var dice = Dice;
        if (remoteEvent.Kind == RemoteTurnEvent.EventKind.Cowries)
        {
            return dice.diceType == DiceController.DiceType.Cowries;
        }

        NumberedDice? numbered = dice.diceType switch
        {
            DiceController.DiceType.LongDice => dice.longDice,
            DiceController.DiceType.CubicalDice => dice.cubicalDice,
            _ => null,
        };
        var points = remoteEvent.Points;
        var count = dice.numberOfDice;
        var fits = numbered is not null && points.Length switch
        {
            1 => dice.diceType == DiceController.DiceType.CubicalDice && count == 1,
            2 => count <= 2,
            _ => count == 3,
        };
        for (var i = 0; fits && i < points.Length; i++)
        {
            fits = i < count ? numbered!.IsFace(points[i]) : points[i] == 0 || numbered!.IsFace(points[i]);
        }

        return fits;
    }

    private static RemoteReadiness Invalid(string message)
    {
        Error.Report("GameController", MULTIPLAYER_METHOD, message, false);
        return RemoteReadiness.Invalid;
    }
}
