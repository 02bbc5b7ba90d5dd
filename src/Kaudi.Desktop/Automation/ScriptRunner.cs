using System.Globalization;
using System.Numerics;
using Kaudi.Core;
using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Input;
using Raylib_cs;

namespace Kaudi.Desktop.Automation;

/// <summary>
/// Carries out an automation script frame by frame: waits, clicks on UI paths or board points, keys,
/// typing, screenshots and dumps of the game information. A command that cannot be carried out
/// ends the run with the reason.
/// </summary>
internal sealed class ScriptRunner(KaudiApp app, IReadOnlyList<ScriptCommand> commands)
{
    private int mNext;
    private double mWaited;
    private string? mPendingShot;

    /// <summary>Set when a command failed: the reason, with the script line.</summary>
    public string? Failure { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Runs the commands due before this frame's tick; the input to tick with (the real one unless a command replaces it).</summary>
    public InputState BeforeTick(InputState input, float frameTime)
    {
        while (mNext < commands.Count && Failure is null && !QuitRequested && mPendingShot is null)
        {
            var command = commands[mNext];
            switch (command.Verb)
            {
                case "wait":
                    if (!double.TryParse(command.Argument, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0)
                    {
                        return Fail(command, "wait wants a number of seconds", input);
                    }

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
                case "key":
                    mNext++;
                    if (!Enum.TryParse<Key>(command.Argument, true, out var key))
                    {
                        return Fail(command, "no key " + command.Argument, input);
                    }

                    return InputState.Press(key);
                case "type":
                    mNext++;
                    return new InputState { TypedText = command.Argument };
                case "shot":
                    mNext++;
                    mPendingShot = command.Argument;
                    return input;
                case "dump":
                    mNext++;
                    if (!Write(command, command.Argument, () => File.WriteAllText(command.Argument, app.GameController.GetGameInformation())))
                    {
                        return input;
                    }

                    break;
                case "quit":
                    mNext++;
                    QuitRequested = true;
                    return input;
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

        mPendingShot = null;
        var command = commands[mNext - 1];
        Write(command, path, () =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var saved = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!saved)
            {
                throw new IOException("the picture could not be written");
            }
        });
    }

    private InputState Click(ScriptCommand command, InputState input)
    {
        var parts = command.Argument.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 3 && parts[0] == "board")
        {
            if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            {
                return Fail(command, "click board wants two numbers", input);
            }

            var camera = CoordinateConversion.Camera(app.MainCamera);
            var screen = Raylib.GetWorldToScreenEx(CoordinateConversion.ToRaylib(new Vector3(x, y, 0)), camera, app.Screen.Width, app.Screen.Height);
            return InputState.Click(screen);
        }

        using var scope = app.Enter();
        var problem = app.Canvas.TryClick(command.Argument);
        return problem is null ? input : Fail(command, problem, input);
    }

    private bool Write(ScriptCommand command, string path, Action write)
    {
        try
        {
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
            Fail(command, $"cannot write {path}: {e.Message}", InputState.Empty);
            return false;
        }
    }

    private InputState Fail(ScriptCommand command, string reason, InputState input)
    {
        Failure = $"script line {command.Line} ({command.Verb} {command.Argument}): {reason}";
        return input;
    }
}
