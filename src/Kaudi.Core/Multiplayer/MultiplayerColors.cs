using Kaudi.Engine.Scene;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// The colours a participant may choose: seven rows of six shades, index 1-based; a row is one colour
/// family, ordered so the default indices of the Ludo board's seats fall in the families of its seats.
/// </summary>
public static class MultiplayerColors
{
    public const int ROW_LENGTH = 6;

    private static readonly Color[] FAMILIES =
    [
        new(0.10f, 0.60f, 0.15f),
        new(0.80f, 0.10f, 0.10f),
        new(0.95f, 0.80f, 0.10f),
        new(0.10f, 0.30f, 0.85f),
        new(0.55f, 0.20f, 0.70f),
        new(0.95f, 0.50f, 0.10f),
        new(0.15f, 0.15f, 0.15f),
    ];

    public static int Count => FAMILIES.Length * ROW_LENGTH;

    /// <summary>Row of an index; -1 and 0 count as row 0.</summary>
    public static int Row(int index) => (index - 1) / ROW_LENGTH;

    public static bool IsValid(int index) => index >= 1 && index <= Count;

    /// <summary>The colour of an index: the row's family from darker to lighter; white outside the table.</summary>
    public static Color Get(int index)
    {
        if (!IsValid(index))
        {
            return Color.White;
        }

        var family = FAMILIES[Row(index)];
        var shade = ((index - 1) % ROW_LENGTH) - 2;
        var factor = 1f + (shade * 0.12f);
        return new Color(Math.Clamp(family.r * factor, 0, 1), Math.Clamp(family.g * factor, 0, 1), Math.Clamp(family.b * factor, 0, 1));
    }
}
