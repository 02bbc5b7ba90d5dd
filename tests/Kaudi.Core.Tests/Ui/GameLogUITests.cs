/*
 * Runs a game between computers with the log panel open and compares the rows on screen with the
 * tail of the stored log. Both orientations are tested, because a portrait screen shows a
 * different number of rows.
 */
using Kaudi.Core.Game;

namespace Kaudi.Core.Tests.Ui;

public class GameLogUITests
{
    [Theory]
    [InlineData(1280, 720, Core.Ui.GameLogUI.SHOWN_LINES)]
    [InlineData(720, 1280, Core.Ui.GameLogUI.PORTRAIT_LINES)]
    public void TheLogButtonShowsTheLatestTurnLinesAndThrowsAsTextNewestLast(int width, int height, int shownLines)
    {
        var driver = GameSetupUITests.Open(GameController.GAME_VARIANT_LUDO, width: width, height: height, seed: 2);
        driver.Click("GameSetupPanel/Players4Panel/Player1/AIToggle");
        driver.Click("GameSetupPanel/PlayButton");
        var game = driver.App.GameUI;
        Assert.False(driver.Visible("GamePanel/LogPanel"));

        driver.Click("GamePanel/LogButton");
        // 1200 frames at 60 per second are 20 simulated seconds, which must be enough for the
        // three throws expected below.
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            driver.App.Tick(1f / 60);
        }

        var lines = game.log.lines;
        Assert.True(driver.Visible("GamePanel/LogPanel"));
        Assert.Contains(game.playerTurnText, lines);
        Assert.Contains(game.throwText, lines);
        Assert.True(lines.Count(l => l.Contains(" ने फेंका: ", StringComparison.Ordinal)) >= 3);
        // Goes through the rows of the larger layout and drops hidden or empty ones, so the same
        // query serves both orientations.
        var shown = Enumerable.Range(0, Core.Ui.GameLogUI.SHOWN_LINES)
            .Where(i => driver.Visible("GamePanel/LogPanel/Line" + i))
            .Select(i => driver.Get<Engine.Ui.UiText>("GamePanel/LogPanel/Line" + i).Text)
            .Where(text => text.Length > 0)
            .ToList();
        // TakeLast keeps the order of the log, so this also proves that the newest line is at the
        // bottom.
        Assert.Equal(lines.TakeLast(shownLines), shown);

        driver.Click("GamePanel/LogButton");
        Assert.False(driver.Visible("GamePanel/LogPanel"));
    }
}
