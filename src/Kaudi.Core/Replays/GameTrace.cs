/*
 * Listens to the game's events and writes them as lines that GameLogReader can read. The
 * constructor writes the start line, then errors reported earlier, then subscribes. A move spans
 * several events: MoveStarting takes a snapshot of the player's pieces, captures and finishes
 * raised meanwhile are held back, and MoveMade writes the move and then the held lines. The owner
 * calls WriteEnd when the game is over, then disposes the trace and after it the writer, which
 * this class does not close.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;

namespace Kaudi.Core.Replays;

/// <summary>
/// Traces one game from its events: the start, every throw, move, capture, pass, finish and error
/// report, and the end. Captures and a finish that a move brings are written after that move.
/// Disposing it stops the listening, so the app can go on to another game.
/// </summary>
public sealed class GameTrace : IDisposable
{
    private readonly KaudiApp mApp;
    private readonly TraceWriter mWriter;
    /// <summary>
    /// Each piece's moved value as the current move began; piece id 1 is at index 0, so the code
    /// relies on ids 1 to 4.
    /// </summary>
    private readonly int[] mMovedBefore = new int[4];
    private readonly List<Action> mAfterMove = [];
    /// <summary>
    /// Null outside a move; Defer uses it to choose between writing and holding back.
    /// </summary>
    private Piece? mMoving;

    /// <param name="app">The app whose game is traced.</param>
    /// <param name="writer">Where the lines go.</param>
    /// <param name="gameNumber">The number the start line gives the game.</param>
    /// <param name="writeStart">False when the trace goes on with a log that has its start line already (a resumed game).</param>
    public GameTrace(KaudiApp app, TraceWriter writer, int gameNumber, bool writeStart = true)
    {
        mApp = app;
        mWriter = writer;
        if (writeStart)
        {
            WriteStart(gameNumber);
        }

        // Errors from before the trace existed go in now, after the start line, because the reader
        // refuses any line ahead of it.
        foreach (var report in app.Errors)
        {
            OnError(report);
        }

        var controller = app.GameController;
        controller.Thrown += OnThrown;
        controller.MoveStarting += OnMoveStarting;
        controller.MoveMade += OnMoveMade;
        controller.Captured += OnCaptured;
        controller.PlayerFinished += OnPlayerFinished;
        controller.Passed += OnPassed;
        app.ErrorReported += OnError;
    }

    /// <summary>
    /// Must undo each subscription of the constructor: one left over would keep this trace alive
    /// and send the next game's events to a writer that may be closed already.
    /// </summary>
    public void Dispose()
    {
        var controller = mApp.GameController;
        controller.Thrown -= OnThrown;
        controller.MoveStarting -= OnMoveStarting;
        controller.MoveMade -= OnMoveMade;
        controller.Captured -= OnCaptured;
        controller.PlayerFinished -= OnPlayerFinished;
        controller.Passed -= OnPassed;
        mApp.ErrorReported -= OnError;
    }

    /// <summary>
    /// Closes the game for GameLogReader; without this line the log reads as unfinished, with a
    /// null ranking. The ids go out in the order given, so the caller must have sorted them by
    /// place.
    /// </summary>
    public void WriteEnd(IReadOnlyList<int> ranking)
    {
        var json = mWriter.BeginLine("end");
        json.WriteStartArray("ranking");
        foreach (var id in ranking)
        {
            json.WriteNumberValue(id);
        }

        json.WriteEndArray();
        mWriter.EndLine();
    }

    /// <summary>
    /// Reads the live state, so the game, board and dice stream must be set up before the trace is
    /// created. Enums are cast to int because the reader takes only whole numbers and flags as
    /// options.
    /// </summary>
    private void WriteStart(int gameNumber)
    {
        var controller = mApp.GameController;
        var dice = mApp.DiceController;
        var json = mWriter.BeginLine("start");
        json.WriteNumber("game", gameNumber);
        json.WriteNumber("variant", controller.gameVariant);
        json.WriteNumber("boardType", mApp.Board.currentBoardType);
        json.WriteNumber("diceType", (int)dice.diceType);
        json.WriteNumber("numberOfDice", dice.numberOfDice);
        json.WriteStartObject("options");
        json.WriteNumber("movementDirection", (int)controller.movementDirection);
        json.WriteNumber("maxPiecesOnField", controller.maxPiecesOnField);
        json.WriteBoolean("castleFieldsEnabled", controller.castleFieldsEnabled);
        json.WriteBoolean("pieceNeedsCaptureToGoHome", controller.pieceNeedsCaptureToGoHome);
        json.WriteBoolean("pieceCanGoMultipleTimes", controller.pieceCanGoMultipleTimes);
        json.WriteBoolean("pieceCaptureBonusTurn", controller.pieceCaptureBonusTurn);
        json.WriteBoolean("diceThrowBonusTurn", controller.diceThrowBonusTurn);
        json.WriteBoolean("teamPlay", controller.teamPlay);
        json.WriteBoolean("allPiecesNeedsToBeOutOfHome", controller.allPiecesNeedsToBeOutOfHome);
        json.WriteBoolean("groupMoveOnlyWithDoublet", controller.groupMoveOnlyWithDoublet);
        json.WriteBoolean("canPassTurn", controller.canPassTurn);
        json.WriteBoolean("pieceGroupBlocksWay", controller.pieceGroupBlocksWay);
        json.WriteBoolean("piecesStartsOutsideHome", controller.piecesStartsOutsideHome);
        json.WriteBoolean("pieceEnterOnlyWithGrace", controller.pieceEnterOnlyWithGrace);
        json.WriteBoolean("firstPieceEnterWithAnyThrow", controller.firstPieceEnterWithAnyThrow);
        json.WriteEndObject();
        json.WriteStartArray("players");
        foreach (var player in controller.Players)
        {
            if (player.isPlaying)
            {
                json.WriteNumberValue(player.id);
            }
        }

        json.WriteEndArray();
        json.WriteNumber("longDiceModel", dice.longDiceType);
        json.WriteString("seed", dice.Stream.SeedText);
        json.WriteString("salt", dice.Stream.Salt);
        // GameLogKeeper compares this with the current dice stream before it goes on with a saved
        // log.
        json.WriteString("commitment", dice.Stream.Commitment);
        WriteBoard(json);
        mWriter.EndLine();
    }

    /// <summary>The board's track: fields, each seat's start field and the field it turns home from, and the castle fields.</summary>
    private void WriteBoard(System.Text.Json.Utf8JsonWriter json)
    {
        var board = mApp.Board;
        json.WriteStartObject("board");
        json.WriteNumber("fields", board.fieldsCount);
        json.WriteNumber("safeFields", board.safeFieldsCount);
        json.WriteNumber("finishFields", board.finishFieldsCount);
        json.WriteNumber("movesToSafeField", board.movesToSafeField);
        json.WriteNumber("movesToFinishField", board.movesToFinishField);
        json.WriteStartArray("seats");
        foreach (var player in board.players)
        {
            json.WriteStartObject();
            json.WriteNumber("p", player.id);
            json.WriteNumber("startField", player.firstFieldNumber);
            json.WriteNumber("entryField", player.entryFieldNumber);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        json.WriteStartArray("castleFields");
        // A board without a template gets an empty list, so the property is present either way.
        foreach (var field in board.template?.config.castleFields ?? [])
        {
            json.WriteNumberValue(field);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// The event names no player, so the throw goes to whoever is current when it is raised. The
    /// reader takes p, dice and cowries and passes over points, grace and anotherTurn.
    /// </summary>
    private void OnThrown()
    {
        var dice = mApp.DiceController;
        var json = mWriter.BeginLine("throw");
        json.WriteNumber("p", mApp.GameController.CurrentPlayerId);
        json.WriteStartArray("dice");
        foreach (var points in dice.dicePoints)
        {
            json.WriteNumberValue(points);
        }

        json.WriteEndArray();
        if (dice.diceType == DiceController.DiceType.Cowries)
        {
            json.WriteStartArray("cowries");
            for (var i = 0; i < dice.numberOfDice; i++)
            {
                json.WriteBooleanValue(dice.cowries.cowrieFacingUp[i]);
            }

            json.WriteEndArray();
        }

        json.WriteNumber("points", dice.points);
        json.WriteBoolean("grace", dice.grace);
        json.WriteBoolean("anotherTurn", dice.anotherTurn);
        mWriter.EndLine();
    }

    /// <summary>
    /// Has to run before the pieces move, since the old moved values are the base for distance,
    /// from and to. Held lines of an earlier move that was never reported as made are discarded.
    /// </summary>
    private void OnMoveStarting(Piece piece, bool group, int type)
    {
        mMoving = piece;
        mAfterMove.Clear();
        var player = mApp.GameController.GetPlayer(piece.playerId);
        for (var i = 0; i < mMovedBefore.Length; i++)
        {
            mMovedBefore[i] = player.GetPiece(i + 1).moved;
        }
    }

    /// <summary>
    /// Compares the player's pieces with the snapshot. If pieces 1 and 2 go together from 3 to 7
    /// and piece 1 is the one reported, distance is 7 - 3 = 4 and the moved list has two entries,
    /// each from 3 to 7. Unchanged pieces are left out.
    /// </summary>
    private void OnMoveMade(Piece piece, bool group, int type)
    {
        var player = mApp.GameController.GetPlayer(piece.playerId);
        var json = mWriter.BeginLine("move");
        json.WriteNumber("p", piece.playerId);
        json.WriteNumber("piece", piece.id);
        json.WriteBoolean("group", group);
        json.WriteNumber("type", type);
        json.WriteNumber("distance", piece.moved - mMovedBefore[piece.id - 1]);
        json.WriteStartArray("moved");
        for (var i = 0; i < mMovedBefore.Length; i++)
        {
            var moved = player.GetPiece(i + 1).moved;
            if (moved != mMovedBefore[i])
            {
                json.WriteStartObject();
                json.WriteNumber("piece", i + 1);
                json.WriteNumber("from", mMovedBefore[i]);
                json.WriteNumber("to", moved);
                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
        json.WriteNumber("position", piece.position);
        mWriter.EndLine();
        // The held lines write straight to the shared writer, so they must wait until EndLine has
        // closed the move's line.
        foreach (var line in mAfterMove)
        {
            line();
        }

        mAfterMove.Clear();
        mMoving = null;
    }

    private void OnCaptured(int capturingPlayerId, Piece captured)
    {
        // Read now and not inside the deferred line, so each capture keeps the position the moving
        // piece had when it was raised, even if the piece goes on before the line is written. It
        // is -1 when no move is in progress.
        var position = mMoving?.position ?? -1;
        Defer(() =>
        {
            var json = mWriter.BeginLine("capture");
            json.WriteNumber("by", capturingPlayerId);
            json.WriteNumber("p", captured.playerId);
            json.WriteNumber("piece", captured.id);
            json.WriteNumber("position", position);
            mWriter.EndLine();
        });
    }

    private void OnPlayerFinished(Player player, int place)
    {
        var id = player.id;
        Defer(() =>
        {
            var json = mWriter.BeginLine("finish");
            json.WriteNumber("p", id);
            json.WriteNumber("place", place);
            mWriter.EndLine();
        });
    }

    /// <summary>
    /// Like a throw, a pass is credited to the current player, so the event has to come before the
    /// turn changes.
    /// </summary>
    private void OnPassed()
    {
        var json = mWriter.BeginLine("pass");
        json.WriteNumber("p", mApp.GameController.CurrentPlayerId);
        mWriter.EndLine();
    }

    /// <summary>
    /// Not deferred: an error raised in mid-move stands before that move's line. The reader skips
    /// error lines, so this does not disturb a replay.
    /// </summary>
    private void OnError(ErrorReport report)
    {
        var json = mWriter.BeginLine("error");
        json.WriteString("script", report.Script);
        json.WriteString("method", report.Method);
        json.WriteString("message", report.Message);
        mWriter.EndLine();
    }

    /// <summary>Holds a line back until the move in progress is written; writes it now otherwise.</summary>
    private void Defer(Action line)
    {
        if (mMoving is null)
        {
            line();
        }
        else
        {
            // Order is kept: a move that raises a capture and then a finish gives the lines move,
            // capture, finish.
            mAfterMove.Add(line);
        }
    }
}
