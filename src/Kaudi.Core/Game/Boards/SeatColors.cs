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

    /// <summary>Dark brown for labels on a light board.</summary>
    public static Color Ink => new(0.24f, 0.15f, 0.08f);
}
