/*
 * Checks that listing moves, choosing one and making one agree with each other. A custom position
 * is built, 2, 4 and 1 are thrown, and the moves listed for seat 1 are compared with the AI's
 * choice or played one at a time. Where nothing may change, StateHash is taken before the calls
 * and compared after them, and app.Errors tells whether anything was reported.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Rules;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Rules;

public class MoveListTests
{
    private static PositionBuilder ThreeCubicalDice() =>
        PositionBuilder.Custom().WithPrefs(p => p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 7));

    /// <summary>
    /// Pieces 1 and 2 share field 12 and so can move alone or together; piece 3 stands alone at 30,
    /// so no group move may be listed for it.
    /// </summary>
    private static KaudiApp TwoPiecesOut() =>
        ThreeCubicalDice().Player(1).PieceAt(1, 12).PieceAt(2, 12).PieceAt(3, 30).Player(3).PieceAt(1, 40).Build();

    [Fact]
    public void ListingAndChoosingChangeNothingAndTheChoiceIsListed()
    {
        var app = TwoPiecesOut();
        using var scope = new AppScope(app);
        Throw(app, 2, 4, 1);
        // Taken after the throw, so that just ListMoves and ChooseMove lie between the two hashes.
        var before = app.StateHash;
        var moves = new MoveList();
        app.GameController.ListMoves(1, moves);
        var choice = app.AIController.ChooseMove();
        Assert.Equal(before, app.StateHash);
        Assert.NotNull(choice);
        Assert.Contains(choice.Value.Move, moves.Moves);
        Assert.Contains(new Move(1, 1, true, MoveType.Dice123), moves.Moves);
        Assert.Contains(new Move(1, 3, false, MoveType.Die2), moves.Moves);
        Assert.DoesNotContain(moves.Moves, m => m.Group && m.PieceId == 3);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void EveryListedMoveIsAcceptedAndOnlyTheRemainingDiceAreListedAfterIt()
    {
        var listed = new MoveList();
        var first = TwoPiecesOut();
        using (new AppScope(first))
        {
            Throw(first, 2, 4, 1);
            first.GameController.ListMoves(1, listed);
        }

        Assert.NotEmpty(listed.Moves);
        foreach (var move in listed.Moves)
        {
            // A made move shifts pieces and uses up dice, so each listed move gets a newly built
            // game with the same throw.
            var app = TwoPiecesOut();
            using var scope = new AppScope(app);
            Throw(app, 2, 4, 1);
            Assert.True(app.GameController.MakeMove(move), move.ToString());
            var info = MoveTypeInfo.Of(move.Type, 3)!.Value;
            var after = new MoveList();
            app.GameController.ListMoves(1, after);
            // Masks that share no bit use different dice: after Dice12 (0b011) only Die3 (0b100)
            // may remain, and after Dice123 (0b111) the list must be empty.
            Assert.All(after.Moves, m => Assert.Equal(0, MoveTypeInfo.Of(m.Type, 3)!.Value.DiceMask & info.DiceMask));
            Assert.Empty(app.Errors);
        }
    }

    /// <summary>Die 1 used first, a group move of a piece without a group, a type the dice do not have.</summary>
    [Theory]
    [InlineData(3, false, MoveType.Die1, true)]
    [InlineData(3, false, MoveType.Dice12, true)]
    [InlineData(3, true, MoveType.Die2, false)]
    [InlineData(1, false, (MoveType)9, false)]
    public void ARefusedMoveChangesNothingAndIsReported(int piece, bool group, MoveType type, bool die1Used)
    {
        var app = ThreeCubicalDice().Player(1).PieceAt(1, 12).PieceAt(2, 12).PieceAt(3, 30).Player(3).PieceAt(1, 40)
            .Build();
        using var scope = new AppScope(app);
        Throw(app, 2, 4, 1);
        var starts = 0;
        app.GameController.MoveStarting += (_, _, _) => starts++;
        // Set before the hash is taken, so the flag belongs to the state that must survive. Dice12
        // needs die 1 as well, so it is refused along with Die1.
        app.DiceController.dice1Used = die1Used;
        var before = app.StateHash;
        Assert.False(app.GameController.MakeMove(new Move(1, piece, group, type)));
        Assert.Equal(before, app.StateHash);
        Assert.Equal(0, starts);
        Assert.NotEmpty(app.Errors);
    }
}
