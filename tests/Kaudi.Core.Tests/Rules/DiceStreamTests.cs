/*
 * Checks that a game's throws follow from a seed that can be committed to beforehand and verified
 * later. Each throw gets its own random source, worked out from the seed and the throw's index, so
 * other random draws in the app cannot shift the dice. The last theory takes this through a whole
 * game: throws are logged before a save and after a resume in another app, then checked against
 * the seed and salt.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Replays;
using Kaudi.Core.Rules;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Rules;

public class DiceStreamTests
{
    [Fact]
    public void TheCommitmentIsTheSha256OfSeedColonSalt()
    {
        var stream = new DiceStream();
        stream.Restore(0xff, "0123456789abcdef0123456789abcdef", 0);

        // The seed is written with 16 digits, and the hash covers this padded text, a colon and
        // the salt, so a change in padding would change the commitment. The short form is its
        // first 12 digits.
        Assert.Equal("00000000000000ff", stream.SeedText);
        Assert.Equal("ade00439bd7a0fb20a20728c83cd10c7aab95ee2761146e182438ed0fa314377", stream.Commitment);
        Assert.Equal("ade00439bd7a", stream.ShortCommitment);
    }

    [Fact]
    public void AThrowsSourceDependsOnlyOnTheSeedAndItsIndex()
    {
        var stream = new DiceStream();
        stream.Begin(new SeededRandom(3));
        var first = Draws(stream.Next());
        var second = Draws(stream.Next());

        // The sources passed in have other seeds than the one the stream began with, yet the draws
        // agree, so they have no influence on them. Index 0 is the first throw and index 1 the
        // second.
        Assert.Equal(first, Draws(DiceStream.For(stream.Seed, 0, new SeededRandom(99))));
        Assert.Equal(second, Draws(DiceStream.For(stream.Seed, 1, new SeededRandom(7))));
        Assert.NotEqual(first, second);
        Assert.Equal(2, stream.Position);
    }

    /// <summary>
    /// Upper and lower case digits are accepted and short texts need no padding. The empty text, 17
    /// digits and the letter g are refused.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("00000000000000fff", false)]
    [InlineData("12g4", false)]
    [InlineData("ABCdef0123456789", true)]
    [InlineData("7", true)]
    public void ASeedIsOneToSixteenHexDigits(string text, bool accepted) =>
        Assert.Equal(accepted, DiceStream.TryParseSeed(text, out _));

    [Fact]
    public void TheThrowsOfAGameDoNotDependOnWhatDrawsFromTheAppsSourceBetweenThem()
    {
        var quiet = Throws(GameController.GAME_VARIANT_LUDO, extraDraws: 0);
        var busy = Throws(GameController.GAME_VARIANT_LUDO, extraDraws: 5);

        // The length check keeps the comparison from passing on a game with hardly any throws.
        Assert.True(quiet.Count > 50);
        Assert.Equal(quiet, busy);
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_PACHISI)]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    public void AGameSavedAndResumedInAnotherAppVerifiesAgainstItsSeed(int variant)
    {
        var app = GameSetup.Start(variant, seed: 8, prefs: new MemoryPrefsBackend());
        var events = new List<GameLogEvent>();
        Record(app, events);
        var stream = app.DiceController.Stream;
        var start = new GameLogStart(1, variant, app.Board.currentBoardType, (int)app.DiceController.diceType, app.DiceController.numberOfDice,
            app.DiceController.longDiceType, stream.SeedText, stream.Salt, stream.Commitment, new Dictionary<string, int>(), []);
        app.Advance(120);
        // The game must still be running after 120 s, or there would be nothing left to play after
        // the resume.
        Assert.Equal(GameController.GameState.Running, app.GameController.gameState);
        using (new AppScope(app))
        {
            app.GameController.SaveGame();
        }

        var before = events.Count;
        // The second app gets a different number, 77, but the same preferences storage. The
        // matching commitment must therefore come from the saved game.
        var resumed = KaudiApp.CreateHeadless(77, (IPrefsBackend)app.Prefs.Backend);
        using (new AppScope(resumed))
        {
            resumed.GameController.LoadGame();
        }

        Assert.Equal(stream.Commitment, resumed.DiceController.Stream.Commitment);
        Record(resumed, events);
        Assert.True(GameSetup.RunToEnd(resumed));

        var result = ThrowVerification.Verify(new GameLog(start, events, null), start.Seed, start.Salt);
        // Both halves must have added throws, otherwise the verification would not cover the
        // resume.
        Assert.True(before > 0 && events.Count > before);
        Assert.True(result.Matches, result.Difference);
        Assert.Equal(events.Count, result.ThrowsChecked);
    }

    private static List<string> Throws(int variant, int extraDraws)
    {
        var app = GameSetup.Start(variant, seed: 5);
        var throws = new List<string>();
        app.GameController.Thrown += () =>
        {
            throws.Add(string.Join(",", app.DiceController.dicePoints));
            for (var i = 0; i < extraDraws; i++)
            {
                // These draws come between one throw and the next. If the dice shared this source,
                // the busy game would part from the quiet one at its second throw.
                app.Random.Range(0, 100);
            }
        };
        Assert.True(GameSetup.RunToEnd(app));
        return throws;
    }

    /// <summary>
    /// Throws are numbered from the length of the list, so a second app recording into the same
    /// list carries on the count. Only as many shells as there are dice in play are logged.
    /// </summary>
    private static void Record(KaudiApp app, List<GameLogEvent> events) =>
        app.GameController.Thrown += () => events.Add(new GameLogEvent(
            GameLogEvent.EventKind.Throw, events.Count + 1, app.GameController.CurrentPlayerId, app.DiceController.dicePoints,
            [.. app.DiceController.cowries.cowrieFacingUp.Take(app.DiceController.numberOfDice)], 0, false, 0));

    private static int[] Draws(IRandomSource source) => [.. Enumerable.Range(0, 8).Select(_ => source.Range(0, 1000))];
}
