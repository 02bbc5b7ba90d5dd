/*
 * Plays games with simulate, reads their trace back as a GameLog and replays it on a headless app,
 * comparing state hashes. Simulate supplies the log and the hash of the final position. A
 * ReplayPlayer must be restarted before its first step; PlayTo then makes steps and lets virtual
 * time pass while the game is not ready, and Settle lets the last step finish so that hashes are
 * taken at rest. Restart and TryStep are called inside app.Enter(), and Advance outside it.
 */
using System.Globalization;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Replays;

namespace Kaudi.Cli.Tests.Replays;

public class ReplayOfTraceTests
{
    /// <summary>Virtual seconds a replay may wait for the game to get ready for one step.</summary>
    private const float STEP_WAIT_LIMIT = 120;

    [Theory]
    [InlineData("0", 4)]
    [InlineData("1", 5)]
    [InlineData("2", 6)]
    [InlineData("3", 7)]
    [InlineData("4", 8)]
    [InlineData("5", 9)]
    public void ASimulateTraceReplaysToTheSamePositionAsTheGame(string variant, int seed)
    {
        var (log, hash) = Simulate(variant, seed);
        var app = KaudiApp.CreateHeadless(1);
        var replay = new ReplayPlayer(app, log);

        using (app.Enter())
        {
            replay.Restart();
        }

        // StepCount covers the whole log, so after Settle the game must have ended by itself, with
        // the hash that the simulated game printed.
        PlayTo(app, replay, replay.StepCount);
        Settle(app, replay);

        Assert.Equal(GameController.GameState.Ended, app.GameController.gameState);
        Assert.Equal(hash, app.StateHash.ToString("x16", CultureInfo.InvariantCulture));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void SteppingBackAndForwardReachesTheSamePositionsAsPlayingOn()
    {
        var (log, _) = Simulate("3", 11);
        var app = KaudiApp.CreateHeadless(1);
        var replay = new ReplayPlayer(app, log);
        using (app.Enter())
        {
            replay.Restart();
        }

        // Filled by playing on from one stop to the next without a restart; these hashes are what
        // the restarted replays below must reach.
        var forward = new Dictionary<int, ulong>();
        foreach (var step in new[] { 1, 2, 17, 40, 41 })
        {
            PlayTo(app, replay, step);
            Settle(app, replay);
            forward[step] = app.StateHash;
        }

        foreach (var step in new[] { 40, 17, 41, 1, 2 })
        {
            using (app.Enter())
            {
                // PlayTo only goes forward: without the restart, going from step 40 to 17 would
                // make no step and fail its final check.
                replay.Restart();
            }

            PlayTo(app, replay, step);
            Settle(app, replay);
            Assert.True(forward[step] == app.StateHash, "step " + step);
        }
    }

    [Fact]
    public void ALogWhoseMoveTheGameRefusesStopsTheReplayWithAReport()
    {
        var (log, _) = Simulate("3", 12);
        var events = log.Events.ToList();
        var move = events.FindIndex(e => e.Kind == GameLogEvent.EventKind.Move);
        // The new piece number stays within 1 to 4 but always differs for a piece in that range (1
        // becomes 2, 4 becomes 1), so the log is well formed and only the game can refuse the
        // move.
        events[move] = events[move] with { PieceId = events[move].PieceId % 4 + 1, MoveType = 3 };
        var app = KaudiApp.CreateHeadless(1);
        var replay = new ReplayPlayer(app, new GameLog(log.Start, events, log.Ranking));
        using (app.Enter())
        {
            replay.Restart();
        }

        // The index counts from 0 and steps from 1, hence move + 1. PlayTo also checks that this
        // step was reached, so a refused move still counts as a step.
        PlayTo(app, replay, move + 1);

        Assert.Equal($"step {move + 1} (line {events[move].Line}): the game refuses this move", replay.Failure);
        Assert.False(replay.NextIsReady);
    }

    [Theory]
    [InlineData("\"variant\":3", "\"variant\":9", "its variant is unknown")]
    [InlineData("\"diceType\":1", "\"diceType\":4", "its dice are unknown")]
    [InlineData("\"numberOfDice\":1", "\"numberOfDice\":6", "its number of dice does not fit its dice")]
    [InlineData("\"players\":[1,2,3,4]", "\"players\":[1,1]", "its seats do not fit its board")]
    [InlineData("\"players\":[1,2,3,4]", "\"players\":[1,5]", "its seats do not fit its board")]
    public void AStartLineTheGameCannotSetUpIsNamed(string field, string replacement, string problem)
    {
        var (run, trace) = CliRun.WithTrace("simulate", "--variant", "3", "--games", "1", "--seed", "2");
        Assert.Equal(0, run.Status);
        // Without this check a changed trace format would make Replace do nothing, and the line
        // would be tested unaltered.
        Assert.Contains(field, trace[0], StringComparison.Ordinal);
        var log = GameLogReader.Read(new StringReader(trace[0].Replace(field, replacement, StringComparison.Ordinal)))[0];

        // The unaltered line has no problem, so the one found next comes from the replaced field
        // alone.
        Assert.Null(ReplayPlayer.Problem(GameLogReader.Read(new StringReader(trace[0]))[0]));
        Assert.Equal(problem, ReplayPlayer.Problem(log));
    }

    /// <summary>
    /// Plays one game and expects exactly one log in its trace. The hash is the last word of the
    /// output line, which holds only because --hash appends it at the end.
    /// </summary>
    private static (GameLog Log, string Hash) Simulate(string variant, int seed)
    {
        var (run, trace) = CliRun.WithTrace("simulate", "--variant", variant, "--games", "1", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--hash");
        Assert.Equal(0, run.Status);
        var log = Assert.Single(GameLogReader.Read(new StringReader(string.Join("\n", trace))));
        return (log, run.Output.Trim().Split(' ')[^1]);
    }

    /// <summary>Makes the log's steps up to <paramref name="step"/>, letting game time pass while the game is not ready.</summary>
    private static void PlayTo(KaudiApp app, ReplayPlayer replay, int step)
    {
        // Counts the wait for one step, not for the whole replay: it goes back to 0 after every
        // step made, so a long game does not run into the limit.
        var waited = 0f;
        while (replay.Step < step && waited < STEP_WAIT_LIMIT)
        {
            bool stepped;
            using (app.Enter())
            {
                stepped = replay.TryStep();
            }

            if (stepped)
            {
                waited = 0;
            }
            else
            {
                app.Advance(0.25f);
                waited += 0.25f;
            }
        }

        // A replay that got stuck leaves the loop at the limit and fails here instead of hanging.
        Assert.Equal(step, replay.Step);
    }

    /// <summary>Lets the last step play out: until the game waits for the next one or has ended.</summary>
    private static void Settle(KaudiApp app, ReplayPlayer replay)
    {
        // Reaching the limit is no failure here, unlike in PlayTo; the caller's comparison of
        // hashes has to notice it. The check on the game state ends the wait after the last step,
        // when no next one can become ready.
        for (var waited = 0f; waited < STEP_WAIT_LIMIT && !replay.NextIsReady && app.GameController.gameState == GameController.GameState.Running; waited += 0.25f)
        {
            app.Advance(0.25f);
        }
    }
}
