using Kaudi.Cli.Options;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Engine;
using Kaudi.Engine.Platform;

namespace Kaudi.Cli.Simulation;

/// <summary>Builds a headless app and sets up a computer-only game through the game controller's one set-up entry.</summary>
public static class GamePreparation
{
    /// <summary>A new app with the board, options and seats ready; the game is not started yet.</summary>
    public static KaudiApp Prepare(int variant, int seed, int? players, CustomGameFile? custom)
    {
        var app = Create(new SeededRandom(seed));
        SetUp(app, variant, players, custom);
        return app;
    }

    /// <summary>A new headless app drawing its random numbers from <paramref name="random"/>; it keeps no game logs, since nobody replays them.</summary>
    public static KaudiApp Create(SeededRandom random)
    {
        var app = KaudiApp.Create(new EngineServices { Random = random, Audio = new HeadlessAudio() });
        app.GameLogs.Enabled = false;
        return app;
    }

    /// <summary>Sets up the computer-only game on a new app or on one cleared for its next game.</summary>
    public static void SetUp(KaudiApp app, int variant, int? players, CustomGameFile? custom)
    {
        using var scope = app.Enter();

        // No screen to watch: the 0.2 s screen check would only add wake-ups; the game's own sequences are untouched.
        app.GameManager.OnApplicationQuit();
        if (variant == GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            custom?.WriteTo(app.Prefs);
        }

        var seats = GameDescription.NumberedSeats(players ?? Board.MAX_SEATS, true, number => "P" + number);
        app.GameController.SetUpGame(new GameDescription(variant, seats));
    }

    /// <summary>The number of seats of the board a variant is played on.</summary>
    public static int SeatCount(int variant, CustomGameFile? custom)
    {
        var app = Prepare(variant, 0, null, custom);
        return app.GameController.PlayersCount;
    }
}
