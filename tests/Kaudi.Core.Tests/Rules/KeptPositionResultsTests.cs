/*
 * Checks that results kept for the current position, the computer's list of moves and the
 * opponents' fields, never outlive that position. Change applies one named alteration, after which
 * the tests see whether the list is gone, or compare the opponents' counts with a plain count over
 * the pieces. A last theory plays whole games and compares the listing's answer with the seat's
 * own check at each throw, and after moves that leave dice to use.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Rules;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Rules;

/// <summary>Results worked out from the position (the computer's listing, the opponents' table) are dropped as soon as the position changes.</summary>
public class KeptPositionResultsTests
{
    /// <summary>Ludo: the computer on seat 1 with two pieces out, seat 3 with one, seat 2 with one on the field seat 1's piece 1 reaches with a 4.</summary>
    private static KaudiApp Position() =>
        PositionBuilder.Ludo().Player(1).Computer().PieceAt(1, 10).PieceAt(2, 20).Player(3).PieceAt(1, 40).Player(2).PieceAt(2, 1).Build();

    /// <summary>
    /// Each name has to match a case in Change, except "nothing", which has none and serves as the
    /// control in which the kept results must survive.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "nothing", "own piece moves", "own piece sent home", "opponent piece moves", "opponent piece sent home",
        "opponent seat leaves", "opponent seat finishes", "group changes", "capture noted", "new throw", "die used", "pieces built afresh",
    ];

    private static void Change(KaudiApp app, string change)
    {
        var controller = app.GameController;
        switch (change)
        {
            case "own piece moves":
                // Piece 2 goes from 20 to 21, so the step count 1 is passed along with the field
                // that belongs to 21. The opponent's piece below goes 2 steps from 40 to 42 in the
                // same way.
                Piece(app, 1, 2).UpdatePosition(1, controller.GetPlayer(1).GetPieceNewPosition(21));
                break;
            case "own piece sent home":
                Piece(app, 1, 2).SetToStartHouse();
                break;
            case "opponent piece moves":
                Piece(app, 3, 1).UpdatePosition(2, controller.GetPlayer(3).GetPieceNewPosition(42));
                break;
            case "opponent piece sent home":
                Piece(app, 2, 2).SetToStartHouse();
                break;
            case "opponent seat leaves":
                controller.SetPlayerPlaying(2, false);
                break;
            case "opponent seat finishes":
                controller.GetPlayer(2).hasFinished = true;
                break;
            case "group changes":
                // Only the group is set and no piece changes its field, yet the listing must go,
                // because moves are listed by group as well.
                Piece(app, 1, 1).group = controller.GetPlayer(1).piecesGroups[0];
                break;
            case "capture noted":
                Piece(app, 1, 1).capturedOpponentPiece = true;
                break;
            case "new throw":
                // The points are the same 4 as before. The listing must still be dropped, since it
                // belongs to one throw and not to its value.
                app.DiceController.SetPoints(4);
                break;
            case "die used":
                controller.Turn.DiceUsed[0] = true;
                break;
            case "pieces built afresh":
                // Seat 3 gets new piece objects, so results that follow only the former objects
                // would miss this change.
                controller.GetPlayer(3).CreatePieces();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheComputersListingOfItsThrowIsReadOnlyWhileNothingChanges(string change)
    {
        var app = Position();
        using var scope = new AppScope(app);
        Throw(app, 4);
        var kept = app.GameController.KeptMoves(1);
        Assert.NotNull(kept);
        // With the 4, piece 1 goes from 10 to 14 by the whole throw.
        Assert.Contains(new Move(1, 1, false, MoveType.WholeThrow), kept.Moves);
        // Seat 3 is not on turn, so nothing is kept for it.
        Assert.Null(app.GameController.KeptMoves(3));

        Change(app, change);

        Assert.Equal(change == "nothing", app.GameController.KeptMoves(1) is not null);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheOpponentsCountOnEveryFieldFollowsEachChange(string change)
    {
        // The mover's opponents' table, or only their fields, are worked out before the change, then read after it.
        foreach (var (mover, table) in new[] { (1, true), (3, true), (1, false), (3, false) })
        {
            // Each pass builds its own app, so one change is tested against one kind of kept
            // result for one mover. For mover 3 the changes to seat 1 are the opponent's, and
            // those to seat 3 are its own and must not count.
            var app = Position();
            using var scope = new AppScope(app);
            var controller = app.GameController;
            Throw(app, 4);
            if (table)
            {
                controller.KeepOpponentTable(mover);
            }
            else
            {
                controller.OpponentMask(mover);
            }

            Change(app, change);

            // The whole board is read, so both the field a piece has left and the one it has
            // reached are checked.
            for (var field = 0; field < app.Board.fieldsCount; field++)
            {
                var count = CountedOneByOne(controller, mover, field);
                Assert.Equal(count, controller.OpponentPiecesOnPosition(mover, field));
                Assert.Equal(count > 0, GameController.InMask(controller.OpponentMask(mover), field));
            }
        }
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_PACHISI)]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)]
    public void TheComputersListingFindsAMoveExactlyWhereTheSeatsOwnCheckDoes(int variant)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            var app = GameSetup.Start(variant, seed);
            using var scope = new AppScope(app);
            var controller = app.GameController;
            var checks = 0;
            controller.Thrown += () => checks += Compare(app, remainingDice: false);
            controller.MoveMade += (_, _, _) =>
            {
                // Remaining dice are compared only where a throw can be split: at least two dice,
                // no cowries, a seat that has not finished and some combination left.
                if (app.DiceController.numberOfDice >= 2 && app.DiceController.diceType != DiceController.DiceType.Cowries
                    && !controller.CurrentPlayer.hasFinished && app.DiceController.diceRemainingCombinations.Count > 0)
                {
                    checks += Compare(app, remainingDice: true);
                }
            };

            Assert.True(GameSetup.RunToEnd(app));
            // Without a minimum the test would also pass if the handlers had hardly run.
            Assert.True(checks > 50, $"{checks} checks");
            Assert.Empty(app.Errors);
        }
    }

    /// <summary>Both answers for the current seat, the seat's own check first (the listing is kept and read again by the turn).</summary>
    private static int Compare(KaudiApp app, bool remainingDice)
    {
        var controller = app.GameController;
        var dice = app.DiceController;
        // The seat's own check gets the combinations as a list of numbers, while the controller is
        // only told whether to use the remaining ones.
        var own = controller.CurrentPlayer.IsAnyMovePossible([.. remainingDice ? dice.diceRemainingCombinations : dice.diceCombinations]);
        Assert.Equal(own, controller.IsAnyMovePossible(remainingDice));
        // The result is the number of comparisons made, which the handlers add up.
        return 1;
    }

    /// <summary>
    /// A plain count to measure the kept results against, leaving out the mover and seats that have
    /// left or finished. It returns the count of the first seat found on the field and does not add
    /// seats together.
    /// </summary>
    private static int CountedOneByOne(GameController controller, int mover, int field)
    {
        foreach (var player in controller.Players)
        {
            if (player.id == mover || !player.isPlaying || player.hasFinished)
            {
                continue;
            }

            var count = player.Pieces.Count(p => p.position == field);
            if (count > 0)
            {
                return count;
            }
        }

        return 0;
    }
}
