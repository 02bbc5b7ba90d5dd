/*
 * Plays seeded games to their end and checks that the result names the playing seats in finishing
 * order, unfinished ones last.
 */
namespace Kaudi.Core.Tests.Ui;

public class ResultRankingTests
{
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 6)]
    public void TheResultListsEverySeatThatPlayedInFinishingOrderTheUnfinishedLast(int variant, int seats)
    {
        var app = GameSetup.Start(variant, seed: 3);
        using var scope = new AppScope(app);

        Assert.True(GameSetup.RunToEnd(app));

        var players = app.GameController.Players.Where(p => p.isPlaying).ToList();
        Assert.Equal(seats, players.Count);
        // Unfinished seats get the largest key and so sort last; the sort is stable, so several of
        // them keep their seat order.
        var expected = players.OrderBy(p => p.hasFinished ? p.finishedAs : int.MaxValue).Select(p => p.playerName).ToList();
        Assert.Equal(expected, app.GameUI.rankingNames);
        Assert.Equal(players.Single(p => p.finishedAs == 1).playerName, app.GameUI.rankingNames[0]);
        Assert.Contains(app.GameUI.rankingNames[^1], players.Where(p => !p.hasFinished).Select(p => p.playerName));
    }
}
