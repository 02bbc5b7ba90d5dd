namespace Kaudi.Core.Multiplayer;

/// <summary>What the turn cycle tells the other devices of a multiplayer match, and asks of it.</summary>
public interface IMultiplayerMatch
{
    /// <summary>The seat of this device's own participant, 0 for none.</summary>
    int mySelectedPlayerId { get; }

    Technology technology { get; }

    void ClearReadyToPlay();

    void SetDicePoints(bool[] cowrieFacingUp);

    void SetDicePoints(int dice1Points, int dice2Points);

    void SetDicePoints(int dice1Points, int dice2Points, int dice3Points);

    void MovePieceOrGroup(int playerId, int pieceId, bool group, int movePossibilityType);

    void PassTurn();

    void RematchRequest();

    /// <summary>The match's state for error reports, without chat texts or participant names; null without a match.</summary>
    string? GetStatusInformation();
}
