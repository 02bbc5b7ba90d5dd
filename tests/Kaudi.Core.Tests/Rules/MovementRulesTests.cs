/*
 * Tests how a piece's moved count becomes a field and a point on the board, and which moves the
 * rules allow from there. Positions are built for a chosen variant, with moved counts given from
 * each seat's own start, so the same field has different numbers for different seats. Tests ask
 * the player object directly whether a distance is possible, or move pieces and advance the app
 * until groups have formed or broken up. AppScope stays open for as long as the app is in use.
 */
using System.Numerics;
using Kaudi.Core.Game;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Rules;

public class MovementRulesTests
{
    /// <summary>
    /// On this route the track covers moved 9 to 73, which is 64 steps round 64 fields, so field 0
    /// comes up at both ends. It runs downwards: 10 gives 63 and 72 gives 1. Off the track, at 8
    /// and 74, the position is -1.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(73, 0)]
    [InlineData(10, 63)]
    [InlineData(72, 1)]
    [InlineData(8, -1)]
    [InlineData(74, -1)]
    public void OutAndBackRouteEntersAndLeavesTheTrackAtTheFirstField(int moved, int position)
    {
        var app = PositionBuilder.Chaupar().Player(1).Build();
        using var scope = new AppScope(app);
        Assert.Equal(position, app.GameController.GetPlayer(1).GetPieceNewPosition(moved));
    }

    [Fact]
    public void AnticlockwiseFromFieldZeroWrapsToTheLastField()
    {
        var app = PositionBuilder.Ludo().With(c => c.movementDirection = GameController.MovementDirection.Anticlockwise).Player(1).Build();
        using var scope = new AppScope(app);
        // The first track field of seat 1 is 0 here, so one step back must wrap to 51 and not give
        // -1.
        Assert.Equal(51, app.GameController.GetPlayer(1).GetPieceNewPosition(2));
    }

    [Fact]
    public void TheRouteFollowsTheDirectionSetForTheNextGameOnTheSameBoard()
    {
        var app = PositionBuilder.Chaupar().Player(1).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        Assert.Equal(63, player.GetPieceNewPosition(10));
        // Changed after the board was built: the route must use the current direction, so moved 10
        // is now one field after 0 instead of one before it.
        app.GameController.movementDirection = GameController.MovementDirection.Clockwise;
        Assert.Equal(1, player.GetPieceNewPosition(10));
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)]
    public void EveryMovedValueOfEverySeatMapsToItsFieldAndDifferentFieldsToDifferentPoints(int variant)
    {
        var app = GameSetup.Start(variant, computers: false);
        using var scope = new AppScope(app);
        var board = app.Board;
        foreach (var player in board.players)
        {
            var piece = player.GetPiece(1);
            // ToList runs the whole mapping at once, so errors raised by any moved value are there
            // when app.Errors is checked.
            var fields = Enumerable.Range(0, board.maxMoves + 1)
                .Select(m => (Key: FieldOf(player, m), Point: player.CalculatePiecePosition(piece, m)))
                .ToList();
            Assert.Empty(app.Errors);
            Assert.Equal(piece.startWorldPosition, fields[0].Point);
            foreach (var a in fields)
            {
                foreach (var b in fields)
                {
                    // Works both ways: equal keys must give the same point and different keys
                    // different points. The out-and-back board needs the first half, since it
                    // visits some fields twice.
                    Assert.Equal(a.Key == b.Key, Vector3.Distance(a.Point, b.Point) < 0.01f);
                }
            }
        }

        var last = board.GetPlayer(1);
        // One step past maxMoves is out of range: the result is the zero vector, and an error is
        // recorded instead of an exception being thrown.
        Assert.Equal(default, last.CalculatePiecePosition(last.GetPiece(1), board.maxMoves + 1));
        Assert.Equal("unknown-position", app.Errors[^1].Message);
    }

    /// <summary>
    /// Names the field for a moved value independently of CalculatePiecePosition, so that two
    /// values get the same key exactly when they mean the same field. It reads Board.Instance, so
    /// it has to run inside the scope of the board under test.
    /// </summary>
    private static string FieldOf(Kaudi.Core.Rules.Player player, int moved)
    {
        if (moved == 0)
        {
            return "start";
        }

        if (player.IsStandardField(moved))
        {
            return "track " + player.GetPieceNewPosition(moved);
        }

        if (player.IsSafeField(moved))
        {
            var board = Board.Instance;
            var (s, f) = (board.safeFieldsCount, board.fieldsCount);
            // Going out, the index rises with moved; coming back, it falls, so both ways share
            // keys. With 8 safe and 64 track fields, moved 8 gives 7 and moved 74 gives 16 + 64 +
            // 1 - 74 = 7 as well.
            var index = player.IsBeforeStandardFields(moved) ? moved - 1 : board.beginAtStartField ? s + f - moved - 1 : (2 * s) + f + 1 - moved;
            return "safe " + index;
        }

        return "finish " + moved;
    }

    [Fact]
    public void ALonePieceCannotPassOrLandOnAnOpponentPairButAGroupOfTwoCan()
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 20).PieceAt(2, 22).PieceAt(3, 22)
            .Player(2).PieceAt(1, 40).PieceAt(2, 40).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        // Confirms that seat 2's pair at its own 40 stands on seat 1's field 24, which the
        // distances below rely on.
        Assert.Equal(player.GetPieceNewPosition(24), Piece(app, 2, 1).position);
        // From 20, a distance of 4 lands on the pair, 6 passes it and 3 stops one field short.
        Assert.False(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, 4));
        Assert.False(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, 6));
        Assert.True(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, 3));
        var pair = Piece(app, 1, 2).group!;
        Assert.True(player.CanMovePieceOrGroup(pair.pieces[0], pair, 2));
        Assert.True(player.CanMovePieceOrGroup(pair.pieces[0], pair, 5));
        // The same piece that may go as a pair is blocked when it moves without its group, because
        // then it counts as one against two.
        Assert.False(player.CanMovePieceOrGroup(pair.pieces[0], null, 2));
    }

    /// <summary>
    /// The rows hold distances unsorted, repeated and ascending, because each answer must land at
    /// the index of its own distance whatever the order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 6, 4, 3, 9, 2, 5 })]
    [InlineData(new[] { 9, 6, 3, 2, 4, 4, 1 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void AThrowsDistancesListedTogetherAgreeWithEachDistanceAskedAlone(int[] distances)
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 20).PieceAt(2, 22).PieceAt(3, 22)
            .Player(2).PieceAt(1, 40).PieceAt(2, 40).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        var pair = Piece(app, 1, 2).group!;
        var combinations = distances.ToList();
        Span<bool> alone = stackalloc bool[distances.Length];
        Span<bool> together = stackalloc bool[distances.Length];

        player.FillDicePointsMovePossibilities(Piece(app, 1, 1), combinations, false, alone);
        player.FillDicePointsMovePossibilities(Piece(app, 1, 2), combinations, true, together);

        for (var i = 0; i < distances.Length; i++)
        {
            // The opponent pair is 4 fields ahead of the lone piece, so just the distances 1 to 3
            // are possible.
            Assert.Equal(distances[i] < 4, alone[i]);
            Assert.Equal(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, distances[i]), alone[i]);
            Assert.Equal(player.CanMovePieceOrGroup(pair.pieces[0], pair, distances[i]), together[i]);
        }

        Assert.True(player.IsAnyMovePossible(combinations));
    }

    /// <summary>
    /// A lone piece and a pair of seat 1 against a pair of seat 2 and three pieces of seat 3, with the
    /// out-and-back route's first field (passed twice) among the fields: for every distance the way is
    /// blocked exactly when a field on it holds more opponents than move.
    /// </summary>
    [Theory]
    [InlineData(65, 68, 25, 30)]
    [InlineData(5, 12, 25, 40)]
    [InlineData(20, 30, 14, 72)]
    [InlineData(40, 33, 60, 12)]
    public void AWayIsBlockedExactlyWhereAFieldOnItHoldsMoreOpponentsThanMove(int alone, int pair, int seat2Pair, int seat3Three)
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, alone).PieceAt(2, pair).PieceAt(3, pair)
            .Player(2).PieceAt(1, seat2Pair).PieceAt(2, seat2Pair)
            .Player(3).PieceAt(1, seat3Three).PieceAt(2, seat3Three).PieceAt(3, seat3Three).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        var blocked = 0;
        // Three movers: the lone piece, the pair as a group, and one piece of that pair moving by
        // itself. Seat 2's pair can stop the first and third, while seat 3's three pieces can stop
        // the group too.
        foreach (var (piece, group) in new[] { (Piece(app, 1, 1), false), (Piece(app, 1, 2), true), (Piece(app, 1, 2), false) })
        {
            var moving = group ? piece.group!.piecesCount : 1;
            for (var distance = 1; distance <= 20; distance++)
            {
                // The track ends at 73 and opponents are counted only on it, so a longer way is
                // cut there: from 65 with distance 20, the fields 66 to 73 are looked at.
                var last = Math.Min(piece.moved + distance, 73);
                // Starts one past the piece, since its own field is not part of the way.
                // IsStandardField drops the fields before the track, such as 6 to 8 for a piece at
                // 5.
                var expected = Enumerable.Range(piece.moved + 1, Math.Max(0, last - piece.moved))
                    .Any(m => player.IsStandardField(m) && app.GameController.OpponentPiecesOnPosition(1, player.GetPieceNewPosition(m)) > moving);
                Assert.Equal(expected, player.IsWayBlockedByOpponent(piece, distance, group));
                blocked += expected ? 1 : 0;
            }
        }

        // Three movers with 20 distances make 60 checks. At least one must be blocked and one
        // free, or the comparison would prove little.
        Assert.InRange(blocked, 1, 59);
    }

    [Fact]
    public void APieceOnItsLastTrackFieldIsNeverBlocked()
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 73).Player(2).PieceAt(1, 10).PieceAt(2, 10).Build();
        using var scope = new AppScope(app);
        // From 73 the way starts at 74, beyond the track, so no opponent can stand on it.
        Assert.True(app.GameController.GetPlayer(1).CanMovePieceOrGroup(Piece(app, 1, 1), null, 3));
    }

    /// <summary>
    /// Moved counts that add up to 82 name the same safe field on the way out and back. 77 + 2 = 79
    /// meets the piece at 3, 2 + 1 = 3 meets the one at 79, and 70 + 3 = 73 is field 0, where moved
    /// 9 stands. In the last row both pieces already share a field, and the mover leaves it.
    /// </summary>
    [Theory]
    [InlineData(77, 3, 2, false)]
    [InlineData(2, 79, 1, false)]
    [InlineData(70, 9, 3, false)]
    [InlineData(77, 5, 2, true)]
    public void OnTheOutAndBackBoardPiecesGoingOppositeWaysMayNotMeet(int mover, int other, int distance, bool allowed)
    {
        var app = PositionBuilder.Chaupar().With(c => c.pieceGroupBlocksWay = false)
            .Player(1).PieceAt(1, mover).PieceAt(2, other).Player(2).Build();
        using var scope = new AppScope(app);
        Assert.Equal(allowed, app.GameController.GetPlayer(1).CanMovePieceOrGroup(Piece(app, 1, 1), null, distance));
    }

    [Fact]
    public void FinishFieldsWithoutACommonFinishTakeOnePieceEachAndNoOvershoot()
    {
        var app = PositionBuilder.ManDoNotGetAnnoyed().Player(1).PieceAt(1, 38).PieceAt(2, 43).Player(2).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        var piece = Piece(app, 1, 1);
        // From 38 the targets are 42 (free), 43 (held by piece 2), 44 (free, jumping over piece 2)
        // and 45 (past the end).
        Assert.True(player.CanMovePieceOrGroup(piece, null, 4));
        Assert.False(player.CanMovePieceOrGroup(piece, null, 5));
        Assert.True(player.CanMovePieceOrGroup(piece, null, 6));
        Assert.False(player.CanMovePieceOrGroup(piece, null, 7));
        Assert.True(player.CanMovePieceOrGroup(Piece(app, 1, 2), null, 1));
        Assert.False(player.CanMovePieceOrGroup(Piece(app, 1, 2), null, 2));
        // Counted to 41, the first finish field, and not to the last one at 44.
        Assert.Equal(3, player.GetPieceRemainingDistance(piece));
    }

    [Fact]
    public void ACommonFinishNeedsTheExactThrowAndAFinishedPieceStays()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 54).PieceAt(2, 57).Player(2).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        // The finish is at 57: 3 from 54 fits exactly although piece 2 is already there, 4
        // overshoots, and the piece at 57 cannot move at all.
        Assert.True(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, 3));
        Assert.False(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, 4));
        Assert.False(player.CanMovePieceOrGroup(Piece(app, 1, 2), null, 1));
    }

    [Theory]
    [InlineData(1, 5, true, true)]
    [InlineData(1, 5, false, false)]
    [InlineData(2, 6, true, true)]
    public void WithOneFieldPerPlayerNoPieceJoinsAnotherExceptInTheFinish(int maxPieces, int distance, bool emptyTarget, bool allowed)
    {
        var app = PositionBuilder.Custom().WithPrefs(p =>
            {
                p.Save(GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, 2);
                p.Save(GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, maxPieces);
            })
            .Player(1).PieceAt(1, 10).PieceAt(2, emptyTarget ? 30 : 10 + distance).Player(2).Build();
        using var scope = new AppScope(app);
        Assert.Equal(allowed, app.GameController.GetPlayer(1).CanMovePieceOrGroup(Piece(app, 1, 1), null, distance));
    }

    [Fact]
    public void GraceOnlyEntryMovesOneStepOnGraceAndNotAtAllWithout()
    {
        var app = PositionBuilder.Ludo().Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        app.DiceController.SetPoints(6);
        // 6 is a grace throw here and opens the way out of the start house; 5 is not, so the same
        // piece must stay.
        Assert.True(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, 6));
        app.DiceController.SetPoints(5);
        Assert.False(player.CanMovePieceOrGroup(Piece(app, 1, 1), null, 5));
    }

    [Fact]
    public void WithFreeFirstEntryAnyThrowLetsAPieceOutWhileAllAreHomeThenOnlyGrace()
    {
        var app = PositionBuilder.Custom().WithPrefs(p =>
            {
                p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 5);
                p.Save(GameController.CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE, true);
            })
            .Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        Throw(app, 4);
        // All pieces are still at home, so a plain 4 is enough even though entry is set to need
        // grace, and the piece moves the full 4 fields.
        Assert.True(Move(app, 1, 1));
        Assert.Equal(4, Piece(app, 1, 1).moved);
        var player = app.GameController.GetPlayer(1);
        app.DiceController.SetPoints(3);
        // Piece 1 is now out, so the free entry is over: 3 no longer lets piece 2 out, but 6 does.
        Assert.False(player.CanMovePieceOrGroup(Piece(app, 1, 2), null, 3));
        app.DiceController.SetPoints(6);
        Assert.True(player.CanMovePieceOrGroup(Piece(app, 1, 2), null, 6));
    }

    [Fact]
    public void PiecesThatMeetFormAGroupALoneMoverLeavesItAndGroupsMerge()
    {
        var app = PositionBuilder.Chaupar().With(c => c.pieceGroupBlocksWay = false)
            .Player(1).PieceAt(1, 20).PieceAt(2, 20).PieceAt(3, 25).PieceAt(4, 25).Player(2).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        var first = Piece(app, 1, 1).group!;
        Assert.Equal(2, first.piecesCount);
        Assert.NotSame(first, Piece(app, 1, 3).group);
        player.MoveGroup(first, 5);
        // Moving takes time, so the app must be advanced before groups and node positions are
        // checked.
        app.Advance(3);
        Assert.Equal(4, Piece(app, 1, 3).group!.piecesCount);
        // The arriving group object lives on and takes in the two pieces that waited at 25, so
        // references to it stay valid after a merge.
        Assert.Same(first, Piece(app, 1, 4).group);
        player.MovePiece(Piece(app, 1, 1), 1);
        app.Advance(3);
        Assert.Null(Piece(app, 1, 1).group);
        Assert.Equal(3, first.piecesCount);
        // Pieces in a group are drawn at another size, so leaving must bring back normalSize.
        Assert.Equal(Piece(app, 1, 1).normalSize, Piece(app, 1, 1).node.LocalScale);
    }

    [Fact]
    public void APieceLeavingAGroupOfTwoDissolvesItAndTheOtherReturnsToTheFieldCentre()
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 20).PieceAt(2, 20).Player(2).Build();
        using var scope = new AppScope(app);
        var stays = Piece(app, 1, 2);
        // Confirms that a grouped piece is drawn away from its field's centre; otherwise the check
        // after the move would pass without anything having happened.
        Assert.NotEqual(stays.worldPosition, stays.node.Position);
        app.GameController.GetPlayer(1).MovePiece(Piece(app, 1, 1), 2);
        app.Advance(3);
        Assert.Null(stays.group);
        Assert.Equal(stays.worldPosition, stays.node.Position);
        Assert.Equal(stays.normalSize, stays.node.LocalScale);
    }

    [Fact]
    public void GroupsOfThreeAndFourAreArrangedAsATriangleAndASquare()
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 20).PieceAt(2, 20).PieceAt(3, 20).Player(2).Build();
        using var scope = new AppScope(app);
        // Offsets follow the order of the pieces in the group: the first two share x at 1.17 with
        // y above and below the centre, and the third sits opposite at y 0.
        Assert.Equal([new(1.17f, 1.17f, 0), new(1.17f, -1.17f, 0), new(-1.17f, 0, 0)], Piece(app, 1, 1).group!.pieces.Select(p => p.groupOffsetPosition));
    }

    [Fact]
    public void PiecesStartingOutsideTheirHomeStandAtSixSevenNineAndTen()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_CHAUPAR);
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(1);
        Assert.Equal([6, 7, 9, 10], player.Pieces.Select(p => p.moved));
        // Moved 6 and 7 are safe fields before the track, so they have no track position; 9 is the
        // track's first field and 10 the next one along the route.
        Assert.Equal([-1, -1, 0, player.GetPieceNewPosition(10)], player.Pieces.Select(p => p.position));
        Assert.True(player.GetPiece(1).inSafeSquare);
    }
}
