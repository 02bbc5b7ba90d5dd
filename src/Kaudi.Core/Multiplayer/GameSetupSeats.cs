/*
 * Applies the multiplayer set-up directly to the board and the game controller. Show rebuilds the
 * board and empties the seats, after which the seat methods fill, rename, recolour or free single
 * seats. No state is kept here; the current app is looked up on each call.
 */
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Multiplayer;

/// <summary>The set-up's effect on the game without a screen: the board, which seats play, their names and colours.</summary>
public sealed class GameSetupSeats : IMultiplayerGameSetup
{
    public void Show()
    {
        var app = KaudiApp.Current;
        var game = app.GameController;
        app.Board.HideBoard();
        app.Board.CreateBoard();
        // Seats start out not playing; SetPlayer and SetMyPlayer bring them in one at a time.
        foreach (var player in game.Players)
        {
            game.SetPlayerPlaying(player.id, false);
        }

        game.LoadBoardIndependentSettings();
        game.Init();
    }

    public void SetPlayer(int player, string name)
    {
        if (Seat(player))
        {
            var game = KaudiApp.Current.GameController;
            game.SetPlayerPlaying(player, true);
            game.SetPlayerName(player, name);
        }
    }

    public void ResetPlayer(int player)
    {
        if (Seat(player))
        {
            var game = KaudiApp.Current.GameController;
            // Freeing a seat also restores its default colour, so the next holder does not inherit
            // the last one's. The name is left as it was.
            game.SetPlayerPlaying(player, false);
            game.SetPlayerColor(player, game.GetPlayerDefaultColor(player));
        }
    }

    public void SetPlayerName(int player, string name)
    {
        if (Seat(player))
        {
            KaudiApp.Current.GameController.SetPlayerName(player, name);
        }
    }

    public void SetPlayerColor(int player, Color color)
    {
        if (Seat(player))
        {
            KaudiApp.Current.GameController.SetPlayerColor(player, color);
        }
    }

    public void SetPlayerReady(int player)
    {
    }

    public void SetMyPlayer(int player, bool active)
    {
        if (Seat(player))
        {
            KaudiApp.Current.GameController.SetPlayerPlaying(player, active);
        }
    }

    public void DisableParticipantsColors()
    {
    }

    public void SetGameVariantChangeActive(bool value)
    {
    }

    /// <summary>
    /// Seats count from 1, so with four players 1 to 4 pass, while 0 (no seat) and 5 make the
    /// calling method do nothing.
    /// </summary>
    private static bool Seat(int player) => player >= 1 && player <= KaudiApp.Current.GameController.PlayersCount;
}
