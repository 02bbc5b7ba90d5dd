using System.Numerics;

namespace Kaudi.Engine.Input;

/// <summary>
/// Everything the player did in one frame. Positions are in pixels from the top left of the window;
/// <see cref="MouseDelta"/> is in pixels with y growing upwards, like the mouse axes of a game engine.
/// </summary>
public sealed class InputState
{
    public static InputState Empty { get; } = new();

    public List<Touch> Touches { get; } = [];

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public float Wheel { get; set; }

    /// <summary>The primary button went down in this frame.</summary>
    public bool MouseDown { get; set; }

    public bool MouseHeld { get; set; }

    public bool MouseUp { get; set; }

    public bool Shift { get; set; }

    public bool Control { get; set; }

    public string TypedText { get; set; } = "";

    public List<Key> KeysPressed { get; } = [];

    /// <summary>Set by the UI when the pointer went down on an element, so the board ignores it.</summary>
    public bool PointerOverUi { get; set; }

    public bool BackPressed => KeysPressed.Contains(Key.Escape);

    public bool IsPressed(Key key) => KeysPressed.Contains(key);

    /// <summary>A frame with the primary button going down and coming up at one point.</summary>
    public static InputState Click(Vector2 position) => new()
    {
        MousePosition = position,
        MouseDown = true,
        MouseHeld = true,
        MouseUp = true,
    };

    public static InputState Press(Key key)
    {
        var state = new InputState();
        state.KeysPressed.Add(key);
        return state;
    }
}
