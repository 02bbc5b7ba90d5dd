/*
 * Plays short scripted games on a headless app and checks whose turn it is, which throws remain
 * and when timed steps happen. A test takes a set position from PositionBuilder, or a whole game
 * from GameSetup.Start, then forces the dice through Throw and reads the controller's state. Move
 * also advances the clock by three seconds, while a bare MovePieceOrGroup leaves its follow-up
 * steps pending, so the choice between them decides whether later assertions see a settled turn.
 */
using Kaudi.Core.Game;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Game;

public class TurnCycleTests
{
    /// <summary>
    /// The rows mix both directions of play. Ludo and the six-player board run clockwise, so the
    /// lowest seat taking part starts (2 of 2 and 3); Chaupar and Pachisi run anticlockwise, so the
    /// highest one does (3 of 1, 2 and 3).
    /// </summary>
    [Theory]
    [InlineData(GameController.GAME_VARIANT_LUDO, new[] { 2, 3 }, 2)]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, new[] { 1, 2, 3 }, 3)]
    [InlineData(GameController.GAME_VARIANT_PACHISI, new[] { 2, 4 }, 4)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, new[] { 5, 6 }, 5)]
    public void FirstPlayerIsTheFirstInTheDirectionOfPlay(int variant, int[] seats, int first)
    {
        var app = GameSetup.Start(variant, seats: seats, computers: false);
        Assert.Equal(first, app.GameController.CurrentPlayerId);
        Assert.True(app.GameController.ThrowEnabled);
        Assert.Equal(GameController.GameState.Running, app.GameController.gameState);
    }

    [Fact]
    public void WithOnlyTheCurrentPlayerLeftTheNextPlayerIsTheSame()
    {
        var app = PositionBuilder.Ludo().Player(2).Player(3).Build();
        using var scope = new AppScope(app);
        // Setting the flag directly takes player 3 out of the turn order without playing the game
        // to that point, so the search for the next player comes round to 2 again.
        app.GameController.GetPlayer(3).hasFinished = true;
        Assert.Equal(2, app.GameController.GetNextPlayer());
    }

    [Fact]
    public void TheThirdBonusThrowInARowIsForfeited()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 1).Player(2).PieceAt(1, 30).Build();
        using var scope = new AppScope(app);
        var controller = app.GameController;
        // Two sixes are moved as usual and each leaves player 1 on turn with a new throw. The
        // piece goes from 1 to 7 and then to 13.
        for (var bonus = 1; bonus <= 2; bonus++)
        {
            Throw(app, 6);
            Assert.True(controller.MoveEnabled);
            Assert.True(Move(app, 1, 1));
            Assert.Equal(1, controller.CurrentPlayerId);
            Assert.True(controller.ThrowEnabled);
        }

        // The third six is not followed by a move: the turn has already passed when the throw
        // returns, and the piece still stands at 13.
        Throw(app, 6);
        Assert.Equal(2, controller.CurrentPlayerId);
        Assert.Equal(13, Piece(app, 1, 1).moved);
        Assert.Empty(app.Errors);
    }

    /// <summary>
    /// Players built without PieceAt have their pieces in the start house, and Ludo lets a piece
    /// enter only with a grace throw. The throws 3, 2 and 5 therefore leave nothing to move and
    /// only use up attempts.
    /// </summary>
    [Fact]
    public void APlayerWithAllPiecesHomeGetsThreeAttemptsThenTheTurnPasses()
    {
        var app = PositionBuilder.Ludo().Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        var controller = app.GameController;
        Throw(app, 3);
        Assert.Equal((1, 1, true), (controller.CurrentPlayerId, controller.DiceThrowAttempt, controller.ThrowEnabled));
        Throw(app, 2);
        Assert.Equal((1, 2), (controller.CurrentPlayerId, controller.DiceThrowAttempt));
        Throw(app, 5);
        // The attempt count starts again at 0 for the next player. If it carried over, player 2
        // would have fewer than three tries.
        Assert.Equal((2, 0), (controller.CurrentPlayerId, controller.DiceThrowAttempt));
        Throw(app, 6);
        // A six does allow entry, so the throw marks the piece as movable instead of counting as a
        // failed attempt.
        Assert.True(Piece(app, 2, 1).marked);
    }

    [Fact]
    public void GraceThrowMovesStartPieceOneStep()
    {
        var app = PositionBuilder.Ludo().Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        Throw(app, 6);
        // Move type -1 brings the piece in with the grace throw. The six is spent on entering, so
        // moved becomes 1 and not 6, and that first field is board position 0 for player 1.
        Assert.True(app.GameController.MovePieceOrGroup(Piece(app, 1, 1), false, -1));
        Assert.Equal(1, Piece(app, 1, 1).moved);
        Assert.Equal(0, Piece(app, 1, 1).position);
    }

    /// <summary>
    /// The six and the capture each earn a throw, and the two are spent one after the other. The
    /// piece goes 10 + 6 = 16 with the capture, then 16 + 2 = 18 with the turn kept, then 18 + 3 =
    /// 21, after which player 2 is on turn.
    /// </summary>
    [Fact]
    public void ABonusThrowFollowedByACaptureGivesTwoFurtherThrows()
    {
        // The Ludo variant itself leaves the capture bonus off, so the position has to switch it
        // on. Player 2's piece at 3 of its own path shares a field with player 1's count of 16,
        // which is what the six reaches.
        var app = PositionBuilder.Ludo().With(c => c.pieceCaptureBonusTurn = true)
            .Player(1).PieceAt(1, 10).Player(2).PieceAt(1, 3).Build();
        using var scope = new AppScope(app);
        var controller = app.GameController;
        Throw(app, 6);
        Assert.True(Move(app, 1, 1));
        Assert.True(Piece(app, 2, 1).inStartHouse);
        Assert.Equal((1, true), (controller.CurrentPlayerId, controller.ThrowEnabled));
        Throw(app, 2);
        Assert.True(Move(app, 1, 1));
        Assert.Equal((1, true), (controller.CurrentPlayerId, controller.ThrowEnabled));
        Throw(app, 3);
        Assert.True(Move(app, 1, 1));
        Assert.Equal(2, controller.CurrentPlayerId);
    }

    [Fact]
    public void ACaptureBonusLeftUnusedDoesNotCarryOverToTheNextPlayer()
    {
        // Paths are counted from each player's own start, so player 2's 30 and player 1's 34 + 6 =
        // 40 are the same field and the six captures.
        var app = PositionBuilder.ManDoNotGetAnnoyed().With(c => c.pieceCaptureBonusTurn = true)
            .Player(1).PieceAt(1, 34).Player(2).PieceAt(1, 30).Build();
        using var scope = new AppScope(app);
        var controller = app.GameController;
        Throw(app, 6);
        Assert.True(Move(app, 1, 1));
        Assert.True(Piece(app, 2, 1).inStartHouse);
        Assert.True(controller.PieceCaptureAnotherTurn);
        Assert.True(controller.ThrowEnabled);
        // From 40 a five cannot be played, and the pieces in the start house need a grace throw,
        // so the turn passes with the capture bonus still open. The flag must be cleared at that
        // point, or player 2 would inherit a throw.
        Throw(app, 5);
        Assert.Equal(2, controller.CurrentPlayerId);
        Assert.False(controller.PieceCaptureAnotherTurn);
    }

    [Fact]
    public void AThrowWithoutAMoveHidesTheDiceAfterAPauseAndMovesThemOnLater()
    {
        foreach (var fast in new[] { false, true })
        {
            // A piece at 56 cannot use a five because the path ends at 57, and the other pieces
            // need a six to enter. The throw therefore has no move and the turn goes to player 2.
            var app = PositionBuilder.Ludo().With(c => c.fastAnimations = fast).Player(1).PieceAt(1, 56).Player(2).Computer().Build();
            using var scope = new AppScope(app);
            var dice = app.DiceController;
            var node = dice.cubicalDice.node;
            // The dice are shown and given a second to reach full size first, so the first
            // shrinking seen later belongs to the hide and not to the end of their appearing.
            dice.ShowDice();
            app.Advance(1);
            var start = app.Clock.time;
            Throw(app, 5);
            Assert.Equal(2, app.GameController.CurrentPlayerId);
            var target = app.Board.GetDicePosition(2);
            var resting = app.Board.GetDicePosition(1);
            double? hideAt = null;
            double? moveAt = null;
            // The clock runs in single frames of 1/60 s because the moments themselves are
            // measured. The tolerance of 0.03 s is just under two frames.
            while (app.Clock.time - start < 1.5)
            {
                app.Tick(1f / 60);
                // Only the first frame in which the dice are below normal size is kept; once a
                // time is stored, the right-hand side is no longer evaluated.
                hideAt ??= node.LocalScale.X < dice.cubicalDice.normalSize.X ? app.Clock.time - start : null;
                var hidden = node.LocalScale == dice.cubicalDice.smallSize;
                // A change of position counts only while the dice are at their smallest size, so
                // dice that slid across the board in view would leave moveAt null and fail the
                // test.
                moveAt ??= hidden && node.LocalPosition != resting ? app.Clock.time - start : null;
            }

            Assert.Equal(0.7, hideAt!.Value, 0.03);
            // Fast: the move is asked for at 0.6 s and waits in the queue for the hide (0.7 s + 0.1 s).
            Assert.Equal(fast ? 0.8 : 1.0, moveAt!.Value, 0.03);
            Assert.Equal(target, node.LocalPosition);
        }
    }

    /// <summary>
    /// The pause is counted from PassTurn to the change of player. Dice that are already settled
    /// cause no wait, while dice still appearing hold the turn for 0.8 s, or 0.4 s with fast
    /// animations.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.0)]
    [InlineData(true, false, 0.8)]
    [InlineData(true, true, 0.4)]
    public void APassWhileTheDiceAppearWaitsBeforeTheNextPlayer(bool appearing, bool fast, double pause)
    {
        var app = PositionBuilder.Pachisi().With(c => c.fastAnimations = fast).Player(1).Player(3).Build();
        using var scope = new AppScope(app);
        app.DiceController.ShowDice();
        if (!appearing)
        {
            app.Advance(1);
        }

        var start = app.Clock.time;
        app.GameController.PassTurn();
        // The limit of two seconds ends the loop even if the turn never passes, so the assertion
        // below fails instead of the test hanging.
        while (app.GameController.CurrentPlayerId == 1 && app.Clock.time - start < 2)
        {
            app.Tick(1f / 60);
        }

        Assert.Equal(3, app.GameController.CurrentPlayerId);
        Assert.Equal(pause, app.Clock.time - start, 0.03);
    }

    /// <summary>
    /// The dice show 3, 4 and 5 in that order. With three dice type 3 is the third die, so the
    /// piece moves 5; with two dice it is their sum, 3 + 4 = 7; with one die there is nothing for
    /// it to mean and the move is refused, as type 8 is.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 5, true)]
    [InlineData(2, 3, 7, true)]
    [InlineData(1, 3, 0, false)]
    [InlineData(3, 8, 0, false)]
    public void MoveTypeThreeMeansDieThreeOrTheSumOfTwoDice(int dice, int type, int distance, bool accepted)
    {
        // Stored dice settings 5, 6 and 7 stand for one, two and three cubical dice, hence the
        // count plus 4.
        var app = PositionBuilder.Custom().WithPrefs(p => p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, dice + 4))
            .Player(1).PieceAt(1, 12).Player(3).Build();
        using var scope = new AppScope(app);
        int[] points = [3, 4, 5];
        Throw(app, points[..dice]);
        var moved = app.GameController.MovePieceOrGroup(Piece(app, 1, 1), false, type);
        Assert.Equal(accepted, moved);
        Assert.Equal(12 + distance, Piece(app, 1, 1).moved);
        // The error must appear exactly when the move is refused, so an accepted move that also
        // reports it fails too.
        Assert.Equal(!accepted, app.Errors.Any(e => e.Message == "move-possibilities-type-error"));
    }

    [Fact]
    public void ARefusedMoveDoesNotUseUpDice()
    {
        var app = PositionBuilder.Custom().WithPrefs(p => p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 6))
            .Player(1).PieceAt(1, 80).PieceAt(2, 12).Player(3).Build();
        using var scope = new AppScope(app);
        Throw(app, 5, 1);
        // Type 1 asks for the first die, the five, which the piece at 80 cannot take. The die must
        // stay unused, because the next move plays the same five with the piece at 12.
        Assert.False(app.GameController.MovePieceOrGroup(Piece(app, 1, 1), false, 1));
        Assert.False(app.DiceController.dice1Used);
        Assert.True(app.GameController.MovePieceOrGroup(Piece(app, 1, 2), false, 1));
        Assert.True(app.DiceController.dice1Used);
        Assert.False(app.DiceController.dice2Used);
    }

    [Fact]
    public void APlayerWhoHasJustFinishedDoesNotThrowAgainOnABonus()
    {
        // A count of 57 is a finished piece. Three are there already and the last gets there with
        // 51 + 6, so the throw that ends player 1's game is also one that would earn a bonus. Two
        // more players keep the game running after that.
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 57).PieceAt(2, 57).PieceAt(3, 57).PieceAt(4, 51)
            .Player(2).PieceAt(1, 20).Player(3).PieceAt(1, 20).Build();
        using var scope = new AppScope(app);
        Throw(app, 6);
        Assert.True(Move(app, 1, 4));
        Assert.Equal(1, app.GameController.GetPlayer(1).finishedAs);
        Assert.Equal(2, app.GameController.CurrentPlayerId);
        Assert.False(app.GameController.DiceAnotherTurn);
    }

    [Fact]
    public void ClearLeavesForTheMenuAndStopsTheTurnCycle()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO);
        using var scope = new AppScope(app);
        // Five seconds of play by the computers leave the cycle under way, so Clear has to end a
        // running game and not one that has just been set up.
        app.Advance(5);
        app.GameController.Clear();
        Assert.Equal(GameController.GameState.Menu, app.GameController.gameState);
        Assert.All(app.GameController.Players, p => Assert.False(p.isPlaying || p.isAI));
        var time = app.Clock.time;
        // Any step still queued from the old game would run during these twenty seconds and work
        // on players whose pieces are gone, which would show up as an error.
        app.Advance(20);
        Assert.Empty(app.Errors);
        Assert.Empty(app.GameController.Players.SelectMany(p => p.Pieces));
    }

    [Fact]
    public void TurnTextsNameTheDiceForALocalThrowAndThePlayerOtherwise()
    {
        var app = PositionBuilder.Pachisi().Player(1).PieceAt(1, 20).Player(2).Computer().Build();
        using var scope = new AppScope(app);
        // The local player is addressed directly and told what to do next, first to throw and then
        // to move. The comparison is by exact character sequence, so the Devanagari strings must
        // match the game's texts mark for mark.
        Assert.Equal("आपकी बारी - कौडि़यां फेंकें", app.GameUI.playerTurnText);
        ThrowCowries(app, 3);
        Assert.Equal("आपकी बारी - मोहरेे से चाल चलें", app.GameUI.playerTurnText);
        Assert.Equal("3 points", app.GameController.GetPlayer(1).infoText.Visual!.Text);
        app.GameController.PassTurn();
        // A pass can be held back for up to 0.8 s while the dice are still appearing, so the text
        // for player 2 is read only after a second.
        app.Advance(1);
        Assert.Equal("P2 की बारी", app.GameUI.playerTurnText);
    }

    [Fact]
    public void RematchStartsAFreshGameOfTheSameSeats()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED, seed: 4);
        Assert.True(GameSetup.RunToEnd(app));
        using var scope = new AppScope(app);
        // The first game was played to its end, so places and the result screen are set and
        // Rematch has something to reset. Playing the second game to its end shows that nothing
        // left over blocks it.
        app.GameController.Rematch();
        Assert.Equal(GameController.GameState.Running, app.GameController.gameState);
        Assert.All(app.GameController.Players, p => Assert.Equal(0, p.finishedAs));
        Assert.False(app.GameUI.resultVisible);
        Assert.True(GameSetup.RunToEnd(app));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void TurningTheWindowToPortraitPlacesTheCameraAgain()
    {
        var app = GameSetup.Start(GameController.GAME_VARIANT_LUDO);
        using var scope = new AppScope(app);
        var landscape = app.MainCamera.Camera!.orthographicSize;
        var screen = (Kaudi.Engine.Platform.FixedScreen)app.Screen;
        (screen.Width, screen.Height) = (720, 1280);
        // The new size is only written to the screen object; the app has to run for a few frames
        // to notice it and place the camera again.
        app.Advance(0.25f);
        var wood = app.Board.wood!;
        // These are two opposite corners of the wood's local square, which runs from -0.5 to 0.5.
        // With both inside 720 by 1280, the board fits the portrait window.
        foreach (var corner in new[] { new System.Numerics.Vector3(-0.5f, -0.5f, 0), new(0.5f, 0.5f, 0) })
        {
            var seen = Kaudi.Engine.Scene.Physics.WorldToScreenPoint(app.MainCamera, wood.TransformPoint(corner), 720, 1280);
            Assert.InRange(seen.X, 0, 720);
            Assert.InRange(seen.Y, 0, 1280);
        }

        Assert.NotEqual(landscape, app.MainCamera.Camera!.orthographicSize);
        // The game manager keeps its own start size for the camera, and it has to follow the new
        // placing or it would still hold the landscape value.
        Assert.Equal(app.MainCamera.Camera!.orthographicSize, app.GameManager.cameraStartOrthographicSize);
    }

    [Fact]
    public void ASecondMoveMadeBeforeTheFirstHasEndedCuesTheComputerOnlyOnce()
    {
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 20).PieceAt(2, 30).Player(3).Computer().PieceAt(1, 40).Build();
        using var scope = new AppScope(app);
        Throw(app, 1, 2, 5);
        // No time passes between the two moves, so the second one starts while the first is still
        // being animated. Type 1 plays the first die and type 6 uses up the other two, which ends
        // the turn.
        Assert.True(app.GameController.MovePieceOrGroup(Piece(app, 1, 1), false, 1));
        Assert.True(app.GameController.MovePieceOrGroup(Piece(app, 1, 2), false, 6));
        Assert.Equal(3, app.GameController.CurrentPlayerId);
        var computerMoves = new List<double>();
        // The handler is attached only after player 1's moves, so the list holds the times of the
        // computer's moves alone.
        app.GameController.MoveMade += (_, _, _) => computerMoves.Add(app.Clock.time);
        app.Advance(10);
        Assert.Empty(app.Errors);
        // Each move is paired with the one after it. If both of player 1's moves had cued the
        // computer, two of its moves would come closer together than AI_DELAY.
        Assert.All(computerMoves.Zip(computerMoves.Skip(1)), pair => Assert.True(pair.Second - pair.First >= GameController.AI_DELAY));
    }
}
