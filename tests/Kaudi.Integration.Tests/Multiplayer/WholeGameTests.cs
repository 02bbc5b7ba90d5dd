/*
 * Plays whole multiplayer games between several simulated devices in one process and checks that
 * they stay in step with the host. A test builds a DeviceMatch from a variant, a seed, a device
 * count and link conditions, calls SetUp, then drives it with Play or RunUntil and compares the
 * devices afterwards. Device 0 is the host, and the device with index i sits at seat i + 1. The
 * comparison rests on MoveHashes, a list with one state hash per move: Difference looks at the
 * devices from outside, while UncheckedHash asks whether the clients made their own check.
 * Callbacks given to Play crash a device in mid-game.
 */
using Kaudi.Cli.Simulation;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Game.Turns;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Services;
using Kaudi.Core.Tests;
using Kaudi.Engine.Input;

namespace Kaudi.Integration.Tests.Multiplayer;

public class WholeGameTests
{
    /// <summary>
    /// One instance serves the games that run in parallel as well, so nothing may change it during
    /// a test.
    /// </summary>
    private static readonly LinkConditions LOSSY = new()
    {
        Loss = 0.2,
        Duplication = 0.1,
        Reorder = 0.1,
        MinDelay = 0.05,
        MaxDelay = 0.15,
    };

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, 2, false, 1)]
    [InlineData(GameController.GAME_VARIANT_LUDO, 2, true, 1)]
    [InlineData(GameController.GAME_VARIANT_PACHISI, 4, true, 2)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED, 4, true, 0)]
    [InlineData(GameController.GAME_VARIANT_CUSTOM_GAME, 3, true, 1)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 6, true, 3)]
    public void HumansByClicksAndComputersPlayToTheEndWithTheHostsHashAfterEveryMove(int variant, int devices, bool lossy, int humans)
    {
        // With humans at 0 this list is empty, and the check on clicks at the end then passes
        // without testing anything.
        var taps = Enumerable.Range(0, humans).Select(_ => new TapInput()).ToList();
        // The first devices get a tap source and the rest null, which leaves them to the computer.
        // With 6 devices and 3 humans, indexes 0 to 2 are clicked and 3 to 5 are not.
        var inputs = Enumerable.Range(0, devices).Select(i => i < humans ? new Func<KaudiApp, InputState?>(taps[i].Next) : null).ToList();
        var match = new DeviceMatch(variant, 11, devices, lossy ? LOSSY : LinkConditions.Perfect, inputs);

        Assert.True(match.SetUp(), match.Problem);
        Assert.True(match.Play(), match.Problem);

        AssertSameGameEverywhere(match);
        Assert.All(match.Apps, app => Assert.Equal(GameController.GameState.Ended, app.GameController.gameState));
        // Without this a game could reach its end with the human seats played in some other way,
        // and the test would not notice.
        Assert.All(taps, tap => Assert.True(tap.Clicks > 0));
    }

    [Fact]
    public void TwoHundredSeededGamesOverALossyLinkEndWithEqualHashesAfterEveryMove()
    {
        (int Variant, int Devices)[] shapes =
        [
            (GameController.GAME_VARIANT_CHAUPAR, 2),
            (GameController.GAME_VARIANT_PACHISI, 4),
            (GameController.GAME_VARIANT_CHAUPAR, 3),
            (GameController.GAME_VARIANT_CUSTOM_GAME, 2),
        ];
        // Games finish on several threads, so failures go into a concurrent bag. Collecting them
        // instead of asserting inside the loop lets one run name all the failing seeds.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Half the processors are used, but at least two games run at once: 8 processors give 4,
        // and a single one gives 2.
        Parallel.For(0, 200, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, seed =>
        {
            // The seed picks the shape in turn, so seed 6 plays shape 2. Seed 199 would fall on
            // shape 3 but plays the larger six-device game instead, which therefore runs once.
            var (variant, devices) = seed == 199 ? (GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 6) : shapes[seed % shapes.Length];
            var match = new DeviceMatch(variant, seed, devices, LOSSY);
            // The steps run in order and the first failure gives the text. The wait for idle comes
            // before UncheckedHash, because that needs the clients to have compared the last move,
            // whose hash may still be under way when Play returns.
            var problem = !match.SetUp() || !match.Play() ? match.Problem
                : !match.RunUntil(match.AllIdle, 600) ? "not idle after the game"
                : Difference(match) ?? UncheckedHash(match);
            if (problem is not null)
            {
                failures.Add("seed " + seed + ": " + problem);
            }
        });

        Assert.Empty(failures);
    }

    [Fact]
    public void ADeviceThatDropsOutMidGameIsRemovedAndTheOthersPlayOn()
    {
        var match = new DeviceMatch(GameController.GAME_VARIANT_PACHISI, 6, 4, LOSSY);
        Assert.True(match.SetUp(), match.Problem);
        var gone = DeviceMatch.Address(2);

        // The callback is run repeatedly during play, so the check on Crashed keeps the crash to a
        // single time. Waiting for 30 moves on the host puts it well inside the game.
        Assert.True(match.Play(m =>
        {
            if (m.Crashed.Count == 0 && m.Host.Multiplayer.MoveHashes.Count >= 30)
            {
                m.Crash(2);
            }
        }), match.Problem);

        Assert.Single(match.Crashed);
        AssertSameGameEverywhere(match);
        foreach (var app in match.Playing())
        {
            Assert.Equal(GameController.GameState.Ended, app.GameController.gameState);
            // Device index 2 holds seat 3, so this is the crashed device's player.
            Assert.False(app.GameController.GetPlayer(3).isPlaying);
            Assert.Equal(MultiplayerParticipant.Status.Disconnected, app.Multiplayer.GetParticipant(gone)!.status);
        }
    }

    /// <summary>
    /// One client crashes in each game of every variant, after a number of moves that differs from game
    /// to game; some games wait further until that client has thrown (the host has its throw) and not moved yet.
    /// </summary>
    [Fact]
    public void DevicesDroppingOutAtManyPointsLeaveTheOthersPlayingTheHostsGame()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 60, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, seed =>
        {
            // The games are spread by arithmetic on the seed. Seed 20 plays variant 2 with 3 + (3
            // % 2) = 4 devices, crashes device 1 + (20 % 3) = 3 and drops it after 5 + (140 % 40)
            // = 25 moves, not mid-turn.
            var devices = 3 + (seed / 6 % 2);
            var match = new DeviceMatch(seed % 6, seed, devices, LOSSY);
            // The result runs from 1 to devices - 1, so the host at index 0 is not chosen here.
            var gone = 1 + (seed % (devices - 1));
            var dropAt = 5 + (seed * 7 % 40);
            // True for seeds 0 to 11 and 36 to 47, which is 24 of the 60 games.
            var midTurn = seed / 12 % 3 == 0;
            // A game that ends before the crash counts as a failure, since it would have tested
            // nothing. DropNotSeen comes last, after the remaining devices are known to agree with
            // each other.
            var problem = !match.SetUp() || !match.Play(m =>
                {
                    if (m.Crashed.Count == 0 && m.Host.Multiplayer.MoveHashes.Count >= dropAt && (!midTurn || HasThrownAndNotMoved(m.Host, gone + 1)))
                    {
                        m.Crash(gone);
                    }
                })
                ? match.Problem
                : match.Crashed.Count == 0 ? "ended before the drop"
                : !match.RunUntil(match.AllIdle, 600) ? "not idle after the game"
                : Difference(match) ?? UncheckedHash(match) ?? DropNotSeen(match, gone);
            if (problem is not null)
            {
                failures.Add("seed " + seed + " drop after " + dropAt + (midTurn ? " mid-turn" : "") + ": " + problem);
            }
        });

        // Sorting keeps the message the same whatever order the games finish in. The order is by
        // text, so seed 10 stands before seed 2.
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void TheHostDroppingOutMidGameEndsTheMatchOnEveryClient()
    {
        var match = new DeviceMatch(GameController.GAME_VARIANT_PACHISI, 8, 4, LOSSY);
        Assert.True(match.SetUp(), match.Problem);

        // Play has to return true here as well, although the clients go back to the menu and do
        // not reach the Ended state.
        Assert.True(match.Play(m =>
        {
            if (m.Crashed.Count == 0 && m.Host.Multiplayer.MoveHashes.Count >= 12)
            {
                m.Crash(0);
            }
        }), match.Problem);

        Assert.All(match.Playing(), app =>
        {
            Assert.Equal(MatchState.StandBy, app.Multiplayer.state);
            Assert.Equal(GameController.GameState.Menu, app.GameController.gameState);
            // The Wi-Fi lobby shown again has no radio in this process; nothing else may have gone wrong.
            Assert.All(app.Errors, e => Assert.Equal("WifiP2p", e.Script));
        });
    }

    [Fact]
    public void AClientWhosePieceIsMovedBehindTheMatchsBackReportsTheDifferenceOnceWithBothHashes()
    {
        var match = new DeviceMatch(GameController.GAME_VARIANT_CHAUPAR, 3, 2, LinkConditions.Perfect);
        Assert.True(match.SetUp(), match.Problem);
        var host = match.Host;
        var client = match.Links[1].App;
        // Equal counts mean that both sides have finished the same moves, so the change below
        // falls between two moves and not in the middle of one.
        Assert.True(match.RunUntil(() => client.Multiplayer.MoveHashes.Count >= 6 && host.Multiplayer.MoveHashes.Count == client.Multiplayer.MoveHashes.Count, 3600));

        // The count is also the index of the next hash. With 6 hashes at indexes 0 to 5, move 6 is
        // the first one hashed with the altered piece.
        var altered = client.Multiplayer.MoveHashes.Count;
        using (client.Enter())
        {
            // The piece belongs to a seat that takes no turns, so the game goes on normally while
            // the state differs. The test thereby also requires that the hash covers the pieces of
            // idle seats.
            var idle = client.GameController.GetPlayer(4);
            Assert.False(idle.isPlaying);
            var piece = idle.GetPiece(1);
            piece.UpdatePosition(1, piece.position);
        }

        Assert.True(match.RunUntil(() => Mismatches(client).Any(), 3600), match.Problem);
        var movesAtReport = host.Multiplayer.MoveHashes.Count;
        // Ten more moves give a repeated report the chance to appear. The result is not needed
        // here, because the move count is asserted below.
        match.RunUntil(() => host.Multiplayer.MoveHashes.Count >= movesAtReport + 10, 3600);

        var report = Assert.Single(Mismatches(client));
        Assert.Equal("state-hash-differs-from-host;\r\nmove-" + altered + ";own-" + StateHashCheck.Hex(client.Multiplayer.MoveHashes[altered])
            + ";host-" + StateHashCheck.Hex(host.Multiplayer.MoveHashes[altered]), report.Message);
        Assert.True(host.Multiplayer.MoveHashes.Count >= movesAtReport + 10);
        // The counter goes on rising while the report stays single, which shows that later
        // differences were found but not reported again.
        Assert.True(client.Multiplayer.StateHashes.Mismatches > 1);
        Assert.Equal(MatchState.Connected, client.Multiplayer.state);
        Assert.Empty(Mismatches(host));
    }

    /// <summary>
    /// The seat is the device index plus one. Callers ask the host's app, whose view of the turn
    /// decides.
    /// </summary>
    private static bool HasThrownAndNotMoved(KaudiApp app, int seat) =>
        app.GameController.CurrentPlayerId == seat && app.GameController.Turn.Phase == TurnPhase.AwaitingMove;

    /// <summary>A remaining device that still counts the crashed one as connected or ended otherwise than the game.</summary>
    private static string? DropNotSeen(DeviceMatch match, int gone) =>
        match.Playing().Any(app => app.Multiplayer.GetParticipant(DeviceMatch.Address(gone))?.status != MultiplayerParticipant.Status.Disconnected
            || app.GameController.gameState != GameController.GameState.Ended)
            ? "drop not seen or game not ended: " + string.Join(", ", match.Playing().Select(app => app.Multiplayer.state + "/" + app.GameController.gameState))
            : null;

    private static IEnumerable<ErrorReport> Mismatches(KaudiApp app) =>
        app.Errors.Where(e => e.Message.StartsWith("state-hash-differs-from-host", StringComparison.Ordinal));

    /// <summary>A client that did not compare its hash of the last move with the one the host sent.</summary>
    private static string? UncheckedHash(DeviceMatch match)
    {
        // Hashes are counted from 0, so the last move has the index count - 1.
        var last = match.Host.Multiplayer.MoveHashes.Count - 1;
        // Skipping one entry leaves out the host, which comes first in Playing as long as it has
        // not crashed. Do not use this method after a host crash.
        var clients = match.Playing().Skip(1).ToList();
        return clients.All(app => app.Multiplayer.StateHashes.LastComparedMove == last && app.Multiplayer.StateHashes.Mismatches == 0)
            ? null
            : "hash checks " + string.Join(", ", clients.Select(app => app.Multiplayer.StateHashes.LastComparedMove + "/" + app.Multiplayer.StateHashes.Mismatches)) + " of " + last;
    }

    private static void AssertSameGameEverywhere(DeviceMatch match)
    {
        Assert.Null(Difference(match));
    }

    /// <summary>A difference of hashes or move counts, or any error report; null when every device played the host's game.</summary>
    private static string? Difference(DeviceMatch match)
    {
        if (match.FirstHashDifference() is { } difference)
        {
            return difference;
        }

        var moves = match.Host.Multiplayer.MoveHashes.Count;
        // The lower limit of 10 moves rejects a match that broke off early with equal but almost
        // empty lists. The message lists all devices, so the count at which a crashed one stopped
        // can be read too.
        if (moves < 10 || match.Playing().Any(app => app.Multiplayer.MoveHashes.Count != moves))
        {
            return "moves " + string.Join(", ", match.Apps.Select(app => app.Multiplayer.MoveHashes.Count));
        }

        var errors = match.Playing().SelectMany(app => app.Errors).Select(e => e.Script + "." + e.Method + ": " + e.Message).ToList();
        return errors.Count == 0 ? null : string.Join(" | ", errors.Take(5));
    }
}
