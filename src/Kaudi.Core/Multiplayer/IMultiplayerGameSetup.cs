namespace Kaudi.Core.Multiplayer;

/// <summary>
/// What the match asks of the multiplayer set-up: the board of the match, the seats taken by others,
/// names, colours and readiness on the seats, and telling this device it gave way in a conflict.
/// </summary>
public interface IMultiplayerGameSetup
{
    /// <summary>Builds the board of the current board type afresh and shows the seats free.</summary>
    void Show();

    /// <summary>Another participant took the seat.</summary>
    void SetPlayer(int player, string name);

    /// <summary>The seat is free again.</summary>
    void ResetPlayer(int player);

    void SetPlayerName(int player, string name);

    void SetPlayerColor(int player, Kaudi.Engine.Scene.Color color);

    void SetPlayerReady(int player);

    /// <summary>This device took the seat (or holds none any more with <paramref name="active"/> false).</summary>
    void SetMyPlayer(int player, bool active);

    /// <summary>The colour rows of participants holding a seat are no longer offered to this device.</summary>
    void DisableParticipantsColors();

    /// <summary>This device gave up its seat because another claimed it at the same time.</summary>
    void ShowSlotConflict();

    /// <summary>This device's colour was too close to another's and it took its seat's default.</summary>
    void ShowColorConflict();

    /// <summary>The match was cleared: whatever the set-up has open closes.</summary>
    void Clear();
}
