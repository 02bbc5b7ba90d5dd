/*
 * Checks how pieces move on the board, which sounds go with it and which piece a tap selects. Most
 * tests move a piece through the player or through Move, let time pass with Tick or Advance, and
 * then compare node positions or the clips in SilentAudio. One test plays the same move twice,
 * drawn and in skipped frames, and compares the Outcome texts.
 */
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Input;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Scene;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Game;

public class PieceTests
{
    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0.05f)]
    public void APieceStepsFieldByFieldRisingInEachStep(bool fast, float stepTime)
    {
        var app = PositionBuilder.Ludo().With(c => c.fastAnimations = fast).Player(1).PieceAt(1, 10).Player(3).Build();
        using var scope = new AppScope(app);
        var piece = Piece(app, 1, 1);
        var player = app.GameController.GetPlayer(1);
        // Fields 11 and 13 are the first and the last of the three steps from 10.
        var next = player.CalculatePiecePosition(piece, 11);
        var last = player.CalculatePiecePosition(piece, 13);
        player.MovePiece(piece, 3);
        app.Tick(stepTime / 2);
        // Halfway through a step the piece is at its highest; rising means a negative Z.
        Assert.Equal(-0.75f, piece.node.Position.Z, 2);
        app.Tick(stepTime / 2);
        Assert.Equal(next, piece.node.Position);
        // Two steps remain; the extra hundredth of a step keeps rounding from leaving the last one
        // unfinished.
        app.Advance(stepTime * 2.01f);
        Assert.Equal(last, piece.node.Position);
        Assert.Equal(last, piece.worldPosition);
    }

    /// <summary>Where the seat's pieces stand and how large, whether each still moves, and the sounds played.</summary>
    private static string Outcome(KaudiApp app, int playerId) =>
        string.Join(" ", app.GameController.GetPlayer(playerId).Pieces.Select(p => $"{p.node.Position} {p.node.LocalScale} {p.worldPosition} {p.isAnimating}"))
        + " | " + string.Join(" ", ((SilentAudio)app.Services.Audio).Played.Select(p => p.Clip));

    /// <summary>
    /// Each row is variant, fields already moved, distance and whether a pair moves. 55 + 2 = 57 is
    /// the row that ends in the finish.
    /// </summary>
    public static TheoryData<string, int, int, bool> UnseenMoves => new()
    {
        { "ludo", 10, 3, false },
        { "ludo", 48, 5, false },
        { "ludo", 55, 2, false },
        { "ludo", 10, 4, true },
        { "chaupar", 5, 14, false },
        { "chaupar", 30, 6, true },
    };

    [Theory]
    [MemberData(nameof(UnseenMoves))]
    public void AMoveInFramesNobodySeesEndsAsTheDrawnMoveEnds(string variant, int moved, int distance, bool group)
    {
        // Builds a fresh app for each run, so the two outcomes share no state.
        string Play(bool unseen)
        {
            var builder = variant == "ludo" ? PositionBuilder.Ludo() : PositionBuilder.Chaupar();
            builder = builder.Player(1).PieceAt(1, moved);
            if (group)
            {
                builder = builder.PieceAt(2, moved);
            }

            var app = builder.PieceAt(3, 20).Player(3).Build();
            using var scope = new AppScope(app);
            var player = app.GameController.GetPlayer(1);
            var piece = Piece(app, 1, 1);
            // A second piece on the same field is what forms the group; this makes sure the row
            // tests the kind of move it claims.
            Assert.Equal(group, piece.group is not null);
            void Go()
            {
                if (group)
                {
                    player.MoveGroup(piece.group!, distance);
                }
                else
                {
                    player.MovePiece(piece, distance);
                }
            }

            if (unseen)
            {
                // The move starts from a callback half a second into Advance, so that its very
                // first frame is a skipped one too, which the assertion inside confirms.
                app.Sequencer.RunAfter(0.5, (_, _) =>
                {
                    Assert.True(app.SkipsFrames);
                    Go();
                });
                app.Advance(10);
            }
            else
            {
                Go();
                // 600 frames of 1/60 second are the same 10 seconds that the unseen run advances.
                for (var frame = 0; frame < 600; frame++)
                {
                    app.Tick(1f / 60);
                }
            }

            return Outcome(app, 1);
        }

        Assert.Equal(Play(unseen: false), Play(unseen: true));
    }

    [Fact]
    public void AFinishingPiecePlaysTheFinishSoundOnlyWhileItsPlayerHasPiecesOutside()
    {
        // Piece 4 on 54 is still outside when piece 1 finishes with 55 + 2 = 57, so the finish
        // sound is due.
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 55).PieceAt(2, 57).PieceAt(3, 57).PieceAt(4, 54).Player(3).Build();
        using var scope = new AppScope(app);
        var audio = (SilentAudio)app.Services.Audio;
        var player = app.GameController.GetPlayer(1);
        player.MovePiece(Piece(app, 1, 1), 2);
        app.Advance(1);
        Assert.Equal(1, audio.Played.Count(p => p.Clip.StartsWith("finish", StringComparison.Ordinal)));
        Assert.True(Piece(app, 1, 1).node.FindChild("Star")!.ActiveSelf);
        Assert.InRange(Vector3.Distance(Piece(app, 1, 1).finishWorldPosition, Piece(app, 1, 1).node.Position), 0, 2.5f);
        // Gives the turn back to seat 1 before its second move.
        app.GameController.BeginTurnOf(1);
        // 54 + 3 = 57 finishes the last piece: the finish count stays at 1 and the win sound plays
        // instead.
        player.MovePiece(Piece(app, 1, 4), 3);
        app.Advance(2);
        Assert.Equal(1, audio.Played.Count(p => p.Clip.StartsWith("finish", StringComparison.Ordinal)));
        Assert.Equal(1, audio.Played.Count(p => p.Clip.StartsWith("win", StringComparison.Ordinal)));
    }

    [Fact]
    public void SoundOffPlaysNothingAndTheSettingIsStored()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 10).Player(3).Build();
        using var scope = new AppScope(app);
        app.GameController.Sound = false;
        Throw(app, 4);
        Move(app, 1, 1);
        Assert.Empty(((SilentAudio)app.Services.Audio).Played);
        // The default passed is true, so false can only come from a stored entry.
        Assert.False(app.Prefs.Load(GameController.PREF_SOUND, true));
    }

    [Fact]
    public void ATapOnOverlappingPiecesPicksTheCurrentPlayersPieceNearestTheRayOrigin()
    {
        var app = PositionBuilder.Chaupar().With(c => c.pieceGroupBlocksWay = false).Player(1).PieceAt(1, 20).PieceAt(2, 25).Player(2).PieceAt(1, 40).Build();
        using var scope = new AppScope(app);
        var mine = Piece(app, 1, 1);
        var other = Piece(app, 1, 2);
        var opponent = Piece(app, 2, 1);
        // Negative Z is nearer to the viewer, so the opponent's piece lies in front and the seat's
        // other piece behind. The tap must pass over the first, as it is not seat 1's turn piece,
        // and prefer the middle one to the last.
        other.node.Position = mine.node.Position + new Vector3(0, 0, 0.3f);
        opponent.node.Position = mine.node.Position - new Vector3(0, 0, 0.3f);
        Throw(app, 1, 2, 5);
        var point = Physics.WorldToScreenPoint(app.MainCamera, mine.node.Position, app.Screen.Width, app.Screen.Height);
        app.Tick(1f / 60, InputState.Click(point));
        Assert.Same(mine, app.MovePossibilities.piece);
    }
}
