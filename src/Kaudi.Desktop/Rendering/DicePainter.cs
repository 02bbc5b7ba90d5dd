using System.Numerics;
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Face pictures of the dice, one atlas per die model: a row of square cells in the order the
/// box faces take them (−z, −x, +x, +z, +y, −y).
/// </summary>
internal static class DicePainter
{
    private const int CELL = 128;

    /// <summary>Long-die faces by side 0 to 3 (−z, −x, +x, +z), then the two ends.</summary>
    public static readonly int[][] LONG_DIE_VALUES = [[1, 2, 5, 6], [1, 3, 4, 6]];

    /// <summary>Cubical-die values on the faces −z, −x, +x, +z, +y, −y.</summary>
    public static readonly int[] CUBICAL_DIE_VALUES = [3, 6, 1, 4, 2, 5];

    public static IReadOnlyList<Vector4> CellRects(int cells) =>
        Enumerable.Range(0, cells).Select(i => new Vector4(i / (float)cells, 0, (i + 1) / (float)cells, 1)).ToList();

    /// <summary>An ivory stick with its value in dots along the length; the long side of a cell runs down the texture.</summary>
    public static SKBitmap LongDie(int model)
    {
        var values = LONG_DIE_VALUES[model];
        var bitmap = Textures.NewBitmap(CELL * 6, CELL * 4);
        using var canvas = new SKCanvas(bitmap);
        var bone = new SKColor(238, 222, 186);
        using var fill = new SKPaint { IsAntialias = true, Color = bone };
        using var edge = new SKPaint { IsAntialias = true, Color = new SKColor(150, 112, 70), Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(60, 32, 20) };
        using var ring = new SKPaint { IsAntialias = true, Color = new SKColor(170, 40, 30), Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        for (var cell = 0; cell < 6; cell++)
        {
            var rect = new SKRect(cell * CELL, 0, (cell + 1) * CELL, CELL * 4);
            canvas.DrawRect(rect, fill);
            canvas.DrawRect(SKRect.Inflate(rect, -3, -3), edge);
            if (cell >= 4)
            {
                continue;
            }

            var count = values[cell];
            var spacing = rect.Height / (count + 1);
            for (var d = 1; d <= count; d++)
            {
                var y = rect.Top + (d * spacing);
                canvas.DrawCircle(rect.MidX, y, 22, ring);
                canvas.DrawCircle(rect.MidX, y, 12, dot);
            }
        }

        return bitmap;
    }

    /// <summary>A white die with black pips, the one in red.</summary>
    public static SKBitmap CubicalDie()
    {
        var bitmap = Textures.NewBitmap(CELL * 6, CELL);
        using var canvas = new SKCanvas(bitmap);
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(250, 248, 240) };
        using var edge = new SKPaint { IsAntialias = true, Color = new SKColor(200, 196, 186), Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
        using var pip = new SKPaint { IsAntialias = true, Color = new SKColor(30, 30, 34) };
        using var red = new SKPaint { IsAntialias = true, Color = new SKColor(200, 30, 40) };
        for (var cell = 0; cell < 6; cell++)
        {
            var rect = new SKRect(cell * CELL, 0, (cell + 1) * CELL, CELL);
            canvas.DrawRect(rect, fill);
            canvas.DrawRoundRect(SKRect.Inflate(rect, -4, -4), 18, 18, edge);
            var value = CUBICAL_DIE_VALUES[cell];
            foreach (var (x, y) in Pips(value))
            {
                canvas.DrawCircle(rect.Left + (x * CELL), rect.Top + (y * CELL), value == 1 ? 20 : 12, value == 1 ? red : pip);
            }
        }

        return bitmap;
    }

    private static IEnumerable<(float X, float Y)> Pips(int value)
    {
        const float lo = 0.27f;
        const float hi = 0.73f;
        if (value is 1 or 3 or 5)
        {
            yield return (0.5f, 0.5f);
        }

        if (value >= 2)
        {
            yield return (lo, lo);
            yield return (hi, hi);
        }

        if (value >= 4)
        {
            yield return (hi, lo);
            yield return (lo, hi);
        }

        if (value == 6)
        {
            yield return (lo, 0.5f);
            yield return (hi, 0.5f);
        }
    }
}
