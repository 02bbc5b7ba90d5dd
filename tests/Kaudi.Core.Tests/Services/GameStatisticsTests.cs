/*
 * Verifies the statistics an app gathers: the chi-square calculation, the fairness of the dice,
 * and the counts for games played to the end. Games with people at this device are driven by
 * TapPlayer, computer games by GameSetup.RunToEnd. Persistence is tested by giving one
 * MemoryPrefsBackend to several apps in turn, so that a new app stands for a restart. Figures
 * flattens all the counts so that two apps can be compared at once.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Services;

public class GameStatisticsTests
{
    /// <summary>
    /// With two degrees of freedom the p-value is exp(-x/2), so a statistic of 1.0 gives 0.606531.
    /// A statistic of zero means a perfect fit and gives 1.
    /// </summary>
    [Theory]
    [InlineData(3.841459, 1, 0.05)]
    [InlineData(11.0705, 5, 0.05)]
    [InlineData(20.5150, 5, 0.001)]
    [InlineData(1.0, 2, 0.606531)]
    [InlineData(0.3518, 3, 0.95)]
    [InlineData(0.0, 4, 1.0)]
    public void TheChiSquarePValueMatchesTheTable(double statistic, int freedom, double expected)
    {
        Assert.Equal(expected, ChiSquare.PValue(statistic, freedom), 4);
    }

    /// <summary>Every dice setting thrown 100,000 times with a fixed seed: no kind's points stray from their expected shares.</summary>
    [Fact]
    public void TheThrownPointsOfEveryKindOfDiceFollowTheirExpectedShares()
    {
        // The seed makes the throws repeatable, so the p-value check below cannot fail by chance
        // from one run to the next.
        var app = KaudiApp.CreateHeadless(20261223);
        using var scope = app.Enter();
        GameSetup.Prepare(app, GameController.GAME_VARIANT_CHAUPAR);
        var game = app.GameController;
        var dice = app.DiceController;
        for (var setting = 1; setting <= 10; setting++)
        {
            game.SetDiceSettings(setting);
            dice.CreateDice();
            for (var i = 0; i < 100_000; i++)
            {
                dice.ThrowDice();
                // Throws are counted by hand here because the dice are thrown directly and not in
                // the course of a game.
                app.Statistics.CountThrow();
            }
        }

        Assert.All(app.Statistics.Throws, tally =>
        {
            // At least, not exactly, 100,000: settings that use the same kind of dice add to one
            // tally. The check also proves that no kind was left unthrown.
            Assert.True(tally.Total >= 100_000, tally.Key);
            Assert.True(tally.PValue > 0.01, $"{tally.Key}: p = {tally.PValue}, counts {string.Join(",", tally.Counts)}");
        });
    }

    [Fact]
    public void AGamesFiguresAreCountedForThePlayersAtThisDeviceAndSurviveARestart()
    {
        var prefs = new MemoryPrefsBackend();
        // With computers off, both seats belong to this device, which decides the win, place and
        // capture figures expected below.
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seed: 3, seats: [1, 2], computers: false, prefs: prefs);
        var throws = 0;
        var captures = 0;
        // Counted independently from the game's own events, to be compared with what the
        // statistics stored.
        app.GameController.Thrown += () => throws++;
        app.GameController.Captured += (_, _) => captures++;
        var taps = new TapPlayer(app);
        // Time advances only when there is nothing to tap. The frame limit stops a stuck game from
        // hanging the test, and the state check after the loop then fails.
        for (var frame = 0; frame < 400_000 && app.GameController.gameState == GameController.GameState.Running; frame++)
        {
            if (!taps.Act())
            {
                app.Advance(0.05f);
            }
        }

        Assert.Equal(GameController.GameState.Ended, app.GameController.gameState);
        app.OnApplicationQuit();

        var restarted = KaudiApp.CreateHeadless(4, prefs);
        var ludo = restarted.Statistics.Variants[GameController.GAME_VARIANT_LUDO];
        Assert.Equal((1, 1, 1), (ludo.Started, ludo.Finished, ludo.Won));
        // Both players are local, so one game adds a first and a second place.
        Assert.Equal([1, 1, 0, 0, 0, 0], ludo.Places);
        // Every capture is made by one local player and suffered by the other, so both figures
        // equal the event count.
        Assert.Equal((captures, captures), (ludo.CapturesMade, ludo.CapturesSuffered));
        Assert.Equal(throws, restarted.Statistics.Throws.Single(t => t.Key == "cubical").Total);
        Assert.All(restarted.Statistics.Variants.Where(v => v.Variant != GameController.GAME_VARIANT_LUDO), v => Assert.Equal(0, v.Started));
    }

    [Fact]
    public void ComputerSeatsCountTheirThrowsButNotAsThisDevicesWinsPlacesOrCaptures()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_CHAUPAR, seed: 2, seats: [1, 3]);
        Assert.True(GameSetup.RunToEnd(app));

        var chaupar = app.Statistics.Variants[GameController.GAME_VARIANT_CHAUPAR];
        // The game counts as started and finished, but computer seats add nothing to wins or
        // captures. Their throws still count, as the last check shows.
        Assert.Equal((1, 1, 0, 0, 0), (chaupar.Started, chaupar.Finished, chaupar.Won, chaupar.CapturesMade, chaupar.CapturesSuffered));
        Assert.All(chaupar.Places, count => Assert.Equal(0, count));
        Assert.True(app.Statistics.Throws.Single(t => t.Key == "long_1256").Total > 0);
    }

    /// <summary>
    /// Two games on one store, each on an app of its own: a restarted app reads back every figure the
    /// last one held, entries that hold no count or a negative one are replaced, and a reset leaves only zeros behind.
    /// </summary>
    [Fact]
    public void TheStoreHoldsEveryFigureOverSeveralGamesAndNothingButZerosAfterAReset()
    {
        var variantKey = GameStatistics.PREFIX + "variant_" + GameController.GAME_VARIANT_CHAUPAR + "_";
        var prefs = new MemoryPrefsBackend();
        // Planted before any app opens the store: a text where a count belongs, and a negative
        // count.
        prefs.Write(new Dictionary<string, PrefValue>
        {
            [GameStatistics.PREFIX + "variant_" + GameController.GAME_VARIANT_LUDO + "_won"] = PrefValue.Of("many"),
            [GameStatistics.PREFIX + "dice_long_1256_0"] = PrefValue.Of(-4),
        });
        KaudiApp? last = null;
        foreach (var seed in new[] { 2, 5 })
        {
            // Each pass builds a new app on the same store, so the second game must add to the
            // first one's figures instead of starting at zero.
            last = GameSetup.Start(GameController.GAME_VARIANT_CHAUPAR, seed, seats: [1, 3], computers: false, prefs: prefs);
            var taps = new TapPlayer(last);
            for (var frame = 0; frame < 400_000 && last.GameController.gameState == GameController.GameState.Running; frame++)
            {
                if (!taps.Act())
                {
                    last.Advance(0.05f);
                }
            }

            Assert.Equal(GameController.GameState.Ended, last.GameController.gameState);
            last.OnApplicationQuit();
        }

        var stored = prefs.Read();
        Assert.Equal(PrefValue.Of(2), stored[variantKey + "started"]);
        Assert.Equal(PrefValue.Of(2), stored[variantKey + "finished"]);
        // Had the planted -4 been kept as it was, this would fail. The Ludo entry below must
        // become 0, as no Ludo game was played.
        Assert.True(stored[GameStatistics.PREFIX + "dice_long_1256_0"].IntValue >= 0);
        Assert.Equal(PrefValue.Of(0), stored[GameStatistics.PREFIX + "variant_" + GameController.GAME_VARIANT_LUDO + "_won"]);
        var restarted = KaudiApp.CreateHeadless(0, prefs);
        Assert.Equal(Figures(last!), Figures(restarted));
        // Two games with two local players each give two first and two second places.
        Assert.Equal([2, 2, 0, 0, 0, 0], restarted.Statistics.Variants[GameController.GAME_VARIANT_CHAUPAR].Places);

        restarted.Statistics.Reset();
        Assert.All(prefs.Read().Where(entry => entry.Key.StartsWith(GameStatistics.PREFIX, StringComparison.Ordinal)), entry => Assert.Equal(PrefValue.Of(0), entry.Value));
        // A fresh app is opened to show that the zeros come from the store and not just from the
        // memory of the app that was reset.
        Assert.All(Figures(KaudiApp.CreateHeadless(0, prefs)), figure => Assert.Equal(0, figure));
    }

    /// <summary>Every figure of the app's statistics in one list: per variant, then every throw count.</summary>
    private static List<long> Figures(KaudiApp app)
    {
        var figures = new List<long>();
        foreach (var record in app.Statistics.Variants)
        {
            // The order is the same for every app, so two lists can be compared position by
            // position.
            figures.AddRange([record.Started, record.Finished, record.Won, record.CapturesMade, record.CapturesSuffered, .. record.Places]);
        }

        foreach (var tally in app.Statistics.Throws)
        {
            figures.AddRange(tally.Counts);
        }

        return figures;
    }
}
