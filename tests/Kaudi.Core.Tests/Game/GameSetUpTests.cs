/*
 * Checks that SetUpGame turns a GameDescription into seats, names and colours, and that the set-up
 * screen leads to the same game. The second test takes the description from the screen, starts one
 * game by clicks and one without screens, gives both the same dice, and compares their StateHash
 * as time passes.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Tests.Ui;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Game;

/// <summary>One entry sets up every new game from its description.</summary>
public class GameSetUpTests
{
    [Fact]
    public void TheDescriptionDecidesWhoPlaysEachSeatUnderWhichNameAndColourAndSeatsTheBoardLacksAreLeftOut()
    {
        var app = KaudiApp.CreateHeadless(3);
        using var scope = app.Enter();
        var red = new Color(0.9f, 0.1f, 0.1f);
        var game = app.GameController;

        // Ludo has four seats here, so seat 6 is dropped without an error; seat 4 names no colour
        // and must get its default.
        game.SetUpGame(new GameDescription(GameController.GAME_VARIANT_LUDO, [new(2, true, "दो", red), new(4, false, "चार"), new(6, true, "छह")]));

        Assert.Equal([false, true, false, true], game.Players.Select(p => p.isPlaying));
        Assert.Equal([false, true, false, false], game.Players.Select(p => p.isAI));
        Assert.Equal(red, game.GetPlayerColor(2));
        Assert.Equal(game.GetPlayerDefaultColor(4), game.GetPlayerColor(4));
        Assert.Equal("दो", game.GetPlayer(2).playerName);
        Assert.Equal("चार", game.GetPlayer(4).playerName);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)]
    public void AGameStartedOnTheSetUpScreenPlaysLikeItsDescriptionSetUpWithoutScreens(int variant)
    {
        var driver = GameSetupUITests.Open(variant, seed: 5);
        var seats = variant == GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS ? "Players6Panel" : "Players4Panel";
        // After these two clicks the playing seats are all computers, as asserted below, so
        // advancing time is enough to play both games.
        driver.Click("GameSetupPanel/" + seats + "/Player3/PlayToggle");
        driver.Click("GameSetupPanel/" + seats + "/Player1/AIToggle");
        var description = driver.Run(() => driver.App.GameSetupUI.Description());
        driver.Click("GameSetupPanel/PlayButton");

        // The dice come from the game's stream, whatever the screens drew from the app's source before.
        var stream = driver.App.DiceController.Stream;
        var headless = KaudiApp.CreateHeadless(5);
        using (headless.Enter())
        {
            headless.GameController.SetUpGame(description);
            // Seed and salt are copied before StartGame, so that the first throw already comes
            // from the same sequence as in the clicked game.
            headless.DiceController.Stream.Restore(stream.Seed, stream.Salt, 0);
            headless.GameController.StartGame();
        }

        // The click on the play button let one frame pass after the start.
        headless.Tick(1f / 60);

        Assert.All(description.Seats, seat => Assert.True(seat.Computer));
        Assert.Equal(driver.App.GameController.StateHash, headless.GameController.StateHash);
        // Covers 200 seconds in steps of 5. Comparing after each step names the first one where
        // the games part, which a single check at the end could not.
        for (var step = 0; step < 40; step++)
        {
            driver.App.Advance(5);
            headless.Advance(5);
            Assert.True(driver.App.GameController.StateHash == headless.GameController.StateHash, "step " + step);
        }

        Assert.Empty(driver.App.Errors);
    }
}
