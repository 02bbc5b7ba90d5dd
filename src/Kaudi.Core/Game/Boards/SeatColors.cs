using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game.Boards;

/// <summary>The default seat colours the boards hand out.</summary>
internal static class SeatColors
{
    public static Color Red => new(0.85f, 0.12f, 0.12f);

    public static Color Green => new(0.10f, 0.60f, 0.22f);

    public static Color Yellow => new(0.96f, 0.80f, 0.10f);

    public static Color Blue => new(0.12f, 0.32f, 0.86f);

    public static Color Black => new(0.12f, 0.12f, 0.12f);

    public static Color Purple => new(0.56f, 0.22f, 0.70f);

    /// <summary>
    /// The seat colours of the colour-blind-safe setting, seat 1 first: vermilion, sky blue, yellow,
    /// blue, reddish purple, near black. Any two stay apart under protanopia, deuteranopia and tritanopia.
    /// </summary>
    public static IReadOnlyList<Color> ColorBlindSafe { get; } =
    [
        new(0.84f, 0.37f, 0.0f),
        new(0.34f, 0.71f, 0.91f),
        new(0.94f, 0.89f, 0.26f),
        new(0.0f, 0.45f, 0.70f),
        new(0.80f, 0.47f, 0.65f),
        new(0.12f, 0.12f, 0.12f),
    ];

    /// <summary>Dark brown for labels on a light board.</summary>
    public static Color Ink => new(0.24f, 0.15f, 0.08f);
}
