/*
 * Runs whole computer-only games of variants 1 to 5 and expects no errors and gapless places: four
 * seats would hold 0, 1, 2, 3, with 0 for the one left over.
 */
namespace Kaudi.Core.Tests.Game;

public class ComputerGamesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void ComputerOnlyGameEndsWithRankingAndNoError(int variant)
    {
        var app = GameSetup.Start(variant);
        var ended = GameSetup.RunToEnd(app);
        Assert.Empty(app.Errors);
        Assert.True(ended);
        var places = app.GameController.Players.Where(p => p.isPlaying).Select(p => p.finishedAs).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, places.Length).ToArray(), places);
    }
}
