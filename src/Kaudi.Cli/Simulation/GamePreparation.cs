using Kaudi.Cli.Options;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Platform;

namespace Kaudi.Cli.Simulation;

/// <summary>Builds a headless app and prepares a computer-only game the way the set-up screen does.</summary>
public static class GamePreparation
{

    /// <summary>The app with the board, options and seats ready; the game is not started yet.</summary>
    public static KaudiApp Prepare(int variant, int seed, int? players, CustomGameFile? custom)
    {
        var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(seed), Audio = new HeadlessAudio() });
        using var scope = app.Enter();

        // No screen to watch: the 0.2 s screen check would only add wake-ups; the game's own sequences are untouched.
        app.GameManager.OnApplicationQuit();
        var controller = app.GameController;
        var isCustom = variant == GameController.GAME_VARIANT_CUSTOM_GAME;
        if (isCustom)
        {
            custom?.WriteTo(app.Prefs);
        }

        controller.PrepareBoard(variant);
        var seats = players ?? controller.PlayersCount;
        foreach (var player in controller.Players)
        {
            var plays = player.id <= seats;
            controller.SetPlayerPlaying(player.id, plays);
            controller.SetPlayerAI(player.id, plays);
            controller.SetPlayerName(player.id, "P" + player.id);
        }

        controller.LoadBoardIndependentSettings();
        if (isCustom)
        {
            controller.LoadCustomSettings();
        }

        controller.Init();
        return app;
    }

    /// <summary>The number of seats of the board a variant is played on.</summary>
    public static int SeatCount(int variant, CustomGameFile? custom)
    {
        var app = Prepare(variant, 0, null, custom);
        return app.GameController.PlayersCount;
    }
}
