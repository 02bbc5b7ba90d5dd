using Kaudi.Engine.Scene;

namespace Kaudi.Core.Ui;

/// <summary>The one palette and the type sizes every screen is drawn with.</summary>
public static class UiStyle
{
    public const float TITLE_SIZE = 84;
    public const float HEADING_SIZE = 56;
    public const float BUTTON_SIZE = 42;
    public const float BODY_SIZE = 38;
    public const float SMALL_SIZE = 30;
    public const float CORNER = 24;

    /// <summary>Full-screen backgrounds: a deep walnut brown.</summary>
    public static Color Screen => new(0.13f, 0.08f, 0.06f);

    /// <summary>Cards and dialogs standing on a screen or on the board.</summary>
    public static Color Card => new(0.25f, 0.15f, 0.1f, 0.95f);

    /// <summary>The main action of a screen: saffron.</summary>
    public static Color Primary => new(0.95f, 0.58f, 0.12f);

    /// <summary>Every other button: terracotta.</summary>
    public static Color Secondary => new(0.58f, 0.23f, 0.15f);

    /// <summary>The box of a toggle and the field of a text input.</summary>
    public static Color Field => new(0.99f, 0.96f, 0.9f);

    /// <summary>Light text on dark ground.</summary>
    public static Color Text => new(0.99f, 0.95f, 0.86f);

    /// <summary>Dark text on saffron and on fields.</summary>
    public static Color TextDark => new(0.2f, 0.09f, 0.04f);

    /// <summary>Behind a dialog: the screen dimmed.</summary>
    public static Color Dim => new(0, 0, 0, 0.6f);

    /// <summary>The check mark of a toggle the user may not change.</summary>
    public static Color LockedCheck => new(0.5f, 0.5f, 0.5f);
}
