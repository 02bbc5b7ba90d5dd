using Kaudi.Cli.Simulation;
using Kaudi.Core.Replays;
using Kaudi.Core;
using Kaudi.Core.Game;

namespace Kaudi.Cli.Tests.Simulation;

/// <summary>Games played one after another on one cleared app against the same games each on a new app.</summary>
public class GameTableTests
{
    /// <summary>Every variant in turn, on every seat and on fewer, with seeds that repeat and differ.</summary>
    private static readonly (int Variant, int Seed, int? Players)[] GAMES =
    [
        .. Enumerable.Range(0, 6).SelectMany(variant => new (int, int, int?)[] { (variant, 11 + variant, null), (variant, 11 + variant, 2), (variant, 40 + variant, 3) }),
        (GameController.GAME_VARIANT_LUDO, 11, null),
    ];

    [Fact]
    public void GamesOnOneClearedAppPlayAndTraceByteForByteAsOnNewApps()
    {
        var table = new GameTable();
        for (var i = 0; i < GAMES.Length; i++)
        {
            var (variant, seed, players) = GAMES[i];
            var reused = table.Prepare(variant, seed, players, null);
            var fresh = GamePreparation.Prepare(variant, seed, players, null);
            AssertSameStart(fresh, reused);

            var (freshLine, freshTrace) = PlayTraced(fresh, i + 1, variant, seed);
            var (reusedLine, reusedTrace) = PlayTraced(reused, i + 1, variant, seed);
            Assert.Equal(freshLine, reusedLine);
            Assert.Equal(freshTrace, reusedTrace);
        }
    }

    /// <summary>A game left at any point (sequences waiting, pieces on their way) leaves nothing behind for the next.</summary>
    [Theory]
    [InlineData(GameController.GAME_VARIANT_LUDO, 0.5f)]
    [InlineData(GameController.GAME_VARIANT_LUDO, 37.3f)]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, 61f)]
    [InlineData(GameController.GAME_VARIANT_PACHISI, 200f)]
    public void AGameLeftHalfwayLeavesTheNextGameAsOnANewApp(int leftVariant, float seconds)
    {
        var table = new GameTable();
        var left = table.Prepare(leftVariant, 5, null, null);
        using (left.Enter())
        {
            left.GameController.StartGame();
        }

        left.Advance(seconds);
        Assert.Equal(GameController.GameState.Running, left.GameController.gameState);

        var reused = table.Prepare(GameController.GAME_VARIANT_PACHISI, 9, null, null);
        var fresh = GamePreparation.Prepare(GameController.GAME_VARIANT_PACHISI, 9, null, null);
        AssertSameStart(fresh, reused);
        Assert.Equal(PlayTraced(fresh, 1, GameController.GAME_VARIANT_PACHISI, 9), PlayTraced(reused, 1, GameController.GAME_VARIANT_PACHISI, 9));
    }

    /// <summary>The scene line by line first, so a difference names the node.</summary>
    private static void AssertSameStart(KaudiApp fresh, KaudiApp reused)
    {
        var (expected, actual) = (Fingerprint(fresh), Fingerprint(reused));
        Assert.Equal(expected.Scene.Split('\n'), actual.Scene.Split('\n'));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// What a game about to start depends on besides the random numbers: position, time, pending work,
    /// the seats' names and the whole scene (every node's name, state, place and look).
    /// </summary>
    private static (ulong Hash, double Time, long Frames, int Sequences, double NextWake, bool EveryFrame, int Errors, string Seats, string Scene) Fingerprint(KaudiApp app) =>
        (app.StateHash, app.Clock.time, app.Clock.frameCount, app.Sequencer.Count, app.NextWakeTime, app.NeedsEveryFrame, app.Errors.Count,
            string.Join(";", app.Board.players.Select(p => $"{p.id} {p.playerName} {p.turnText} {p.isPlaying} {p.isAI} {p.color} {p.hasFinished} {p.finishedAs}")),
            Describe(app.SceneRoot));

    private static string Describe(Kaudi.Engine.Scene.SceneNode node)
    {
        var text = new System.Text.StringBuilder();
        Describe(node, 0, text);
        return text.ToString();
    }

    private static void Describe(Kaudi.Engine.Scene.SceneNode node, int depth, System.Text.StringBuilder text)
    {
        var visual = node.Visual is { } v ? $" {v.Kind} {v.Variant} {v.Text} {v.EffectiveColor} {v.SecondColor}" : "";
        text.Append(' ', depth).Append($"{node.Name} {node.ActiveSelf} {node.LocalPosition} {node.LocalRotation} {node.LocalScale}{visual}").Append('\n');
        foreach (var child in node.Children)
        {
            Describe(child, depth + 1, text);
        }
    }

    private static (string Line, string Trace) PlayTraced(KaudiApp app, int number, int variant, int seed)
    {
        using var lines = new MemoryStream();
        GameResult result;
        using (var writer = new TraceWriter(lines))
        {
            using var trace = new GameTrace(app, writer, number);
            result = new GameRun(app, number, variant, seed).Play();
            trace.WriteEnd(result.Ranking);
        }

        Assert.True(result.Ended);
        Assert.Empty(result.Errors);
        return (result.LineWithHash, System.Text.Encoding.UTF8.GetString(lines.ToArray()));
    }
}
