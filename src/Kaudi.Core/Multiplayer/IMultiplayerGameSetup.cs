namespace Kaudi.Core.Multiplayer;

/// <summary>
/// What the match asks of the multiplayer set-up: the board of the match, the seats taken by others,
/// names, colours and readiness on the seats, and the lobby's variant change.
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

    /// <summary>This device took the seat (or gave it up with <paramref name="active"/> false).</summary>
    void SetMyPlayer(int player, bool active);

    /// <summary>The colour rows of participants holding a seat are no longer offered to this device.</summary>
    void DisableParticipantsColors();

    void SetGameVariantChangeActive(bool value);
}
