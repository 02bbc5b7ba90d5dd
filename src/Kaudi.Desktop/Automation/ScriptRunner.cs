/*
 * Plays a parsed script against the running app. The host calls BeforeTick ahead of each tick and
 * AfterDraw once the frame is drawn. BeforeTick works through mCommands from mNext: a command that
 * finishes at once lets the loop go on in the same frame, while one that waits, or that needs a
 * tick or a drawn frame to take effect, returns the input for this frame. The first failure is
 * stored in Failure and stops all further commands, as does quit.
 */
using System.Globalization;
using System.Numerics;
using Kaudi.Core;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Input;
using Raylib_cs;

namespace Kaudi.Desktop.Automation;

/// <summary>
/// Carries out an automation script frame by frame: waits (for a time or until something happens
/// in the game), clicks on UI paths or board points, the pointer resting over an element, a tap on a
/// piece that may move, keys, typing, screenshots and dumps of the game information. A command that
/// cannot be carried out ends the run with the reason.
/// </summary>
internal sealed class ScriptRunner
{
    /// <summary>The game time of one frame a skip runs.</summary>
    private const float SKIP_FRAME = 1f / 30;

    private readonly KaudiApp mApp;
    private readonly LocalMatch? mMatch;
    private readonly IReadOnlyList<ScriptCommand> mCommands;
    /// <summary>
    /// Running totals of game events since construction. They are not reset; Happened compares them
    /// with a snapshot.
    /// </summary>
    private readonly Dictionary<string, int> mEvents = [];
    /// <summary>
    /// Index of the next command. A waiting command leaves it unchanged and so is run again on the
    /// next frame.
    /// </summary>
    private int mNext;
    /// <summary>
    /// Seconds the current wait or until has used; set back to 0 when it completes, ready for the
    /// next one.
    /// </summary>
    private double mWaited;
    /// <summary>
    /// While this is set, BeforeTick starts no command, so the picture shows the state the script
    /// had reached.
    /// </summary>
    private string? mPendingShot;
    /// <summary>
    /// Screen point where the pointer rests, applied again on each frame until a click or tap
    /// clears it.
    /// </summary>
    private Vector2? mHover;
    /// <summary>
    /// Event total when the current until or skip began; -1 means not yet taken, which no real
    /// total can be.
    /// </summary>
    private int mEventsAtStart = -1;

    public ScriptRunner(KaudiApp app, IReadOnlyList<ScriptCommand> commands, LocalMatch? match = null)
    {
        mApp = app;
        mMatch = match;
        mCommands = commands;
        var game = app.GameController;
        game.Captured += (_, _) => Count("capture");
        game.NoMove += (_, _) => Count("nomove");
        game.PlayerFinished += (_, _) => Count("finish");
    }

    /// <summary>Set when a command failed: the reason, with the script line.</summary>
    public string? Failure { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Runs the mCommands due before this frame's tick; the input to tick with (the real one unless a command replaces it).</summary>
    public InputState BeforeTick(InputState input, float frameTime)
    {
        if (mHover is { } resting)
        {
            input.MousePosition = resting;
        }

        while (mNext < mCommands.Count && Failure is null && !QuitRequested && mPendingShot is null)
        {
            var command = mCommands[mNext];
            switch (command.Verb)
            {
                case "until":
                    var until = command.Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (until.Length != 2 || !double.TryParse(until[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var limit) || limit < 0)
                    {
                        return Fail(command, "until wants an event (move, capture, nomove, finish, result, setup, conflict) and a number of seconds", input);
                    }

                    // The event is checked before the time, so one arriving on the last frame
                    // still counts. With a limit of 0 the command passes or fails on its first
                    // frame.
                    if (!Happened(until[0]))
                    {
                        mWaited += frameTime;
                        return mWaited < limit ? input : Fail(command, $"no {until[0]} within {limit} s", input);
                    }

                    mWaited = 0;
                    // Without this reset the next until would compare against the old snapshot and
                    // could pass on an event from before it began.
                    mEventsAtStart = -1;
                    mNext++;
                    break;
                case "skip":
                    var skip = command.Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // Relies on ScriptParser having checked that there are two parts and that the
                    // second is a number.
                    var most = double.Parse(skip[1], NumberStyles.Float, CultureInfo.InvariantCulture);
                    // All the skipped ticks run inside this one call, so the frame on screen
                    // stands still meanwhile.
                    if (!SkipUntil(skip[0], most))
                    {
                        return Fail(command, $"no {skip[0]} within {most} s", input);
                    }

                    mEventsAtStart = -1;
                    mNext++;
                    break;
                case "hover":
                    mNext++;
                    using (mApp.Enter())
                    {
                        if (mApp.Canvas.Find(command.Argument) is not { ActiveInHierarchy: true } element)
                        {
                            return Fail(command, "no element " + command.Argument + " on the screen", input);
                        }

                        mHover = mApp.Canvas.ScreenCenterOf(element);
                        input.MousePosition = mHover.Value;
                        // Reports a movement even when the real mouse is still; later frames
                        // repeat only the position.
                        input.MouseDelta = Vector2.One;
                    }

                    return input;
                case "tap":
                    mNext++;
                    return TapPiece(command, input);
                case "wait":
                    if (!double.TryParse(command.Argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
                    {
                        return Fail(command, "wait wants a number of seconds", input);
                    }

                    // This frame's time counts before the test: at 0.25 s a frame, a wait of 1
                    // ends on the fourth frame, and a wait of 0 ends at once.
                    mWaited += frameTime;
                    if (mWaited < seconds)
                    {
                        return input;
                    }

                    mWaited = 0;
                    mNext++;
                    break;
                case "click":
                    mNext++;
                    return Click(command, input);
                case "clickif":
                    mNext++;
                    using (mApp.Enter())
                    {
                        // Unlike click, a missing or hidden element is no failure; the script
                        // simply goes on.
                        if (mApp.Canvas.Find(command.Argument) is { ActiveInHierarchy: true })
                        {
                            return Click(command, input);
                        }
                    }

                    break;
                case "key":
                    mNext++;
                    if (!Enum.TryParse<Key>(command.Argument, true, out var key))
                    {
                        return Fail(command, "no key " + command.Argument, input);
                    }

                    // The key press replaces the real input for the whole frame, and returning
                    // here gives it a tick of its own before the next command.
                    return InputState.Press(key);
                case "type":
                    mNext++;
                    // The parser leaves this argument untrimmed, so trailing spaces are typed too.
                    return new InputState { TypedText = command.Argument };
                case "shot":
                    mNext++;
                    mPendingShot = command.Argument;
                    // Returns so that the frame is ticked and drawn before AfterDraw takes the
                    // picture.
                    return input;
                case "dump":
                    mNext++;
                    // Write has already recorded the failure, so there is no call to Fail here.
                    if (!Write(command, command.Argument, () => File.WriteAllText(command.Argument, mApp.GameController.GetGameInformation())))
                    {
                        return input;
                    }

                    break;
                case "quit":
                    mNext++;
                    QuitRequested = true;
                    return input;
                case "device":
                    mNext++;
                    if (Device(command) is { } problem)
                    {
                        return Fail(command, problem, input);
                    }

                    break;
            }
        }

        return input;
    }

    /// <summary>After the frame is drawn and before it is shown: takes a pending screenshot.</summary>
    public void AfterDraw()
    {
        if (mPendingShot is not { } path)
        {
            return;
        }

        // Cleared before writing, so a failed picture is not tried again on the next frame.
        mPendingShot = null;
        // BeforeTick moved past the shot command and then ran nothing more, so the command before
        // mNext is the one that asked for the picture.
        var command = mCommands[mNext - 1];
        Write(command, path, () =>
        {
            // Raylib collects draw calls in a batch; flushing it puts everything drawn so far into
            // the picture.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!saved)
            {
                // ExportImage reports failure by its return value; throwing an IOException lets
                // Write turn it into a script failure.
                throw new IOException("the picture could not be written");
            }
        });
    }

    /// <summary>"device N ACTION [ARGUMENT]": a device of the local match does something at once.</summary>
    private string? Device(ScriptCommand command)
    {
        if (mMatch is null)
        {
            return "device needs --local-match";
        }

        // Splitting into at most three parts keeps spaces inside the last one: "2 ACTION a b"
        // gives "2", "ACTION" and "a b".
        var parts = command.Argument.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        var device = int.Parse(parts[0], CultureInfo.InvariantCulture);
        return mMatch.Act(device, parts[1], parts.Length > 2 ? parts[2] : "");
    }

    private void Count(string name) => mEvents[name] = mEvents.GetValueOrDefault(name) + 1;

    /// <summary>Whether the event came since the until command began, or the game is in the state it names.</summary>
    private bool Happened(string name)
    {
        // The named cases ask about the state right now, so they can hold on the first check.
        // Other names are counted events and need a new one.
        var game = mApp.GameController;
        switch (name)
        {
            case "move":
                return game.IsLocalTurn && game.MoveEnabled && !game.IgnoreInput && game.CurrentPlayer.Pieces.Any(p => p.marked && !p.isAnimating);
            case "result":
                return mApp.GameUI.resultVisible;
            case "setup":
                return mApp.MultiplayerGameSetupUI.isVisible;
            case "conflict":
                return mApp.ConflictDialog.isVisible;
            default:
                var seen = mEvents.GetValueOrDefault(name);
                // The first check takes the snapshot and so returns false: with 3 captures so far,
                // the command waits for the fourth. A name that is never counted stays at 0 and
                // runs into the time limit.
                if (mEventsAtStart < 0)
                {
                    mEventsAtStart = seen;
                }

                return seen > mEventsAtStart;
        }
    }

    /// <summary>
    /// Plays on frame after frame without drawing them until the event comes or <paramref name="limit"/>
    /// seconds of game time have passed, so a long wait costs what the game's steps cost; whether it came.
    /// </summary>
    private bool SkipUntil(string name, double limit)
    {
        var idle = new InputState();
        // The first check comes before any tick, which takes the snapshot before the game moves
        // on. Each pass adds 1/30 s, so a limit of 1 allows about 30 ticks, all with idle input.
        for (var waited = 0.0; !Happened(name); waited += SKIP_FRAME)
        {
            if (waited >= limit)
            {
                return false;
            }

            mApp.Tick(SKIP_FRAME, idle);
        }

        return true;
    }

    /// <summary>A click on the first piece of the player to move that may move.</summary>
    private InputState TapPiece(ScriptCommand command, InputState input)
    {
        var game = mApp.GameController;
        if (command.Argument != "piece" || game.CurrentPlayer.Pieces.FirstOrDefault(p => p.marked) is not { } piece)
        {
            return Fail(command, "tap piece wants a piece that may move", input);
        }

        // Drops the resting pointer, which would otherwise be put back on the following frames.
        mHover = null;
        var camera = CoordinateConversion.Camera(mApp.MainCamera);
        // The piece's world position is projected to a screen point, so the tap passes through the
        // game's ordinary mouse handling.
        var screen = Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(piece.node.Position), camera, mApp.Screen.Width, mApp.Screen.Height);
        return InputState.Click(screen);
    }

    private InputState Click(ScriptCommand command, InputState input)
    {
        mHover = null;
        var parts = command.Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // "board 1 2" becomes a mouse click at the projected point (1, 2, 0). Anything else is
        // taken as a UI path and clicked directly on the canvas, leaving the frame's input
        // unchanged.
        if (parts.Length == 3 && parts[0] == "board")
        {
            if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            {
                return Fail(command, "click board wants two numbers", input);
            }

            var camera = CoordinateConversion.Camera(mApp.MainCamera);
            var screen = Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(new Vector3(x, y, 0)), camera, mApp.Screen.Width, mApp.Screen.Height);
            return InputState.Click(screen);
        }

        // clickif calls this method with its own scope still open, so Enter must allow nesting.
        using var scope = mApp.Enter();
        var problem = mApp.Canvas.TryClick(command.Argument);
        return problem is null ? input : Fail(command, problem, input);
    }

    private bool Write(ScriptCommand command, string path, Action write)
    {
        try
        {
            // Missing folders are created first, so a script can write into a new directory. Only
            // I/O and access errors become script failures; other exceptions pass through.
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }

            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The returned input is not needed here; the call serves to set Failure.
            Fail(command, $"cannot write {path}: {e.Message}", InputState.Empty);
            return false;
        }
    }

    /// <summary>
    /// Hands the input back so that callers can record the reason and end the frame in one return
    /// statement.
    /// </summary>
    private InputState Fail(ScriptCommand command, string reason, InputState input)
    {
        Failure = $"script line {command.Line} ({command.Verb} {command.Argument}): {reason}";
        return input;
    }
}
