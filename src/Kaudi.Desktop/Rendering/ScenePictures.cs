/*
 * Paints small bitmaps in memory with SkiaSharp, for use as textures. Each public method takes a
 * new bitmap from Textures, draws on it through a canvas it disposes, and returns the bitmap
 * undisposed, so the caller owns it. The methods share no state and can be called in any order;
 * the scene renderer asks for a medal when it first draws that place.
 */
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>The small pictures of the scene painted at start-up: wood grain, medals, the soft shadow.</summary>
internal static class ScenePictures
{
    public static SKBitmap Wood()
    {
        var bitmap = Textures.NewBitmap(512, 512);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(132, 82, 44));
        // The fixed seed makes repeated calls paint the same grain.
        var random = new Random(5);
        using var grain = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        for (var i = 0; i < 90; i++)
        {
            var y = random.NextSingle() * 512;
            grain.StrokeWidth = 1 + (random.NextSingle() * 4);
            grain.Color = random.Next(2) == 0 ? new SKColor(104, 62, 32, 150) : new SKColor(160, 108, 64, 120);
            using var path = new SKPath();
            path.MoveTo(0, y);
            // The inclusive end gives 17 points, the last on the right edge; adding i shifts each
            // line's wave so neighbours don't bend in step.
            for (var x = 0; x <= 512; x += 32)
            {
                path.LineTo(x, y + (MathF.Sin((x * 0.02f) + i) * 5));
            }

            canvas.DrawPath(path, grain);
        }

        return bitmap;
    }

    /// <summary>A medal face for a place: gold, silver, bronze, then copper, with the place number.</summary>
    public static SKBitmap Medal(int place, SKTypeface typeface)
    {
        var color = place switch
        {
            1 => new SKColor(240, 196, 60),
            2 => new SKColor(200, 204, 212),
            3 => new SKColor(206, 132, 70),
            _ => new SKColor(170, 110, 80),
        };
        var bitmap = Textures.NewBitmap(256, 256);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(color);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = Darken(color, 0.75f) };
        canvas.DrawCircle(128, 128, 100, ring);
        using var font = new SKFont(typeface, 140);
        using var text = new SKPaint { IsAntialias = true, Color = Darken(color, 0.45f) };
        var label = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var width = font.MeasureText(label);
        // The y coordinate is the text's baseline, not its middle, so it lies 50 below the centre
        // to bring the digits' middle near 128.
        canvas.DrawText(label, 128 - (width / 2), 128 + 50, font, text);
        return bitmap;
    }

    /// <summary>A round shadow, dark in the middle and fading out.</summary>
    public static SKBitmap Shadow()
    {
        var bitmap = Textures.NewBitmap(128, 128);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Alpha falls from 110 to 0 at radius 64, where the circle ends, so no rim shows.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64, [new SKColor(0, 0, 0, 110), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        canvas.DrawCircle(64, 64, 64, paint);
        return bitmap;
    }

    /// <summary>
    /// Keep factor within 0 to 1 so channels fit a byte; fractions are cut off and the result is
    /// opaque. Red 240 at 0.75 gives 180.
    /// </summary>
    private static SKColor Darken(SKColor color, float factor) =>
        new((byte)(color.Red * factor), (byte)(color.Green * factor), (byte)(color.Blue * factor));
}
