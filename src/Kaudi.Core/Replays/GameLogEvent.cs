namespace Kaudi.Core.Replays;

/// <summary>A throw, move or pass of a game's log, with the line it was read from (from 1).</summary>
public sealed record GameLogEvent(GameLogEvent.EventKind Kind, int Line, int PlayerId, int[] Dice, bool[] Cowries, int PieceId, bool Group, int MoveType)
{
    public enum EventKind
    {
        Throw,
        Move,
        Pass,
    }
}
