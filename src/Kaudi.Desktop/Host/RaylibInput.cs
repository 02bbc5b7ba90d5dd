/*
 * Turns Raylib's polled mouse and keyboard state into one InputState per frame, with key presses
 * translated through a table and typed characters gathered as text. Reading empties Raylib's
 * character queue, so a second call in the same frame would miss the text.
 */
using System.Numerics;
using System.Text;
using Kaudi.Engine.Input;
using Raylib_cs;

namespace Kaudi.Desktop.Host;

/// <summary>Reads one frame of mouse and keyboard from Raylib; a desktop has no touches.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Both Enter keys map to the same game key. Repeats marks the keys that fire again while held,
    /// such as Backspace and the arrows.
    /// </summary>
    private static readonly (KeyboardKey From, Key To, bool Repeats)[] KEYS =
    [
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.F11, Key.F11, false),
        (KeyboardKey.A, Key.A, false),
        (KeyboardKey.C, Key.C, false),
        (KeyboardKey.V, Key.V, false),
        (KeyboardKey.X, Key.X, false),
    ];

    public static InputState Read()
    {
        // Raylib's y grows downwards, so the delta is flipped: a move up by 5 pixels arrives as -5
        // and is passed on as +5. The position is not flipped.
        var delta = Raylib.GetMouseDelta();
        var input = new InputState
        {
            MousePosition = Raylib.GetMousePosition(),
            MouseDelta = new Vector2(delta.X, -delta.Y),
            Wheel = Raylib.GetMouseWheelMove(),
            MouseDown = Raylib.IsMouseButtonPressed(MouseButton.Left),
            MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            MouseUp = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
            Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl),
        };
        foreach (var (from, to, repeats) in KEYS)
        {
            if (Raylib.IsKeyPressed(from) || (repeats && Raylib.IsKeyPressedRepeat(from)))
            {
                input.KeysPressed.Add(to);
            }
        }

        var typed = new StringBuilder();
        // GetCharPressed returns 0 once the queue is empty, so several characters typed within one
        // frame are kept in order.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Characters are still taken from the queue while Control is held, but dropped, so a
            // shortcut leaves no letter behind. The validity check matters because the Rune
            // constructor throws on surrogate values.
            if (!input.Control && Rune.IsValid(c))
            {
                typed.Append(new Rune(c).ToString());
            }
        }

        input.TypedText = typed.ToString();
        return input;
    }
}
