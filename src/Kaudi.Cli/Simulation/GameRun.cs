using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Rules;

namespace Kaudi.Cli.Simulation;

/// <summary>Plays one prepared game through the turn cycle in virtual time until it ends or runs too long.</summary>
public sealed class GameRun
{
    /// <summary>A game that has not ended after this many throws is given up.</summary>
    public const int MAX_THROWS = 20_000;

    /// <summary>Virtual seconds per throw after which a game that throws no more is given up.</summary>
    private const double SECONDS_PER_THROW_LIMIT = 10;

    private const float ADVANCE_SECONDS = 60;

    private readonly KaudiApp mApp;
    private readonly int mNumber;
    private readonly int mVariant;
    private readonly int mSeed;
    private int mThrows;
    private int mMoves;

    public GameRun(KaudiApp app, int number, int variant, int seed)
    {
        mApp = app;
        mNumber = number;
        mVariant = variant;
        mSeed = seed;
    }

    public KaudiApp App => mApp;

    /// <summary>Plays the game; the app is left as the game ended, with nothing of this run listening to it.</summary>
    public GameResult Play()
    {
        var controller = mApp.GameController;
        controller.Thrown += CountThrow;
        controller.MoveMade += CountMove;
        controller.GameEnded += StopAtEnd;
        try
        {
            using (mApp.Enter())
            {
                controller.StartGame();
            }

            var limit = mApp.Clock.time + (MAX_THROWS * SECONDS_PER_THROW_LIMIT);
            while (controller.gameState == GameController.GameState.Running && mThrows < MAX_THROWS && mApp.Clock.time < limit)
            {
                mApp.Advance(ADVANCE_SECONDS);
            }
        }
        finally
        {
            controller.Thrown -= CountThrow;
            controller.MoveMade -= CountMove;
            controller.GameEnded -= StopAtEnd;
        }

        var ended = controller.gameState == GameController.GameState.Ended;
        return new GameResult(mNumber, mVariant, mSeed, mThrows, mMoves, Ranking(controller.Players), ended, [.. mApp.Errors], mApp.StateHash);
    }

    private void CountThrow() => mThrows++;

    /// <summary>The result is shown: the fireworks after it are nobody's business, and the next game clears them.</summary>
    private void StopAtEnd() => mApp.StopAdvance();

    private void CountMove(Piece piece, bool group, int type) => mMoves++;

    /// <summary>Players taking part: the finished ones by place, then the others by seat.</summary>
    private static int[] Ranking(IReadOnlyList<Player> players)
    {
        var finished = players.Where(p => p.isPlaying && p.hasFinished).OrderBy(p => p.finishedAs);
        var unfinished = players.Where(p => p.isPlaying && !p.hasFinished);
        return [.. finished.Concat(unfinished).Select(p => p.id)];
    }
}
