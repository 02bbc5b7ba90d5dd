using Kaudi.Core.Game;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Replays;

/// <summary>
/// Plays a game's log back through the real turn cycle: the game is set up from the start line (variant,
/// board, rules, dice, seats, every seat played from the log), then each throw, move and pass of the log
/// is made through the controller's own entry points once the game waits for it. Going back sets the
/// game up again and makes the earlier steps once more.
/// </summary>
public sealed class ReplayPlayer(KaudiApp app, GameLog log)
{
    private bool mSetUp;

    public GameLog Log { get; } = log;

    /// <summary>The number of the log's steps made so far.</summary>
    public int Step { get; private set; }

    public int StepCount => Log.Events.Count;

    public bool AtEnd => Step >= StepCount;

    /// <summary>Why the replay stopped before the log's end: a step the game refused; null while it plays.</summary>
    public string? Failure { get; private set; }

    /// <summary>Why a log's game cannot be set up at all; null when it can.</summary>
    public static string? Problem(GameLog log)
    {
        var start = log.Start;
        var seats = start.Variant == GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS || start.BoardType == Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS
            ? Board.MAX_SEATS
            : 4;
        return start switch
        {
            { Variant: < GameController.GAME_VARIANT_CUSTOM_GAME or > GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS } => "its variant is unknown",
            { BoardType: < Board.BOARD_TYPE_CHAUPAR or > Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS } => "its board is unknown",
            { DiceType: < 0 or > 2 } or { LongDiceModel: < 0 or > 1 } => "its dice are unknown",
            { DiceType: 2, NumberOfDice: < 5 or > 7 } or { DiceType: 0, NumberOfDice: < 2 or > 3 } or { DiceType: 1, NumberOfDice: < 1 or > 3 } => "its number of dice does not fit its dice",
            _ when start.Players.Length < 2 || start.Players.Distinct().Count() != start.Players.Length || start.Players.Any(id => id < 1 || id > seats) => "its seats do not fit its board",
            _ => null,
        };
    }

    /// <summary>Sets the game of the log up, before its first step: the first time from the start line, then as a rematch on the same board.</summary>
    public void Restart()
    {
        var start = Log.Start;
        var game = app.GameController;
        if (!mSetUp || !game.isReplay)
        {
            game.gameType = GameController.GameType.Singleplayer;
            var seats = start.Players.Select(id => new SeatDescription(id, false, "P" + id.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
            game.SetUpGame(new GameDescription(start.Variant, seats) { BoardType = start.BoardType });
            ApplyRules(start);
            game.BeginReplay();
            mSetUp = true;
        }
        else
        {
            app.Fireworks.StopFirework();
            game.Init();
            app.GameUI.HideResult();
        }

        game.StartGame();

        // Taps and keys on the board would make moves of their own.
        game.InputLock.Take(this);
        Step = 0;
        Failure = null;
    }

    /// <summary>Whether the game waits for the next step of the log now.</summary>
    public bool NextIsReady
    {
        get
        {
            if (AtEnd || Failure is not null)
            {
                return false;
            }

            var game = app.GameController;
            var next = Log.Events[Step];
            if (game.gameState != GameController.GameState.Running || game.CurrentPlayerId != next.PlayerId || app.Sequencer.HasRunning(game))
            {
                return false;
            }

            return next.Kind switch
            {
                GameLogEvent.EventKind.Throw => game.Turn.Phase == Game.Turns.TurnPhase.AwaitingThrow && app.DiceController.ready,
                _ => game.Turn.Phase == Game.Turns.TurnPhase.AwaitingMove,
            };
        }
    }

    /// <summary>Makes the next step when the game waits for it; false when it does not (yet).</summary>
    public bool TryStep()
    {
        if (!NextIsReady)
        {
            return false;
        }

        var next = Log.Events[Step];
        var game = app.GameController;
        Step++;
        switch (next.Kind)
        {
            case GameLogEvent.EventKind.Throw:
                game.ThrowDice(() => SetDice(next));
                break;
            case GameLogEvent.EventKind.Move:
                if (next.PieceId is < 1 or > 4 || !game.MakeMove(new Move(next.PlayerId, next.PieceId, next.Group, (MoveType)next.MoveType)))
                {
                    Failure = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"step {Step} (line {next.Line}): the game refuses this move");
                }

                break;
            case GameLogEvent.EventKind.Pass:
                game.PassTurn();
                break;
        }

        return true;
    }

    private void SetDice(GameLogEvent thrown)
    {
        var dice = app.DiceController;
        if (dice.diceType == DiceController.DiceType.Cowries)
        {
            dice.SetPoints(thrown.Cowries);
            return;
        }

        switch (thrown.Dice.Length)
        {
            case 3:
                dice.SetPoints(thrown.Dice[0], thrown.Dice[1], thrown.Dice[2]);
                break;
            case 2:
                dice.SetPoints(thrown.Dice[0], thrown.Dice[1]);
                break;
            default:
                dice.SetPoints(thrown.Dice[0]);
                break;
        }
    }

    private void ApplyRules(GameLogStart start)
    {
        var game = app.GameController;
        var dice = app.DiceController;
        dice.diceType = (DiceController.DiceType)start.DiceType;
        dice.numberOfDice = start.NumberOfDice;
        dice.longDiceType = start.LongDiceModel;
        int Option(string name, int fallback) => start.Options.TryGetValue(name, out var value) ? value : fallback;
        bool Flag(string name, bool fallback) => Option(name, fallback ? 1 : 0) != 0;
        game.movementDirection = Option("movementDirection", (int)game.movementDirection) == 1
            ? GameController.MovementDirection.Anticlockwise
            : GameController.MovementDirection.Clockwise;
        game.maxPiecesOnField = Option("maxPiecesOnField", game.maxPiecesOnField);
        game.castleFieldsEnabled = Flag("castleFieldsEnabled", game.castleFieldsEnabled);
        game.pieceNeedsCaptureToGoHome = Flag("pieceNeedsCaptureToGoHome", game.pieceNeedsCaptureToGoHome);
        game.pieceCanGoMultipleTimes = Flag("pieceCanGoMultipleTimes", game.pieceCanGoMultipleTimes);
        game.pieceCaptureBonusTurn = Flag("pieceCaptureBonusTurn", game.pieceCaptureBonusTurn);
        game.diceThrowBonusTurn = Flag("diceThrowBonusTurn", game.diceThrowBonusTurn);
        game.teamPlay = Flag("teamPlay", game.teamPlay);
        game.allPiecesNeedsToBeOutOfHome = Flag("allPiecesNeedsToBeOutOfHome", game.allPiecesNeedsToBeOutOfHome);
        game.groupMoveOnlyWithDoublet = Flag("groupMoveOnlyWithDoublet", game.groupMoveOnlyWithDoublet);
        game.canPassTurn = Flag("canPassTurn", game.canPassTurn);
        game.pieceGroupBlocksWay = Flag("pieceGroupBlocksWay", game.pieceGroupBlocksWay);
        game.piecesStartsOutsideHome = Flag("piecesStartsOutsideHome", game.piecesStartsOutsideHome);
        game.pieceEnterOnlyWithGrace = Flag("pieceEnterOnlyWithGrace", game.pieceEnterOnlyWithGrace);
        game.firstPieceEnterWithAnyThrow = Flag("firstPieceEnterWithAnyThrow", game.firstPieceEnterWithAnyThrow);
    }
}
