/*
 * Checks the timing of showing, hiding and moving the dice, and when they count as ready. Requests
 * made one after another are queued: each starts when the one before has ended, while diceState
 * changes at the request itself. The tests drive the clock either with Tick, one drawn frame at a
 * time, or with Advance, which can jump over frames, and both must give the same end times.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Tests.Rules;

public class DiceControllerTests
{
    /// <summary>
    /// Prepares a Ludo game and its dice without starting play, so only the test's own requests
    /// animate them. The caller disposes the returned scope.
    /// </summary>
    private static AppScope LudoDice()
    {
        var scope = new AppScope(KaudiApp.CreateHeadless());
        GameSetup.Prepare(scope.App, GameController.GAME_VARIANT_LUDO);
        scope.App.DiceController.CreateDice();
        return scope;
    }

    [Fact]
    public void ShowThenWaitAndHideThenMoveRunOneAfterAnother()
    {
        using var scope = LudoDice();
        var app = scope.App;
        var dice = app.DiceController;
        var node = dice.cubicalDice.node;
        var target = new Vector3(30, -30, -1.5f);
        dice.ShowDice();
        dice.HideDice(DiceController.HIDE_ANIMATION_DELAY);
        dice.MoveDice(target);
        // The state already reports the last show or hide asked for, though no frame has run and
        // the dice have yet to grow.
        Assert.Equal(DiceController.DiceState.Hidden, dice.diceState);
        var samples = new List<(double Time, Vector3 Position, float Scale, bool Ready)>();
        // 120 frames of 1/60 s make 2 s, enough for the whole queue: 0.25 s to show, 0.7 s of
        // delay, 0.25 s to shrink and 0.4 s to move end at 1.6 s.
        for (var frame = 0; frame < 120; frame++)
        {
            app.Tick(1f / 60);
            samples.Add((app.Clock.time, node.LocalPosition, node.LocalScale.X, dice.ready));
        }

        var normal = dice.cubicalDice.normalSize.X;
        var small = dice.cubicalDice.smallSize.X;
        var shown = samples.First(s => s.Scale == normal).Time;
        Assert.Equal(0.25, shown, 0.02);
        var hideStarts = samples.First(s => s.Time > shown && s.Scale < normal).Time;
        Assert.Equal(0.25 + 0.7, hideStarts, 0.02);
        var hidden = samples.First(s => s.Time > hideStarts && s.Scale == small).Time;
        Assert.Equal(1.2, hidden, 0.02);
        // The dice are still at the origin when fully shrunk, so the move has not overlapped the
        // hide.
        Assert.Equal(Vector3.Zero, samples.First(s => s.Time >= hidden).Position);
        var arrived = samples.First(s => s.Position == target).Time;
        Assert.Equal(1.6, arrived, 0.02);
        // Even the frames in which the dice have full size are not ready, because a hide was
        // already queued before the first of them.
        Assert.DoesNotContain(samples, s => s.Ready);
    }

    /// <summary>
    /// In frames a run jumps over, a move and the delay of a hide of small dice end without a wake-up
    /// of their own, yet a show asked for meanwhile still starts when they end, and one asked for
    /// later starts at once.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3, 0.8)]
    [InlineData(false, 0.6, 0.85)]
    [InlineData(true, 0.5, 1.1)]
    [InlineData(true, 1.0, 1.25)]
    public void InAJumpingRunAShowAfterAMoveOrAHideIsReadyWhenItWouldBeInDrawnFrames(bool hide, double showAt, double readyAt)
    {
        using var scope = LudoDice();
        var app = scope.App;
        var dice = app.DiceController;
        var target = new Vector3(30, -30, -1.5f);
        app.Sequencer.RunAfter(0.15, (_, _) =>
        {
            if (hide)
            {
                dice.HideDice(DiceController.HIDE_ANIMATION_DELAY);
            }
            else
            {
                dice.MoveDice(target);
            }
        });
        // A move begun at 0.15 ends at 0.55, so a show asked for at 0.3 is ready at 0.55 + 0.25 =
        // 0.8, and one asked for at 0.6 at 0.85. A hide of small dice lasts only its 0.7 s delay,
        // until 0.85, which gives 1.1 and 1.25 in the same way.
        app.Sequencer.RunAfter(showAt, (_, _) => dice.ShowDice());

        app.Advance((float)readyAt - 0.02f);
        Assert.False(dice.ready);
        app.Advance(0.04f);
        Assert.True(dice.ready);
        Assert.Equal(hide ? Vector3.Zero : target, dice.cubicalDice.node.LocalPosition);
    }

    [Fact]
    public void InAJumpingRunShownDiceStartToShrinkWhenTheirHideDelayEnds()
    {
        using var scope = LudoDice();
        var app = scope.App;
        var dice = app.DiceController;
        var scale = dice.cubicalDice.node;
        dice.ShowDice();
        app.Sequencer.RunAfter(0.35, (_, _) => dice.HideDice(DiceController.HIDE_ANIMATION_DELAY));

        // The hide asked for at 0.35 starts to shrink the dice at 1.05 and ends at 1.3. At 1.28
        // they must still be above the small size, and at 1.32 they must have reached it.
        app.Advance(1.28f);
        Assert.True(scale.LocalScale.X > dice.cubicalDice.smallSize.X);
        app.Advance(0.04f);
        Assert.Equal(dice.cubicalDice.smallSize, scale.LocalScale);
    }

    [Fact]
    public void InAJumpingRunAMoveNobodyWaitsForNeedsNoFrameOfItsOwnAndHasArrivedAfterTheRun()
    {
        using var scope = LudoDice();
        var app = scope.App;
        var dice = app.DiceController;
        var target = new Vector3(30, -30, -1.5f);
        var frames = new FrameTimes(app);
        app.AddUpdate(frames);
        app.Sequencer.RunAfter(0.1, (_, _) => dice.MoveDice(target));

        app.Advance(1);

        Assert.Contains(0.1, frames.Times);
        // The move ends at 0.1 + 0.4 = 0.5, but with no request waiting for it the run may pass
        // that moment without a frame. The next assert shows that the dice arrive all the same.
        Assert.DoesNotContain(Math.Round(0.1 + DiceController.MOVE_ANIMATION_DURATION, 6), frames.Times);
        Assert.Equal(target, dice.cubicalDice.node.LocalPosition);
    }

    [Fact]
    public void ReadyOnlyBetweenTheEndOfTheShowAndTheStartOfTheHide()
    {
        using var scope = LudoDice();
        var app = scope.App;
        var dice = app.DiceController;
        dice.ShowDice();
        Assert.Equal(DiceController.DiceState.Showed, dice.diceState);
        app.Tick(0.1f);
        Assert.False(dice.ready);
        app.Tick(0.2f);
        Assert.True(dice.ready);
        // Readiness ends with the request, not after the 0.7 s delay that comes before the
        // shrinking.
        dice.HideDice(0.7f);
        Assert.False(dice.ready);
    }

    [Fact]
    public void FastAnimationsShortenShowHideAndMove()
    {
        using var scope = LudoDice();
        var app = scope.App;
        app.GameController.fastAnimations = true;
        var dice = app.DiceController;
        dice.ShowDice();
        // With fast animations the show fits into 0.12 s instead of 0.25 s, and the move below
        // into 0.17 s instead of 0.4 s.
        app.Tick(0.11f);
        app.Tick(0.01f);
        Assert.True(dice.ready);
        dice.MoveDice(new Vector3(10, 0, 0));
        app.Tick(0.16f);
        app.Tick(0.01f);
        Assert.Equal(new Vector3(10, 0, 0), dice.cubicalDice.node.LocalPosition);
    }

    [Fact]
    public void AHideAskedForWhileTheDiceAreSmallEndsRightAfterItsDelay()
    {
        using var scope = LudoDice();
        var app = scope.App;
        var dice = app.DiceController;
        dice.HideDice(0.5f);
        dice.ShowDice();
        // Dice that are already small have nothing to shrink, so the waiting show starts at 0.5 s.
        // Were the 0.25 s of shrinking still spent, the dice would not have begun to grow by 0.51
        // s.
        app.Tick(0.5f);
        app.Tick(0.01f);
        Assert.True(dice.cubicalDice.node.LocalScale.X > dice.cubicalDice.smallSize.X);
    }

    private sealed class FrameTimes(KaudiApp app) : Kaudi.Engine.FrameUpdate
    {
        public List<double> Times { get; } = [];

        /// <summary>
        /// Rounding to six places removes floating-point noise, so the test can look up times such
        /// as 0.1 by equality.
        /// </summary>
        public override void Update() => Times.Add(Math.Round(app.Clock.time, 6));
    }
}
