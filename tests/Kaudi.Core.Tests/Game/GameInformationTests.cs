/*
 * Pins the exact text of GetGameInformation, in a running game and in the menu, and the play time
 * it reports. The running case sets up a custom game through stored preferences, fixes time and
 * dice, and compares the whole text, so a renamed, added or reordered line fails it. The play-time
 * test switches gameState by hand and moves time with both Advance and Tick, since both ways must
 * count alike.
 */
using System.Globalization;
using Kaudi.Core.Game;
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Game;

public class GameInformationTests
{
    [Fact]
    public void GameInformationListsTheRunningGameLineByLineWithAPointAsDecimalSeparator()
    {
        // InvariantCulture is read-only, so a clone gets the comma. Under it, a number formatted
        // with the current culture would read 1,25 and fail the comparison with 1.25.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            var app = PositionBuilder.Custom()
                .WithPrefs(p =>
                {
                    // The stored 6 must come out below as CubicalDice with numberOfDice 2, which
                    // is why Throw gets two values.
                    p.Save(GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 6);
                    p.Save(GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 2);
                })
                .Player(1).PieceAt(1, 12).PieceAt(2, 12).Player(3).Computer().PieceAt(4, 30).Build();
            using var scope = new AppScope(app);
            app.Advance(1.25f);
            Throw(app, 3, 5);
            // Marks one die only, so that the two dice blocks differ in their used line as well as
            // in their points.
            app.DiceController.dice2Used = true;
            // Empty entries become blank lines, and the last one makes the text end with a
            // newline. Headings count from 0 while ids count from 1, so seat 3 is listed as
            // Player2.
            var expected = string.Join("\n",
            [
                "gameType: Singleplayer", "gameVariant: CustomGame", "gameState: Running", "timeSinceStartup: 1.25",
                "startedSingleplayerGamesCount: 1", "startedMultiplayerGamesCount: 0",
                "---", "activePlayersCount: 2", "playingPlayersCount: 2", "activeHumansCount: 1", "finishedPlayersCount: 0",
                "---", "elapsedTime: 1.25", "gameLoaded: False", "sound: True", "pieceType: Piece", "fastAnimations: False", "fastAIAnimations: False",
                "ignoreInput: False",
                "---", "boardType: 1", "movementDirection: Clockwise", "maxPiecesOnField: 2", "castleFieldsEnabled: False",
                "pieceNeedsCaptureToGoHome: False", "pieceCanGoMultipleTimes: False", "pieceCaptureBonusTurn: False", "diceThrowBonusTurn: False",
                "teamPlay: False", "allPiecesNeedsToBeOutOfHome: False", "groupMoveOnlyWithDoublet: False", "canPassTurn: False",
                "pieceGroupBlocksWay: False", "piecesStartsOutsideHome: False", "pieceEnterOnlyWithGrace: False", "firstPieceEnterWithAnyThrow: True",
                "diceType: CubicalDice", "numberOfDice: 2",
                "---", "diceAnotherTurn: False", "diceAnotherTurnInRow: 0", "diceThrowAttempt: 0", "pieceCaptureAnotherTurn: False",
                "throwEnabled: False", "aiThrowEnabled: False", "moveEnabled: True", "aiMoveEnabled: False", "currentPlayerId: 1", "",
                "Dice1:", "points: 3", "used: False", "---", "Dice2:", "points: 5", "used: True",
                "", "Player0:", "id: 1", "playing: True", "ai: False", "finished: False", "finishedAs: 0",
                .. Piece(0, 1, 12, 3, "1"), .. Piece(1, 2, 12, 3, "1"), .. Piece(2, 3, 0, -1, "null", start: true), .. Piece(3, 4, 0, -1, "null", start: true),
                "---", "PieceGroup0:", "id: 1", "piecesIds: 1, 2",
                "", "Player2:", "id: 3", "playing: True", "ai: True", "finished: False", "finishedAs: 0",
                .. Piece(0, 1, 0, -1, "null", start: true), .. Piece(1, 2, 0, -1, "null", start: true), .. Piece(2, 3, 0, -1, "null", start: true),
                .. Piece(3, 4, 30, 53, "null"),
                "",
            ]);
            Assert.Equal(expected, app.GameController.GetGameInformation());
        }
        finally
        {
            // The culture belongs to the thread and would otherwise leak into later tests, even
            // after a failed assertion.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void OutsideARunningGameOnlyTheHeadIsListed()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = new AppScope(app);
        // A variant number without a name must leave the line blank rather than raise an error.
        app.GameController.gameVariant = 7;
        Assert.Equal("gameType: Singleplayer\ngameVariant: \ngameState: Menu\ntimeSinceStartup: 0.00\nstartedSingleplayerGamesCount: 0\nstartedMultiplayerGamesCount: 0\n",
            app.GameController.GetGameInformation());
    }

    /// <summary>The play time counts only while the game runs, in the frames a headless run jumps over as in drawn ones.</summary>
    [Fact]
    public void ThePlayTimeCountsTheRunningSpellsOnlyWhetherFramesAreJumpedOrDrawn()
    {
        var app = PositionBuilder.Ludo().Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        var controller = app.GameController;
        app.Advance(30);
        // The next 10 seconds pass outside the Running state, so the total has to stay at 30.
        controller.gameState = GameController.GameState.Ended;
        app.Advance(10);
        Assert.Equal(30, controller.ElapsedTime, 3);

        controller.gameState = GameController.GameState.Running;
        // 60 ticks of 0.05 seconds are 3 seconds, which bring the total from 30 to 33.
        for (var i = 0; i < 60; i++)
        {
            app.Tick(0.05f);
        }

        Assert.Equal(33, controller.ElapsedTime, 3);
        // Starting anew sets the play time back to zero, so only the 2 seconds that follow count.
        controller.StartGame();
        app.Advance(2);
        Assert.Equal(2, controller.ElapsedTime, 3);
    }

    /// <summary>
    /// Hides the Piece method imported from Moves inside this class. It builds the eleven lines of
    /// one piece; the five flags after the group are False except startHouse, which a piece that
    /// has not entered sets to True.
    /// </summary>
    private static string[] Piece(int index, int id, int moved, int position, string group, bool start = false) =>
    [
        "---", "Piece" + index + ":", "id: " + id, "moved: " + moved, "position: " + position, "group: " + group,
        "startHouse: " + (start ? "True" : "False"), "finishHouse: False", "safeSquare: False", "castleSquare: False",
        "capturedOpponentPiece: False",
    ];
}
