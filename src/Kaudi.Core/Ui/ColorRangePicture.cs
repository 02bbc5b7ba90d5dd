using Kaudi.Engine.Scene;

namespace Kaudi.Core.Ui;

/// <summary>
/// The picture of the colour range the colour picker reads from: hue from left to right, dark
/// shades at the bottom, full colours in the middle, pale ones at the top. The host paints the same
/// pixels as the sprite <see cref="SPRITE"/>.
/// </summary>
public static class ColorRangePicture
{
    public const string SPRITE = "color_range";
    public const int WIDTH = 600;
    public const int HEIGHT = 360;

    /// <summary>The picker offers the picture as cells of one colour each, large enough to hit.</summary>
    public const int CELL_WIDTH = 50;
    public const int CELL_HEIGHT = 60;

    private const float DARKEST = 0.15f;
    private const float PALEST = 0.15f;

    /// <summary>The pixel at column x and row y, rows counted from the bottom.</summary>
    public static Color ColorAt(int x, int y)
    {
        var hue = Math.Clamp(x, 0, WIDTH - 1) * 6f / WIDTH;
        var height = Math.Clamp(y, 0, HEIGHT - 1) / (float)(HEIGHT - 1);
        var value = height < 0.5f ? DARKEST + ((1 - DARKEST) * height * 2) : 1;
        var saturation = height < 0.5f ? 1 : 1 - ((1 - PALEST) * (height - 0.5f) * 2);
        return FromHsv(hue, saturation, value);
    }

    /// <summary>The colour of the cell that holds pixel (x, y): the colour at the cell's middle.</summary>
    public static Color CellColorAt(int x, int y) => ColorAt(CellMiddle(x, WIDTH, CELL_WIDTH), CellMiddle(y, HEIGHT, CELL_HEIGHT));

    private static int CellMiddle(int at, int size, int cell) => (Math.Clamp(at, 0, size - 1) / cell * cell) + (cell / 2);

    private static Color FromHsv(float sector, float saturation, float value)
    {
        var chroma = value * saturation;
        var second = chroma * (1 - MathF.Abs((sector % 2) - 1));
        var (r, g, b) = (int)sector switch
        {
            0 => (chroma, second, 0f),
            1 => (second, chroma, 0f),
            2 => (0f, chroma, second),
            3 => (0f, second, chroma),
            4 => (second, 0f, chroma),
            _ => (chroma, 0f, second),
        };
        var grey = value - chroma;
        return new Color(r + grey, g + grey, b + grey);
    }
}
