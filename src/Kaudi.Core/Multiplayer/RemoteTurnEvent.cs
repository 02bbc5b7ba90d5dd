namespace Kaudi.Core.Multiplayer;

/// <summary>A throw, move or pass of another device, waiting until this device's turn cycle has reached it.</summary>
public sealed record RemoteTurnEvent(RemoteTurnEvent.EventKind Kind, string Originator, int[] Points, bool[] FacingUp, int PlayerId, int PieceId, bool Group, int MovePossibilityType)
{
    public enum EventKind
    {
        Dice,
        Cowries,
        Move,
        Pass,

        /// <summary>The participant of the seat left the running game.</summary>
        Leave,
    }

    public static RemoteTurnEvent Dice(string originator, int[] points) => new(EventKind.Dice, originator, points, [], 0, 0, false, 0);

    public static RemoteTurnEvent Cowries(string originator, bool[] facingUp) => new(EventKind.Cowries, originator, [], facingUp, 0, 0, false, 0);

    public static RemoteTurnEvent Move(string originator, int playerId, int pieceId, bool group, int movePossibilityType) =>
        new(EventKind.Move, originator, [], [], playerId, pieceId, group, movePossibilityType);

    public static RemoteTurnEvent Pass(string originator) => new(EventKind.Pass, originator, [], [], 0, 0, false, 0);

    public static RemoteTurnEvent Leave(string originator, int playerId) => new(EventKind.Leave, originator, [], [], playerId, 0, false, 0);
}
