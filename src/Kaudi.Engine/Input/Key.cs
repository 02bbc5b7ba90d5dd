namespace Kaudi.Engine.Input;

/// <summary>Keys the game reacts to.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F11,
    A,
    C,
    V,
    X,
}
