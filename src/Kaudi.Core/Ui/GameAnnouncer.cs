using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Ui;

/// <summary>
/// Tells the players in short toasts what the board shows in passing: who captured whom, a throw
/// that gives no move (with the grace attempt, where one is counted), a finish and the last place.
/// A window builds it; headless runs go without.
/// </summary>
public sealed class GameAnnouncer
{
    /// <summary>Grace throws a player with every piece at home gets before the turn passes.</summary>
    public const int GRACE_ATTEMPTS = 3;

    private static readonly string[] PLACES = ["पहला", "दूसरा", "तीसरा", "चौथा", "पांचवां", "छठा"];

    private readonly KaudiApp mApp;

    public GameAnnouncer(KaudiApp app)
    {
        mApp = app;
        var game = app.GameController;
        game.Captured += (captor, piece) => Announce(CaptureText(game.GetPlayer(captor).playerName, game.GetPlayer(piece.playerId).playerName));
        game.NoMove += (player, attempt) =>
        {
            if (app.Toast.queuedCount == 0)
            {
                Announce(NoMoveText(player.playerName, attempt));
            }
        };
        game.PlayerFinished += Finished;
    }

    public static string CaptureText(string captor, string captured) => $"{captor} ने {captured} की गोटी काटी";

    public static string NoMoveText(string player, int attempt) => attempt > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{player} की कोई चाल नहीं – प्रयास {attempt}/{GRACE_ATTEMPTS}")
        : $"{player} की कोई चाल नहीं";

    public static string PlaceText(string player, int place) => place >= 1 && place <= PLACES.Length
        ? $"{player} को {PLACES[place - 1]} स्थान मिला"
        : $"{player} को {place.ToString(CultureInfo.InvariantCulture)}वाँ स्थान मिला";

    public static string LastPlaceText(string player) => $"{player} को अंतिम स्थान मिला";

    private void Finished(Player player, int place)
    {
        Announce(PlaceText(player.playerName, place));
        var game = mApp.GameController;
        if (game.gameState == GameController.GameState.Ended
            && game.Players.FirstOrDefault(p => p.isPlaying && !p.hasFinished) is { } last)
        {
            Announce(LastPlaceText(last.playerName));
        }
    }

    private void Announce(string text) => mApp.Toast.Show(text, Toast.DURATION_SHORT);
}
