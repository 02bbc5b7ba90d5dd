/*
 * Checks that StateHash follows the state of the game: equal for equal play, different once play
 * differs.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Game.Turns;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Game;

public class StateHashTests
{
    [Fact]
    public void TwoAppsPlayingTheSameSeedAgreeAfterEveryStepAndAnotherSeedSoonDiffers()
    {
        var first = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seed: 11);
        var second = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seed: 11);
        var other = GameSetup.Start(GameController.GAME_VARIANT_LUDO, seed: 12);
        var differed = false;
        // Compares before each half-second step, so the starting position counts too, for at most
        // 200 seconds of play.
        for (var step = 0; step < 400 && first.GameController.gameState == GameController.GameState.Running; step++)
        {
            Assert.Equal(first.StateHash, second.StateHash);
            // One difference at any step is enough, as different seeds may agree for a while.
            differed |= first.StateHash != other.StateHash;
            first.Advance(0.5f);
            second.Advance(0.5f);
            other.Advance(0.5f);
        }

        Assert.True(differed);
    }

    [Fact]
    public void AThrowAMoveAndTheHandOverEachChangeTheHash()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 1).Player(2).PieceAt(1, 30).Build();
        using var scope = new AppScope(app);
        // Add returns false for a hash already seen, so each state must differ from all earlier
        // ones, not just the last.
        var seen = new HashSet<ulong> { app.StateHash };
        Throw(app, 3);
        Assert.Equal(TurnPhase.AwaitingMove, app.GameController.Turn.Phase);
        Assert.True(seen.Add(app.StateHash));
        Assert.True(Move(app, 1, 1));
        Assert.Equal(2, app.GameController.CurrentPlayerId);
        Assert.True(seen.Add(app.StateHash));
        var before = app.StateHash;
        // Only the group changes here while the piece stays put, showing that membership alone
        // enters the hash.
        Piece(app, 2, 1).group = app.GameController.GetPlayer(2).piecesGroups[0];
        Assert.NotEqual(before, app.StateHash);
    }
}
