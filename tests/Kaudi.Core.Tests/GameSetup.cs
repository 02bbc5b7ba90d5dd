using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests;

/// <summary>Builds a headless app with a game of a variant set up the way the set-up screen does it.</summary>
internal static class GameSetup
{
    /// <summary>Seats taking part (1-based) and whether each is a computer player.</summary>
    public static KaudiApp Start(
        int variant,
        int seed = 1,
        int[]? seats = null,
        bool computers = true,
        Action<KaudiApp>? configure = null,
        IPrefsBackend? prefs = null,
        IHttpClient? http = null)
    {
        var app = http is null
            ? KaudiApp.CreateHeadless(seed, prefs)
            : KaudiApp.Create(new EngineServices { Prefs = prefs ?? new MemoryPrefsBackend(), Random = new SeededRandom(seed), Http = http });
        using var scope = app.Enter();
        Prepare(app, variant, configure);
        var controller = app.GameController;
        var playing = seats ?? Enumerable.Range(1, controller.PlayersCount).ToArray();
        foreach (var player in controller.Players)
        {
            var plays = playing.Contains(player.id);
            controller.SetPlayerPlaying(player.id, plays);
            controller.SetPlayerAI(player.id, plays && computers);
            controller.SetPlayerName(player.id, "P" + player.id);
        }

        controller.Init();
        controller.StartGame();
        return app;
    }

    /// <summary>Board, variant options and settings, as the set-up screen prepares them before the seats.</summary>
    public static void Prepare(KaudiApp app, int variant, Action<KaudiApp>? configure = null)
    {
        var controller = app.GameController;
        controller.PrepareBoard(variant);
        configure?.Invoke(app);
        controller.LoadBoardIndependentSettings();
        if (variant == GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            controller.LoadCustomSettings();
        }
    }

    /// <summary>Advances until the game ends or the time runs out; true when it ended.</summary>
    public static bool RunToEnd(KaudiApp app, float maxSeconds = 20000)
    {
        var step = 50f;
        for (var t = 0f; t < maxSeconds; t += step)
        {
            app.Advance(step);
            if (app.GameController.gameState == GameController.GameState.Ended)
            {
                return true;
            }
        }

        return false;
    }
}
