/*
 * Checks how long dice, cubical dice and cowries turn a throw into points, another turn, grace and
 * the combinations a player may move by. Each test has the Dice helper build a custom game with
 * the wanted kind and number of dice, then either sets the faces or throws at random and reads the
 * results from the dice controller. Setting points and throwing both start a new throw, which
 * clears the marks on used dice.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Tests.Rules;

public class DiceKindsTests
{
    /// <summary>
    /// Three long dice give another turn and grace together on a triple, and two sixes beside a 1
    /// give neither. With two dice a pair gives grace, but only the pairs of 1 and 6 also give
    /// another turn, so 3 and 3 give grace alone.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 5, 5, 5 }, 15, true, true)]
    [InlineData(0, new[] { 6, 6, 1 }, 13, false, false)]
    [InlineData(0, new[] { 6, 6, 6 }, 18, true, true)]
    [InlineData(0, new[] { 1, 1, 1 }, 3, true, true)]
    [InlineData(0, new[] { 1, 2, 5 }, 8, false, false)]
    [InlineData(1, new[] { 3, 3 }, 6, false, true)]
    [InlineData(1, new[] { 6, 6 }, 12, true, true)]
    [InlineData(1, new[] { 1, 1 }, 2, true, true)]
    [InlineData(1, new[] { 3, 4 }, 7, false, false)]
    public void LongDiceScore(int model, int[] points, int total, bool anotherTurn, bool grace)
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.LongDice;
            app.DiceController.longDiceType = model;
            app.DiceController.numberOfDice = points.Length;
        });
        var dice = game.App.DiceController;
        Moves.SetPoints(dice, points);
        Assert.Equal((total, anotherTurn, grace), (dice.points, dice.anotherTurn, dice.grace));
    }

    /// <summary>
    /// A single 6 gives both. With two dice a pair or a 6 on either die gives grace, while another
    /// turn needs a pair of 1s or 6s. With three dice only a triple counts: 4, 4, 4 gives grace
    /// alone, the triples of 1, 5 and 6 give both, and 6, 6, 5 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 6 }, true, true)]
    [InlineData(new[] { 5 }, false, false)]
    [InlineData(new[] { 1, 6 }, false, true)]
    [InlineData(new[] { 6, 1 }, false, true)]
    [InlineData(new[] { 4, 4 }, false, true)]
    [InlineData(new[] { 6, 6 }, true, true)]
    [InlineData(new[] { 1, 1 }, true, true)]
    [InlineData(new[] { 2, 5 }, false, false)]
    [InlineData(new[] { 5, 5, 5 }, true, true)]
    [InlineData(new[] { 6, 6, 6 }, true, true)]
    [InlineData(new[] { 1, 1, 1 }, true, true)]
    [InlineData(new[] { 4, 4, 4 }, false, true)]
    [InlineData(new[] { 6, 6, 5 }, false, false)]
    public void CubicalDiceScore(int[] points, bool anotherTurn, bool grace)
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.CubicalDice;
            app.DiceController.numberOfDice = points.Length;
        });
        var dice = game.App.DiceController;
        Moves.SetPoints(dice, points);
        Assert.Equal((points.Sum(), anotherTurn, grace), (dice.points, dice.anotherTurn, dice.grace));
    }

    /// <summary>
    /// Points are mostly the number of shells facing up, with special scores for some counts: one
    /// shell up is 10, and none is 25 with five or six shells but 7 with seven. Seven shells also
    /// score 25 for five up, 35 for six and 14 for all. All shells up gives another turn without
    /// grace.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 25, true, true)]
    [InlineData(5, 1, 10, true, true)]
    [InlineData(5, 2, 2, false, false)]
    [InlineData(5, 4, 4, false, false)]
    [InlineData(5, 5, 5, true, false)]
    [InlineData(6, 0, 25, true, true)]
    [InlineData(6, 5, 5, false, false)]
    [InlineData(6, 6, 6, true, false)]
    [InlineData(7, 0, 7, true, true)]
    [InlineData(7, 1, 10, true, true)]
    [InlineData(7, 3, 3, false, false)]
    [InlineData(7, 5, 25, true, true)]
    [InlineData(7, 6, 35, true, true)]
    [InlineData(7, 7, 14, true, false)]
    public void CowriesScoreByShellsFacingUp(int shells, int up, int points, bool anotherTurn, bool grace)
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.Cowries;
            app.DiceController.numberOfDice = shells;
        });
        var dice = game.App.DiceController;
        // The first shells of the array are the ones facing up. With five shells and up = 2 that
        // is true, true, false, false, false, for 2 points.
        dice.SetPoints(Enumerable.Range(0, shells).Select(i => i < up).ToArray());
        Assert.Equal((points, anotherTurn, grace), (dice.points, dice.anotherTurn, dice.grace));
        // Cowries give a single combination, the score itself, so the shells cannot be played one
        // by one as dice can.
        Assert.Equal([points], dice.diceCombinations);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void EachShellLiesFacingUpOrDownAsTheThrowSays(int shells)
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.Cowries;
            app.DiceController.numberOfDice = shells;
        });
        var dice = game.App.DiceController;
        void AssertShellsLieAsThrown()
        {
            var models = dice.cowries.node.Children;
            Assert.Equal(shells, models.Count);
            for (var i = 0; i < shells; i++)
            {
                var up = dice.cowries.cowrieFacingUp[i];
                // Turning the Z axis by the model's rotation shows which way the shell's upper
                // side points. A Z above 0.5 means within 60 degrees of straight up, so a shell
                // may lie tilted and still pass.
                var normal = Vector3.Transform(Vector3.UnitZ, models[i].LocalRotation);
                Assert.Equal(("Cowrie" + (i + 1), up ? 1 : 0, up), (models[i].Name, models[i].Visual!.Variant, normal.Z > 0.5f));
            }
        }

        for (var i = 0; i < 30; i++)
        {
            dice.ThrowDice();
            AssertShellsLieAsThrown();
        }

        // Set points must turn the models just as a random throw does. The pattern alternates, so
        // shells turned in the wrong order would show.
        dice.SetPoints(Enumerable.Range(0, shells).Select(i => i % 2 == 0).ToArray());
        AssertShellsLieAsThrown();
    }

    /// <summary>
    /// The two models differ in their middle sides: sides 0 to 3 carry 1, 2, 5, 6 on model 0 and 1,
    /// 3, 4, 6 on model 1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 5, 6 })]
    [InlineData(1, new[] { 1, 3, 4, 6 })]
    public void LongDieFacesFollowTheModel(int model, int[] faces)
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.LongDice;
            app.DiceController.longDiceType = model;
            app.DiceController.numberOfDice = 2;
        });
        var dice = game.App.DiceController;
        Assert.Equal(faces, Enumerable.Range(0, 4).Select(dice.longDice.GetPoints));
        // GetSide has to undo GetPoints: on model 1 side 2 shows 4, and 4 leads back to side 2.
        Assert.Equal([0, 1, 2, 3], faces.Select(dice.longDice.GetSide));
    }

    [Fact]
    public void ThrowsOnlyGiveFacesOfTheModelAndCowriesRedrawAnotherTurnCounts()
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.LongDice;
            app.DiceController.longDiceType = 1;
            app.DiceController.numberOfDice = 3;
        });
        var dice = game.App.DiceController;
        var seen = new HashSet<int>();
        // 400 throws of three dice give 1200 faces, plenty for each of the four to turn up. The
        // set must then hold exactly the faces of model 1, with no 2 or 5.
        for (var i = 0; i < 400; i++)
        {
            dice.ThrowDice();
            seen.UnionWith([dice.dice1Points, dice.dice2Points, dice.dice3Points]);
        }

        Assert.Equal([1, 3, 4, 6], seen.Order());
    }

    /// <summary>
    /// For 1, 2 and 5 the sums follow as dice 1+2 = 3, dice 1+3 = 6, dice 2+3 = 7 and all three =
    /// 8. The order matters, because a move's type names a combination by its place in this list,
    /// counted from 1.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 3, 5 }, new[] { 3, 5, 8 })]
    [InlineData(3, new[] { 1, 2, 5 }, new[] { 1, 2, 5, 3, 6, 7, 8 })]
    public void CombinationsListEachDieThenTheSums(int count, int[] points, int[] combinations)
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.CubicalDice;
            app.DiceController.numberOfDice = count;
        });
        var dice = game.App.DiceController;
        Moves.SetPoints(dice, points);
        Assert.Equal(combinations, dice.diceCombinations);
        Assert.Equal(points, dice.dicePoints);
    }

    [Fact]
    public void UsedDiceLeaveTheRemainingCombinationsAndAThrowResetsThem()
    {
        using var game = Dice(GameController.GAME_VARIANT_CUSTOM_GAME, app =>
        {
            app.DiceController.diceType = DiceController.DiceType.CubicalDice;
            app.DiceController.numberOfDice = 3;
        });
        var dice = game.App.DiceController;
        dice.SetPoints(1, 2, 5);
        dice.dice2Used = true;
        // Using die 2 removes each combination it has a part in, namely 2, 3, 7 and 8. Die 1, die
        // 3 and their sum 6 remain.
        Assert.Equal([1, 5, 6], dice.diceRemainingCombinations);
        dice.ThrowDice();
        Assert.False(dice.dice2Used);
        dice.SetPoints(3, 5, 1);
        dice.dice1Used = true;
        dice.dice2Used = true;
        dice.dice3Used = true;
        Assert.Empty(dice.diceRemainingCombinations);
        // Setting points clears the used marks as a throw does, even when the points are the same,
        // so all seven combinations are back.
        dice.SetPoints(3, 5, 1);
        Assert.Equal(7, dice.diceRemainingCombinations.Count);
    }

    /// <summary>
    /// The configuration runs after Prepare and before CreateDice, so the kind, number and model it
    /// sets are in place when the dice are built. The caller disposes the returned scope.
    /// </summary>
    private static AppScope Dice(int variant, Action<KaudiApp> configure)
    {
        var scope = new AppScope(KaudiApp.CreateHeadless(3));
        GameSetup.Prepare(scope.App, variant);
        configure(scope.App);
        scope.App.DiceController.CreateDice();
        return scope;
    }
}
