/*
 * Plays whole games with human seats in six variants, each with its own seed. TapPlayer does the
 * clicking, time moves on only when it has nothing to click, and the places must come out gapless
 * from 0.
 */
using Kaudi.Core.Game;

namespace Kaudi.Core.Tests.Game;

public class HumanGamesTests
{
    public static TheoryData<int, int> Games => new()
    {
        { GameController.GAME_VARIANT_CHAUPAR, 1 },
        { GameController.GAME_VARIANT_PACHISI, 2 },
        { GameController.GAME_VARIANT_LUDO, 3 },
        { GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED, 4 },
        { GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 5 },
        { GameController.GAME_VARIANT_CUSTOM_GAME, 6 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void HumansPlayAWholeGameByClicks(int variant, int seed)
    {
        var app = GameSetup.Start(variant, seed, computers: false);
        var taps = new TapPlayer(app);
        // The limit keeps a stuck game from looping forever; the check for Ended below then fails.
        for (var frame = 0; frame < 400_000 && app.GameController.gameState == GameController.GameState.Running; frame++)
        {
            if (!taps.Act())
            {
                app.Advance(0.05f);
            }
        }

        Assert.Empty(app.Errors);
        Assert.Equal(GameController.GameState.Ended, app.GameController.gameState);
        var places = app.GameController.Players.Where(p => p.isPlaying).Select(p => p.finishedAs).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, places.Length).ToArray(), places);
        // Guards against a game that reaches its end without the taps having driven it.
        Assert.True(taps.Clicks > 10);
    }
}
