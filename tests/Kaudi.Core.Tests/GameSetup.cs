using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests;

/// <summary>Builds a headless app with a game of a variant, set up through the game controller's one entry.</summary>
internal static class GameSetup
{
    /// <summary>
    /// Seats taking part (1-based, every seat of the board by default) and whether the computer plays
    /// them; <paramref name="configure"/> stores settings before the game is set up.
    /// </summary>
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
        configure?.Invoke(app);
        var playing = seats ?? Enumerable.Range(1, Board.MAX_SEATS).ToArray();
        app.GameController.SetUpGame(new GameDescription(variant, [.. playing.Select(id => new SeatDescription(id, computers, "P" + id))]));
        app.GameController.StartGame();
        return app;
    }

    /// <summary>The variant's game set up with every seat empty.</summary>
    public static void Prepare(KaudiApp app, int variant) => app.GameController.SetUpGame(new GameDescription(variant, []));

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
