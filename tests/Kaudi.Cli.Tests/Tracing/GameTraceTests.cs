/*
 * Runs the simulate command with a trace and replays its JSON lines against a small model of the
 * game. Each line must first have exactly the fields listed for its kind, then goes to a
 * `TracedGame` method that asserts the line is possible after the ones before it and updates the
 * model. Order matters: a move is compared with the last throw, and captures and finishes with the
 * last move. A start line replaces the model, so no state passes from one game to the next.
 */
using System.Text.Json;

namespace Kaudi.Cli.Tests.Tracing;

public class GameTraceTests
{
    /// <summary>
    /// Keyed by the value of "e". The field order counts, because the names are compared as
    /// sequences. A kind missing here already fails at the lookup, before the switch is reached.
    /// </summary>
    private static readonly Dictionary<string, string[]> FIELDS = new()
    {
        ["start"] = ["e", "game", "variant", "boardType", "diceType", "numberOfDice", "options", "players", "longDiceModel", "seed", "salt", "commitment", "board"],
        ["throw"] = ["e", "p", "dice", "points", "grace", "anotherTurn"],
        ["move"] = ["e", "p", "piece", "group", "type", "distance", "moved", "position"],
        ["capture"] = ["e", "by", "p", "piece", "position"],
        ["pass"] = ["e", "p"],
        ["finish"] = ["e", "p", "place"],
        ["end"] = ["e", "ranking"],
        ["error"] = ["e", "script", "method", "message"],
    };

    private static readonly string[] OPTIONS =
    [
        "movementDirection", "maxPiecesOnField", "castleFieldsEnabled", "pieceNeedsCaptureToGoHome", "pieceCanGoMultipleTimes",
        "pieceCaptureBonusTurn", "diceThrowBonusTurn", "teamPlay", "allPiecesNeedsToBeOutOfHome", "groupMoveOnlyWithDoublet",
        "canPassTurn", "pieceGroupBlocksWay", "piecesStartsOutsideHome", "pieceEnterOnlyWithGrace", "firstPieceEnterWithAnyThrow",
    ];

    /// <summary>
    /// Progress of pieces 1 to 4 when the game starts them outside home, indexed by piece number
    /// minus one: piece 3 starts at 9.
    /// </summary>
    private static readonly int[] OUTSIDE_HOME_START = [6, 7, 9, 10];

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("5")]
    public void TraceLinesHaveTheirFieldsInOrderAndFollowTheGameMoveByMove(string variant)
    {
        var (run, trace) = CliRun.WithTrace("simulate", "--variant", variant, "--games", "2", "--seed", "3");
        Assert.Equal(0, run.Status);
        // This model has no players, so a throw that comes before any start line fails in
        // `Thrown`.
        var game = new TracedGame();
        var moves = 0;
        var captures = 0;
        foreach (var line in trace)
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            var kind = root.GetProperty("e").GetString()!;
            // The cowries field depends on the dice type, so it is dropped here to let one list
            // serve all throws; `Thrown` checks its presence.
            var names = root.EnumerateObject().Select(p => p.Name).Where(n => n != "cowries").ToArray();
            Assert.Equal(FIELDS[kind], names);
            switch (kind)
            {
                case "start":
                    Assert.Equal(OPTIONS, root.GetProperty("options").EnumerateObject().Select(p => p.Name));
                    game = new TracedGame(root);
                    break;
                case "throw":
                    game.Thrown(root);
                    break;
                case "move":
                    game.Moved(root);
                    moves++;
                    break;
                case "capture":
                    game.Captured(root);
                    captures++;
                    break;
                case "finish":
                    game.Finished(root);
                    break;
                case "end":
                    game.Ended(root);
                    break;
                // An error line ends here: its fields are listed, but no case accepts it, so the
                // test fails with the line as its message.
                default:
                    Assert.Fail(line);
                    break;
            }
        }

        // Without a minimum, a trace with hardly any lines would pass because nothing in it was
        // checked.
        Assert.True(moves > 50);
        // Variants 1 and 2 may end without a capture; the others need at least one over both
        // games.
        Assert.True(captures > 0 || variant is "1" or "2");
    }

    /// <summary>What the trace says of one game so far: each piece's progress and field, whose throw it is.</summary>
    private sealed class TracedGame
    {
        /// <summary>
        /// `Moved` is the progress compared with the next "from". `Position` is the last known
        /// field: -1 after a start at home or a capture, null while the trace has not told it.
        /// </summary>
        private readonly Dictionary<(int Player, int Piece), (int Moved, int? Position)> mPieces = [];
        private readonly List<int> mPlayers = [];
        /// <summary>
        /// Kept in finishing order, so the count after an addition is that player's place.
        /// </summary>
        private readonly List<int> mFinished = [];
        private readonly bool mCowries;
        private int mThrower;
        private int mMover;
        private int? mMovePosition;

        public TracedGame()
        {
        }

        public TracedGame(JsonElement start)
        {
            mCowries = start.GetProperty("diceType").GetInt32() == 2;
            var outside = start.GetProperty("options").GetProperty("piecesStartsOutsideHome").GetBoolean();
            foreach (var player in start.GetProperty("players").EnumerateArray())
            {
                mPlayers.Add(player.GetInt32());
                for (var piece = 1; piece <= 4; piece++)
                {
                    // With the outside option piece 1 begins as (6, null), otherwise as (0, -1).
                    // The start line gives no field for outside pieces, hence the null.
                    mPieces[(player.GetInt32(), piece)] = (outside ? OUTSIDE_HOME_START[piece - 1] : 0, outside ? null : -1);
                }
            }
        }

        public void Thrown(JsonElement line)
        {
            mThrower = line.GetProperty("p").GetInt32();
            Assert.Contains(mThrower, mPlayers);
            Assert.DoesNotContain(mThrower, mFinished);
            // The field must be there for dice type 2 and absent for other types.
            Assert.Equal(mCowries, line.TryGetProperty("cowries", out _));
            var dice = line.GetProperty("dice").EnumerateArray().Sum(d => d.GetInt32());
            Assert.Equal(dice, line.GetProperty("points").GetInt32());
        }

        public void Moved(JsonElement line)
        {
            mMover = line.GetProperty("p").GetInt32();
            Assert.Equal(mThrower, mMover);
            var piece = line.GetProperty("piece").GetInt32();
            var position = line.GetProperty("position").GetInt32();
            var moved = line.GetProperty("moved").EnumerateArray().ToList();
            Assert.NotEmpty(moved);
            // Moving several pieces must be flagged as a group, and moving one must not.
            Assert.Equal(line.GetProperty("group").GetBoolean(), moved.Count > 1);
            foreach (var step in moved)
            {
                Assert.Equal(["piece", "from", "to"], step.EnumerateObject().Select(p => p.Name));
                var key = (mMover, step.GetProperty("piece").GetInt32());
                var from = step.GetProperty("from").GetInt32();
                var to = step.GetProperty("to").GetInt32();
                // Because progress is carried from line to line, a lost or wrong move shows up at
                // that piece's next move.
                Assert.Equal(mPieces[key].Moved, from);
                Assert.True(to > from);
                // The distance belongs to the piece the line names; other pieces of a group are
                // not compared with it.
                if (key.Item2 == piece)
                {
                    Assert.Equal(to - from, line.GetProperty("distance").GetInt32());
                }

                mPieces[key] = (to, position);
            }

            // If the named piece were missing from the list, the distance check above would be
            // skipped silently.
            Assert.Contains(moved, s => s.GetProperty("piece").GetInt32() == piece);
            mMovePosition = position;
        }

        public void Captured(JsonElement line)
        {
            // The mover and position stay set after a capture, so one move may be followed by
            // several captures.
            Assert.Equal(mMover, line.GetProperty("by").GetInt32());
            var position = line.GetProperty("position").GetInt32();
            Assert.Equal(mMovePosition, position);
            Assert.True(position >= 0);
            var key = (line.GetProperty("p").GetInt32(), line.GetProperty("piece").GetInt32());
            Assert.NotEqual(mMover, key.Item1);
            // A piece that began outside home and has not moved has no known field, so there is
            // nothing to compare.
            if (mPieces[key].Position is { } known)
            {
                Assert.Equal(known, position);
            }

            // Progress falls to 0 even when pieces began outside home, so the piece's next move
            // must start from 0.
            mPieces[key] = (0, -1);
        }

        public void Finished(JsonElement line)
        {
            var player = line.GetProperty("p").GetInt32();
            Assert.Equal(mMover, player);
            mFinished.Add(player);
            // The player is added first, so the first to finish has place 1.
            Assert.Equal(mFinished.Count, line.GetProperty("place").GetInt32());
        }

        public void Ended(JsonElement line)
        {
            var ranking = line.GetProperty("ranking").EnumerateArray().Select(p => p.GetInt32()).ToList();
            Assert.Equal(mFinished, ranking.Take(mFinished.Count));
            // The last player left gets no finish line: four players give three finishes, and the
            // ranking adds the fourth. The sorted comparison below then proves that each player is
            // ranked exactly once.
            Assert.Equal(mPlayers.Count - 1, mFinished.Count);
            Assert.Equal(mPlayers.Order(), ranking.Order());
        }
    }
}
