/*
 * Implements the match interface with empty actions and constant answers; it keeps no state, so
 * calls may come in any order and change nothing.
 */
namespace Kaudi.Core.Multiplayer;

/// <summary>No multiplayer match: nothing is sent.</summary>
public sealed class NoMatch : IMultiplayerMatch
{
    /// <summary>
    /// Seats run from 1 to 6, so 0 matches none.
    /// </summary>
    public int mySelectedPlayerId => 0;

    public Technology technology => Technology.Wifi;

    public void ClearReadyToPlay()
    {
    }

    public void SetDicePoints(bool[] cowrieFacingUp)
    {
    }

    public void SetDicePoints(int dice1Points, int dice2Points)
    {
    }

    public void SetDicePoints(int dice1Points, int dice2Points, int dice3Points)
    {
    }

    public void MovePieceOrGroup(int playerId, int pieceId, bool group, int movePossibilityType)
    {
    }

    public void PassTurn()
    {
    }

    public void RematchRequest()
    {
    }

    /// <summary>
    /// Callers must handle null, the only result here.
    /// </summary>
    public string? GetStatusInformation() => null;
}
