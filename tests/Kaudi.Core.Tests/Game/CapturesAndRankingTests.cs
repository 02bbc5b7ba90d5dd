/*
 * Checks what happens when a piece lands on opponents, and how finishing seats are ranked, shown
 * and reported. Each test builds a position with PositionBuilder, enters it through AppScope, and
 * then either plays a throw with Throw and Move or calls PlayerWon directly to skip the play.
 * Results are read from the pieces, the players' finishedAs and the result text, and from two
 * records: the clips kept by SilentAudio and the calls kept by RecordingPlayServices.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Engine.Platform;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Game;

public class CapturesAndRankingTests
{
    [Fact]
    public void AGroupLandingOnAnOpponentPairSendsBothHomeWithOneReturnSound()
    {
        // Two pieces of a seat on one field move as a group: 22 + 1 + 1 = 24 for seat 1 is the
        // field that seat 2 counts as 40.
        var app = PositionBuilder.Chaupar().Player(1).PieceAt(1, 22).PieceAt(2, 22).Player(2).PieceAt(1, 40).PieceAt(2, 40).Build();
        using var scope = new AppScope(app);
        var audio = (SilentAudio)app.Services.Audio;
        Throw(app, 1, 1, 2);
        Assert.True(Move(app, 1, 1, group: true, type: 3));
        Assert.True(Piece(app, 2, 1).inStartHouse && Piece(app, 2, 2).inStartHouse);
        // Two pieces go home but the count must be 1, so the sound goes with the beaten seat, not
        // with each piece.
        Assert.Equal(1, audio.Played.Count(p => p.Clip.StartsWith("return", StringComparison.Ordinal)));
        Assert.True(Piece(app, 1, 1).capturedOpponentPiece);
    }

    [Fact]
    public void PiecesOfTwoOpponentsOnOneFieldAllGoHomeEachOpponentWithASound()
    {
        // Seats count fields from their own start, so 40 for seat 2 and 56 for seat 3 are the same
        // field, which seat 1 reaches with 20 + 1 + 1 + 2 = 24.
        var app = PositionBuilder.Chaupar().With(c => c.pieceGroupBlocksWay = false)
            .Player(1).PieceAt(1, 20).Player(2).PieceAt(1, 40).Player(3).PieceAt(1, 56).Build();
        using var scope = new AppScope(app);
        Assert.Equal(Piece(app, 2, 1).position, Piece(app, 3, 1).position);
        var audio = (SilentAudio)app.Services.Audio;
        Throw(app, 1, 1, 2);
        Assert.True(Move(app, 1, 1, type: 7));
        Assert.True(Piece(app, 2, 1).inStartHouse && Piece(app, 3, 1).inStartHouse);
        Assert.Equal(2, audio.Played.Count(p => p.Clip.StartsWith("return", StringComparison.Ordinal)));
    }

    [Fact]
    public void CapturedPiecesLeaveWhenTheCapturingPieceArrives()
    {
        // The 6 takes seat 1 from 10 to 16, the field that seat 2 counts as 3.
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 10).Player(2).PieceAt(1, 3).Build();
        using var scope = new AppScope(app);
        var captured = Piece(app, 2, 1);
        var field = captured.node.Position;
        Throw(app, 6);
        app.GameController.MovePieceOrGroup(Piece(app, 1, 1), false, 0);
        // Six steps of 0.2 seconds end at 1.2, so at 1.3 the mover has arrived while the captured
        // piece still stands there; by 1.65 it must be home.
        app.Advance(6 * 0.2f + 0.1f);
        Assert.Equal(field, captured.node.Position);
        app.Advance(0.35f);
        Assert.Equal(captured.startWorldPosition, captured.node.Position);
    }

    [Fact]
    public void OpponentCountIsThatOfTheFirstUnfinishedOpponentWithPiecesThere()
    {
        var app = PositionBuilder.Chaupar().With(c => c.pieceGroupBlocksWay = false)
            .Player(1).Player(2).PieceAt(1, 40).PieceAt(2, 40).Player(3).PieceAt(1, 56).Build();
        using var scope = new AppScope(app);
        var position = Piece(app, 2, 1).position;
        // The answer is 2 and not 3, because the piece of the second opponent on the field is not
        // added.
        Assert.Equal(2, app.GameController.OpponentPiecesOnPosition(1, position));
        Assert.Equal(1, app.GameController.OpponentPiecesOnPosition(2, position));
        // A finished opponent is passed over, so the next count is seat 3's single piece.
        app.GameController.GetPlayer(2).hasFinished = true;
        Assert.Equal(1, app.GameController.OpponentPiecesOnPosition(1, position));
    }

    [Fact]
    public void WithTwoPlayersTheFirstToFinishEndsTheGameAndTheOneHumanWins()
    {
        // 55 + 2 = 57 brings the fourth piece level with the other three, which finishes seat 1.
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 57).PieceAt(2, 57).PieceAt(3, 57).PieceAt(4, 55)
            .Player(3).Computer().PieceAt(1, 20).Build();
        using var scope = new AppScope(app);
        // Set to true first, so that the false checked below shows that ending the game cleared
        // it.
        app.GameController.CanLoadGame = true;
        Throw(app, 2);
        Assert.True(Move(app, 1, 4));
        Assert.Equal(GameController.GameState.Ended, app.GameController.gameState);
        Assert.Equal((1, 0), (app.GameController.GetPlayer(1).finishedAs, app.GameController.GetPlayer(3).finishedAs));
        Assert.True(app.GameUI.resultVisible);
        Assert.Equal("आप जीत गये!", app.GameUI.resultText);
        Assert.False(app.GameController.CanLoadGame);
        Assert.True(app.GameController.GetPlayer(1).medal.ActiveSelf);
    }

    [Fact]
    public void WithFourPlayersTheThirdFinishEndsTheGameAndTheFourthKeepsPlaceZero()
    {
        var app = PositionBuilder.ManDoNotGetAnnoyed().Player(1).Player(2).Player(3).Player(4).Build();
        using var scope = new AppScope(app);
        var controller = app.GameController;
        // Finishing in the order 2, 4, 1 gives these seats places 1, 2, 3; listed by seat that is
        // 3, 1, 0, 2.
        foreach (var id in new[] { 2, 4, 1 })
        {
            Assert.Equal(GameController.GameState.Running, controller.gameState);
            controller.PlayerWon(controller.GetPlayer(id), 0);
        }

        Assert.Equal(GameController.GameState.Ended, controller.gameState);
        Assert.Equal([3, 1, 0, 2], controller.Players.Select(p => p.finishedAs));
        app.Advance(1);
        Assert.Equal("खेल समाप्\u200Dत", app.GameUI.resultText);
    }

    [Theory]
    [InlineData(1, "आप जीत गये!")]
    [InlineData(0, "आपने पूरा कर लिया अंतिम")]
    [InlineData(2, "आपने पूरा कर लिया दूसरा")]
    [InlineData(3, "आपने पूरा कर लिया तीसरा")]
    [InlineData(4, "आपने पूरा कर लिया चौथा")]
    [InlineData(5, "आपने पूरा कर लिया पांचवां")]
    [InlineData(6, "आपने पूरा कर लिया 6th")]
    public void MultiplayerResultNamesThePlaceOfThisDevicesSeat(int place, string text)
    {
        var app = PositionBuilder.SixPlayers().Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        // The match tells which seat this device holds, so the text must follow seat 2's place.
        // Place 0 reads as last, and 6 gives a number instead of a Hindi word.
        app.Match = new SeatMatch(2);
        app.GameController.gameType = GameController.GameType.Multiplayer;
        app.GameController.GetPlayer(2).finishedAs = place;
        Assert.Equal(text, app.GameController.GetResultText());
    }

    [Fact]
    public void AHotSeatGameReportsNoPlacesButCountsTheGamePlayed()
    {
        var app = PositionBuilder.Ludo().Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        // Installed after Build, so the list holds only calls made from here on.
        var services = new RecordingPlayServices();
        app.PlayServices = services;
        app.GameController.PlayerWon(app.GameController.GetPlayer(1), 0);
        Assert.Equal(["achievement_player", "achievement_fan"], services.Calls);
    }

    [Fact]
    public void TheOneHumansWinAndCapturesAreReported()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 10).Player(2).Computer().PieceAt(1, 3).Player(3).Computer().Build();
        using var scope = new AppScope(app);
        var services = new RecordingPlayServices();
        app.PlayServices = services;
        // 10 + 6 = 16 is the field of seat 2's piece, so the move makes a capture before the win
        // is reported.
        Throw(app, 6);
        Move(app, 1, 1);
        app.GameController.PlayerWon(app.GameController.GetPlayer(1), 0);
        Assert.Equal(["achievement_my_place", "achievement_get_out_of_my_way", "achievement_first_win", "achievement_hobby", "achievement_professional",
            "achievement_master", "achievement_board", "leaderboard_singleplayer", "achievement_player", "achievement_fan"], services.Calls);
    }

    /// <summary>
    /// Supplies a seat number and a technology; the sending methods do nothing, so no peer is
    /// needed.
    /// </summary>
    private sealed class SeatMatch(int seat) : IMultiplayerMatch
    {
        public int mySelectedPlayerId => seat;

        public Technology technology => Technology.Bluetooth;

        public void ClearReadyToPlay()
        {
        }

        public void SetDicePoints(bool[] cowrieFacingUp)
        {
        }

        public void SetDicePoints(int dice1Points, int dice2Points)
        {
        }

        public void SetDicePoints(int dice1Points, int dice2Points, int dice3Points)
        {
        }

        public void MovePieceOrGroup(int playerId, int pieceId, bool group, int movePossibilityType)
        {
        }

        public void PassTurn()
        {
        }

        public void RematchRequest()
        {
        }

        public string? GetStatusInformation() => null;
    }

    /// <summary>
    /// Puts achievements and leaderboard entries into one list in call order, so one comparison
    /// covers names and sequence; steps and points are dropped.
    /// </summary>
    private sealed class RecordingPlayServices : Kaudi.Core.Services.IPlayServices
    {
        public List<string> Calls { get; } = [];

        public void IncrementAchievement(string achievement, int steps) => Calls.Add(achievement);

        public void UnlockAchievement(string achievement) => Calls.Add(achievement);

        public void IncrementLeaderboardScore(string leaderboard, int points) => Calls.Add(leaderboard);
    }
}
