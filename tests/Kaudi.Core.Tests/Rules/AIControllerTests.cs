/*
 * Checks which move the computer makes in a built position and how long it pauses first. Pieces
 * are placed by seat and fields moved, the dice get fixed points, and ComputerMove runs the clock
 * past the pause and returns the first move with the strategy that decided it. Since several rules
 * can lead to the same move, the strategy name is compared along with the piece. In a move's type,
 * 0 is the whole throw, 1 and up pick one die or a sum of dice, and -1 is a single step.
 */
using Kaudi.Core.Game;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Rules;

public class AIControllerTests
{
    /// <summary>On the Ludo board the track field player 1 reaches at <paramref name="moved"/> is player 3's field at the returned value.</summary>
    private static int Seat3MovedAt(int moved) => moved <= 26 ? moved + 26 : moved - 26;

    /// <summary>
    /// A custom game on the Ludo board: player 1 a computer, player 3 its opponent, start-house
    /// pieces leaving only on a grace throw, so they stay put unless a test throws one.
    /// </summary>
    private static PositionBuilder CustomLudoBoard(int diceSetting, int maxPiecesOnField) =>
        PositionBuilder.Custom().WithPrefs(p =>
        {
            // The dice setting goes with the number of dice thrown by the tests: 5 is used for one
            // die, 6 for two and 7 for three.
            p.Save(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, Board.BOARD_TYPE_LUDO);
            p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, diceSetting);
            p.Save(GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, maxPiecesOnField);
            p.Save(GameController.CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE, true);
            p.Save(GameController.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW, false);
        });

    /// <summary>Throws for the computer, lets its pause run out and returns its first move and the strategy that made it.</summary>
    private static (int Piece, bool Group, int Type, string Strategy) ComputerMove(KaudiApp app, Action throwDice)
    {
        (int Piece, bool Group, int Type)? made = null;
        string? strategy = null;
        // The ??= keeps the first move and the first decision, so a further move within the same
        // advance cannot overwrite them. Both handlers are attached before the throw, so that
        // nothing raised during it is missed.
        app.GameController.MoveMade += (piece, group, type) => made ??= (piece.id, group, type);
        app.AIController.Decided += name => strategy ??= name;
        throwDice();
        // The extra 0.05 s carries the clock just past the pause, so the move has been made when
        // the asserts run.
        app.Advance(GameController.AI_DELAY + 0.05f);
        Assert.Empty(app.Errors);
        Assert.NotNull(made);
        return (made.Value.Piece, made.Value.Group, made.Value.Type, strategy!);
    }

    [Fact]
    public void GroupCaptureComesBeforeACaptureByALowerSinglePiece()
    {
        // With a 3, piece 1 would capture on 5 + 3 = 8, while pieces 2 and 3, standing together on
        // 10, would capture on 13. The group goes first although piece 1 has the lower id, and it
        // is reported under its lowest id, 2.
        var app = CustomLudoBoard(5, 4).Player(1).Computer().PieceAt(1, 5).PieceAt(2, 10).PieceAt(3, 10)
            .Player(3).PieceAt(1, Seat3MovedAt(8)).PieceAt(2, Seat3MovedAt(13)).Build();
        using var scope = new AppScope(app);
        var move = ComputerMove(app, () => Throw(app, 3));
        Assert.Equal((2, true, 0, "AICaptureOpponentPiece"), move);
        Assert.True(Piece(app, 3, 2).inStartHouse);
        Assert.False(Piece(app, 3, 1).inStartHouse);
    }

    [Fact]
    public void OfTwoPiecesThatCanCaptureTheLowerIdMoves()
    {
        // Both pieces can capture with the 3, on 5 + 3 = 8 and 20 + 3 = 23. Piece 2 wins by its
        // id, although piece 3 is further ahead.
        var app = CustomLudoBoard(5, 4).Player(1).Computer().PieceAt(2, 5).PieceAt(3, 20)
            .Player(3).PieceAt(1, Seat3MovedAt(8)).PieceAt(2, Seat3MovedAt(23)).Build();
        using var scope = new AppScope(app);
        Assert.Equal((2, false, 0, "AICaptureOpponentPiece"), ComputerMove(app, () => Throw(app, 3)));
    }

    /// <summary>
    /// From 10, dice 2 and 3 reach 12 (type 1), 13 (type 2) and 15 (type 3, the sum). Each row
    /// drops the opponent that decided the row before, so the next combination becomes the first
    /// that captures.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 13, 15 }, 1)]
    [InlineData(new[] { 13, 15 }, 2)]
    [InlineData(new[] { 15 }, 3)]
    public void WithTwoDiceTheFirstCapturingCombinationInForwardOrderIsPlayed(int[] opponentsAt, int type)
    {
        var builder = CustomLudoBoard(6, 4).Player(1).Computer().PieceAt(1, 10).Player(3);
        for (var i = 0; i < opponentsAt.Length; i++)
        {
            builder.PieceAt(i + 1, Seat3MovedAt(opponentsAt[i]));
        }

        var app = builder.Build();
        using var scope = new AppScope(app);
        Assert.Equal((1, false, type, "AICaptureOpponentPiece"), ComputerMove(app, () => Throw(app, 2, 3)));
    }

    [Fact]
    public void ACaptureComesBeforeEnteringANewPiece()
    {
        // The 6 allows either piece 3 to capture on 10 + 6 = 16 or a piece to leave the start
        // house, so the assert on piece 1 shows that entering was passed over.
        var app = PositionBuilder.Ludo().Player(1).Computer().PieceAt(3, 10).Player(3).PieceAt(1, Seat3MovedAt(16)).Build();
        using var scope = new AppScope(app);
        Assert.Equal((3, false, 0, "AICaptureOpponentPiece"), ComputerMove(app, () => Throw(app, 6)));
        Assert.True(Piece(app, 1, 1).inStartHouse);
    }

    /// <summary>
    /// In the row with 53, the types 7, 6 and 5 would reach 60, 59 and 58, beyond the last field
    /// 57, and type 4 lands on the own piece on 56. Die 3 then brings the piece to exactly 57. From
    /// 55 and 56 only die 2 and die 1 still fit.
    /// </summary>
    [Theory]
    [InlineData(10, new int[0], 7)]
    [InlineData(10, new[] { 17 }, 6)]
    [InlineData(10, new[] { 17, 16 }, 5)]
    [InlineData(10, new[] { 17, 16, 15 }, 4)]
    [InlineData(53, new[] { 56 }, 3)]
    [InlineData(55, new int[0], 2)]
    [InlineData(56, new int[0], 1)]
    public void MostAheadRuleTriesAllThreeDiceThenPairsThenSingleDiceFromTheLast(int moved, int[] ownPiecesAt, int type)
    {
        // Dice 1, 2 and 4: all three 7, dice 2+3 6, dice 1+3 5, dice 1+2 3, die 3 4, die 2 2, die 1 1.
        // Own pieces block the fields they stand on; in the home column longer moves overshoot.
        var builder = CustomLudoBoard(7, 1).Player(1).Computer().PieceAt(1, moved);
        for (var i = 0; i < ownPiecesAt.Length; i++)
        {
            // Numbering starts at 2 because piece 1 is the one that has to move.
            builder.PieceAt(i + 2, ownPiecesAt[i]);
        }

        var app = builder.Player(3).Build();
        using var scope = new AppScope(app);
        Assert.Equal((1, false, type, "AIMoveMostAheadPiece"), ComputerMove(app, () => Throw(app, 1, 2, 4)));
    }

    /// <summary>
    /// The 4 takes piece 1 from 10 to 14 in each row, so only the strategy tells the rows apart.
    /// Piece 2 on 18 or 23 leaves a gap of 4 or 9 fields, on 24 a gap of 10, which is too far. On
    /// 14 the pieces join, and on 13 piece 2 has been passed. With one piece allowed per field
    /// there is no use in closing up.
    /// </summary>
    [Theory]
    [InlineData(2, 18, "AIMoveClosePieceToJoin")]
    [InlineData(2, 23, "AIMoveClosePieceToJoin")]
    [InlineData(2, 24, "AIMoveMostAheadPiece")]
    [InlineData(2, 14, "AIJoinPieces")]
    [InlineData(2, 13, "AIMoveMostAheadPiece")]
    [InlineData(1, 18, "AIMoveMostAheadPiece")]
    public void ClosingUpStopsShortOfTheOwnPieceLeavesAtMostNineFieldsAndNeedsRoomForTwo(int maxPiecesOnField, int aheadAt, string strategy)
    {
        var app = CustomLudoBoard(5, maxPiecesOnField).Player(1).Computer().PieceAt(1, 10).PieceAt(2, aheadAt).Player(3).Build();
        using var scope = new AppScope(app);
        Assert.Equal((1, false, 0, strategy), ComputerMove(app, () => Throw(app, 4)));
        Assert.Equal(14, Piece(app, 1, 1).moved);
    }

    /// <summary>
    /// Piece 1 needs one step from 81 to 82, where the others stand. If piece 2 is left in the
    /// start house, the throw enters it instead and piece 1 stays on 81.
    /// </summary>
    [Theory]
    [InlineData(false, "AICowrieMoveToFinish", 1, -1)]
    [InlineData(true, "AIPutNewPiece", 2, 0)]
    public void CowriesLastStepIsTakenOnlyWhenNoEarlierRuleMoves(bool pieceAtHome, string strategy, int piece, int type)
    {
        var builder = PositionBuilder.Pachisi().Player(1).Computer().PieceAt(1, 81).PieceAt(3, 82).PieceAt(4, 82);
        if (!pieceAtHome)
        {
            builder.PieceAt(2, 82);
        }

        var app = builder.Player(3).Build();
        using var scope = new AppScope(app);
        Assert.Equal((piece, false, type, strategy), ComputerMove(app, () => ThrowCowries(app, 0)));
        Assert.Equal(pieceAtHome ? 81 : 82, Piece(app, 1, 1).moved);
    }

    /// <summary>
    /// Either flag alone is enough for the short pause, and setting both does not shorten it
    /// further.
    /// </summary>
    [Theory]
    [InlineData(false, false, GameController.AI_DELAY)]
    [InlineData(true, false, GameController.FAST_AI_DELAY)]
    [InlineData(false, true, GameController.FAST_AI_DELAY)]
    [InlineData(true, true, GameController.FAST_AI_DELAY)]
    public void ComputerPausesBeforeItsThrowAndBeforeItsMove(bool fastAnimations, bool fastAIAnimations, float pause)
    {
        var throwing = Build();
        using (new AppScope(throwing))
        {
            var throws = 0;
            throwing.GameController.Thrown += () => throws++;
            throwing.AIController.AI();
            // The pause is bracketed: nothing may happen 0.02 s before its end, and the throw must
            // have come 0.02 s after it.
            throwing.Advance(pause - 0.02f);
            Assert.Equal(0, throws);
            throwing.Advance(0.04f);
            Assert.Equal(1, throws);
        }

        // A second app is built so that the pause before the move is measured from a fresh throw,
        // not from what the first app has already run.
        var moving = Build();
        using (new AppScope(moving))
        {
            Throw(moving, 4);
            moving.Advance(pause - 0.02f);
            Assert.Equal(12, Piece(moving, 1, 1).moved);
            moving.Advance(0.04f);
            Assert.Equal(16, Piece(moving, 1, 1).moved);
            Assert.Empty(moving.Errors);
        }

        KaudiApp Build() => PositionBuilder.Ludo().With(c =>
        {
            c.fastAnimations = fastAnimations;
            c.fastAIAnimations = fastAIAnimations;
        }).Player(1).Computer().PieceAt(1, 12).Player(3).Build();
    }

    [Fact]
    public void AutomaticMoveForAHumanIsMadeWithoutAPause()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 4);
        // The clock is not advanced after this call, so the piece can only be on 12 + 4 = 16 if
        // the move was made within it.
        app.AIController.AutoMove();
        Assert.Equal(16, Piece(app, 1, 1).moved);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void AComputerEntersAStartHousePieceOneStepOnAGraceThrowLikeATap()
    {
        // The opponent stands on the sixth field of player 1's track. A piece entering by the full
        // 6 would land there, so its staying out of the start house confirms the single step to
        // field 1.
        var app = PositionBuilder.Ludo().Player(1).Computer().PieceAt(2, 20).Player(3).PieceAt(1, Seat3MovedAt(6)).Build();
        using var scope = new AppScope(app);
        var move = ComputerMove(app, () => Throw(app, 6));
        Assert.Equal(-1, move.Type);
        Assert.Equal(1, Piece(app, 1, move.Piece).moved);
        Assert.False(Piece(app, 3, 1).inStartHouse);
    }
}
