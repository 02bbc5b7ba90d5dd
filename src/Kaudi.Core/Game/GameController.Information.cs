/*
 * Writes the state of the game as plain text, one "label: value" pair per line, with "---" or
 * blank lines between blocks. GetGameInformation creates the one StringBuilder and passes it down
 * to the Append helpers, so the order of their calls is the order of the text. Numbers go through
 * Int and Real to read the same under every device culture, while flags and enums print as their
 * names. What appears depends on the game: a game that isn't running gives a short header, and
 * custom rules, dice kinds and piece groups add lines only where they apply.
 */
using System.Globalization;
using System.Text;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Game;

/// <summary>The game snapshot sent with error reports.</summary>
public sealed partial class GameController
{
    /// <summary>
    /// Returns the header alone unless a game is running; otherwise adds the counts, settings, turn
    /// state, dice and then each playing seat.
    /// </summary>
    public string GetGameInformation()
    {
        var text = new StringBuilder();
        Line(text, "gameType: " + gameType);
        // A variant number without a name in the enum leaves the value empty, where ToString alone
        // would print the bare number.
        Line(text, "gameVariant: " + (Enum.IsDefined((GameVariant)gameVariant) ? ((GameVariant)gameVariant).ToString() : ""));
        Line(text, "gameState: " + gameState);
        Line(text, "timeSinceStartup: " + Real((float)mApp.Clock.realtimeSinceStartup));
        Line(text, "startedSingleplayerGamesCount: " + Int(mStartedSingleplayerGamesCount));
        Line(text, "startedMultiplayerGamesCount: " + Int(mStartedMultiplayerGamesCount));
        // An ended game stops here too, since PlayerWon sets the state to Ended once all but one
        // active player have finished.
        if (gameState != GameState.Running)
        {
            return text.ToString();
        }

        Line(text, "---");
        Line(text, "activePlayersCount: " + Int(ActivePlayersCount));
        Line(text, "playingPlayersCount: " + Int(PlayingPlayersCount));
        Line(text, "activeHumansCount: " + Int(ActiveHumansCount));
        Line(text, "finishedPlayersCount: " + Int(Turn.FinishedCount));
        Line(text, "---");
        Line(text, "elapsedTime: " + Real(ElapsedTime));
        Line(text, "gameLoaded: " + mGameLoaded);
        Line(text, "sound: " + mSound);
        Line(text, "pieceType: " + pieceType);
        Line(text, "fastAnimations: " + fastAnimations);
        Line(text, "fastAIAnimations: " + fastAIAnimations);
        Line(text, "ignoreInput: " + IgnoreInput);
        if (gameVariant == GAME_VARIANT_CUSTOM_GAME)
        {
            AppendCustomOptions(text);
        }

        Line(text, "---");
        // Several labels in this block differ from the members they show: diceThrowAttempt, for
        // one, is Turn.GraceAttempts.
        Line(text, "diceAnotherTurn: " + Turn.DiceBonus);
        Line(text, "diceAnotherTurnInRow: " + Int(Turn.DiceBonusInRow));
        Line(text, "diceThrowAttempt: " + Int(Turn.GraceAttempts));
        Line(text, "pieceCaptureAnotherTurn: " + Turn.CaptureBonus);
        Line(text, "throwEnabled: " + ThrowEnabled);
        Line(text, "aiThrowEnabled: " + AIThrowEnabled);
        Line(text, "moveEnabled: " + MoveEnabled);
        Line(text, "aiMoveEnabled: " + AIMoveEnabled);
        Line(text, "currentPlayerId: " + Int(CurrentPlayerId));
        Line(text, "");
        AppendDice(text);
        for (var k = 0; k < Players.Count; k++)
        {
            // The heading uses the list index, one less than the seat's id, and seats not playing
            // leave gaps: with seats 1 and 3 playing, the headings are Player0 and Player2.
            if (Players[k].isPlaying)
            {
                AppendPlayer(text, k, Players[k]);
            }
        }

        return text.ToString();
    }

    private void AppendCustomOptions(StringBuilder text)
    {
        Line(text, "---");
        Line(text, "boardType: " + Int(mApp.Board.currentBoardType));
        Line(text, "movementDirection: " + movementDirection);
        Line(text, "maxPiecesOnField: " + Int(maxPiecesOnField));
        Line(text, "castleFieldsEnabled: " + castleFieldsEnabled);
        Line(text, "pieceNeedsCaptureToGoHome: " + pieceNeedsCaptureToGoHome);
        Line(text, "pieceCanGoMultipleTimes: " + pieceCanGoMultipleTimes);
        Line(text, "pieceCaptureBonusTurn: " + pieceCaptureBonusTurn);
        Line(text, "diceThrowBonusTurn: " + diceThrowBonusTurn);
        Line(text, "teamPlay: " + teamPlay);
        Line(text, "allPiecesNeedsToBeOutOfHome: " + allPiecesNeedsToBeOutOfHome);
        Line(text, "groupMoveOnlyWithDoublet: " + groupMoveOnlyWithDoublet);
        Line(text, "canPassTurn: " + canPassTurn);
        Line(text, "pieceGroupBlocksWay: " + pieceGroupBlocksWay);
        Line(text, "piecesStartsOutsideHome: " + piecesStartsOutsideHome);
        Line(text, "pieceEnterOnlyWithGrace: " + pieceEnterOnlyWithGrace);
        Line(text, "firstPieceEnterWithAnyThrow: " + firstPieceEnterWithAnyThrow);
        Line(text, "diceType: " + Dice.diceType);
        if (Dice.diceType == DiceController.DiceType.LongDice)
        {
            Line(text, "longDiceType: " + Int(Dice.longDiceType));
        }

        Line(text, "numberOfDice: " + Int(Dice.numberOfDice));
    }

    private void AppendDice(StringBuilder text)
    {
        bool[] used = [Dice.dice1Used, Dice.dice2Used, Dice.dice3Used];
        for (var n = 1; n <= Dice.numberOfDice; n++)
        {
            // The separator goes between dice only, so three dice get two.
            if (n > 1)
            {
                Line(text, "---");
            }

            // A cowrie has one line with the side it shows; the continue passes over points and
            // used, which are written for the other dice kinds.
            if (Dice.diceType == DiceController.DiceType.Cowries)
            {
                Line(text, "Cowrie" + Int(n) + " - facingUp: " + Dice.cowries.cowrieFacingUp[n - 1]);
                continue;
            }

            Line(text, "Dice" + Int(n) + ":");
            Line(text, "points: " + Int(n switch
            {
                1 => Dice.dice1Points,
                2 => Dice.dice2Points,
                _ => Dice.dice3Points,
            }));
            // Keeps n - 1 inside the three flags of the array above.
            if (n <= 3)
            {
                Line(text, "used: " + used[n - 1]);
            }
        }
    }

    private void AppendPlayer(StringBuilder text, int index, Player player)
    {
        Line(text, "");
        Line(text, "Player" + Int(index) + ":");
        Line(text, "id: " + Int(player.id));
        Line(text, "playing: " + player.isPlaying);
        Line(text, "ai: " + player.isAI);
        Line(text, "finished: " + player.hasFinished);
        Line(text, "finishedAs: " + Int(player.finishedAs));
        for (var j = 0; j < player.pieces.Length; j++)
        {
            // An empty slot is skipped but still counted, so the number in a Piece heading is the
            // slot's index.
            if (player.pieces[j] is not { } piece)
            {
                continue;
            }

            Line(text, "---");
            Line(text, "Piece" + Int(j) + ":");
            Line(text, "id: " + Int(piece.id));
            Line(text, "moved: " + Int(piece.moved));
            Line(text, "position: " + Int(piece.position));
            // No group is written as "null", whereas StateHash mixes in 0 for it.
            Line(text, "group: " + (piece.group is null ? "null" : Int(piece.group.id)));
            Line(text, "startHouse: " + piece.inStartHouse);
            Line(text, "finishHouse: " + piece.inFinishHouse);
            Line(text, "safeSquare: " + piece.inSafeSquare);
            Line(text, "castleSquare: " + piece.inCastleSquare);
            Line(text, "capturedOpponentPiece: " + piece.capturedOpponentPiece);
        }

        // With at most one piece to a field the groups are left out.
        if (maxPiecesOnField <= 1)
        {
            return;
        }

        for (var g = 0; g < player.piecesGroups.Length; g++)
        {
            var group = player.piecesGroups[g];
            if (group.piecesCount == 0)
            {
                continue;
            }

            Line(text, "---");
            Line(text, "PieceGroup" + Int(g) + ":");
            Line(text, "id: " + Int(group.id));
            // A group of pieces 1 and 3 gives "piecesIds: 1, 3".
            Line(text, "piecesIds: " + string.Join(", ", group.pieces.Select(p => Int(p.id))));
        }
    }

    /// <summary>
    /// Appends '\n' itself because AppendLine would use the platform's own line ending.
    /// </summary>
    private static void Line(StringBuilder text, string line) => text.Append(line).Append('\n');

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two decimals with a point, so 12.5 gives "12.50" even where the culture writes a comma.
    /// </summary>
    private static string Real(float value) => value.ToString("F2", CultureInfo.InvariantCulture);
}
