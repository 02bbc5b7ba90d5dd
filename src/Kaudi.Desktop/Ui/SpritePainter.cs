/*
 * Paints small pictures by name onto a transparent 128 by 128 bitmap. Paint turns the name into a
 * drawing routine, sets up one antialiased white paint with round caps and joins, and runs the
 * routine on a canvas over the new bitmap. The routines use fixed coordinates of that square and
 * set the style and stroke width they need on the shared paint, so none relies on what another
 * left behind. Nothing is kept between calls; UiRenderer does the caching.
 */
using SkiaSharp;

namespace Kaudi.Desktop.Ui;

/// <summary>The pictures UI images name, painted in white so the image colour tints them; none for unknown names.</summary>
internal static class SpritePainter
{
    private const int SIZE = 128;

    /// <summary>
    /// Returns a new bitmap that the caller owns and has to dispose, or null when no routine fits
    /// the name.
    /// </summary>
    public static SKBitmap? Paint(string name, SKTypeface numbers)
    {
        // The medal case reads its place from the characters after the fifth: "medal2" gives place
        // 2, while "medal" alone or "medalx" fails to parse and falls through to null.
        Action<SKCanvas, SKPaint>? draw = name switch
        {
            "sound_on" => (c, p) => Speaker(c, p, true),
            "sound_off" => (c, p) => Speaker(c, p, false),
            "back" => Back,
            "close" => Close,
            "message" => Message,
            "settings" => Gear,
            "check" => Check,
            "spinner" => Spinner,
            "info" => Info,
            "dot" => Dot,
            _ when name.StartsWith("medal", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out var place) => (c, p) => Medal(c, p, place, numbers),
            _ => null,
        };
        if (draw is null)
        {
            return null;
        }

        var bitmap = new SKBitmap(new SKImageInfo(SIZE, SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        // What a routine leaves unpainted has to stay see-through, since the picture is laid over
        // other UI.
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        draw(canvas, paint);
        return bitmap;
    }

    /// <summary>A busy sign: three quarters of a ring with a rounded end.</summary>
    private static void Spinner(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 14;
        // Skia counts angles clockwise from the right, so the arc starts at the top, sweeps 270
        // degrees and ends at the left, leaving the upper left quarter open.
        canvas.DrawArc(new SKRect(20, 20, 108, 108), -90, 270, false, paint);
    }

    /// <summary>A round dot: one step of the connecting animation.</summary>
    private static void Dot(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawCircle(64, 64, 44, paint);
    }

    /// <summary>A ring with an exclamation mark: something to look at.</summary>
    private static void Info(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 10;
        canvas.DrawCircle(64, 64, 50, paint);
        paint.StrokeWidth = 14;
        // The round caps add 7 at each end, so the bar spans 29 to 79 and stays clear of the dot,
        // which starts at 86.
        canvas.DrawLine(64, 36, 64, 72, paint);
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawCircle(64, 94, 8, paint);
    }

    private static void Speaker(SKCanvas canvas, SKPaint paint, bool on)
    {
        using var body = new SKPath();
        body.MoveTo(18, 48);
        body.LineTo(40, 48);
        body.LineTo(66, 24);
        body.LineTo(66, 104);
        body.LineTo(40, 80);
        body.LineTo(18, 80);
        body.Close();
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawPath(body, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 9;
        if (on)
        {
            // Sweeping 100 degrees from -50 centres both arcs on the rightward direction, level
            // with the body's middle at y 64.
            canvas.DrawArc(new SKRect(58, 40, 98, 88), -50, 100, false, paint);
            canvas.DrawArc(new SKRect(56, 24, 118, 104), -50, 100, false, paint);
        }
        else
        {
            canvas.DrawLine(80, 46, 112, 82, paint);
            canvas.DrawLine(112, 46, 80, 82, paint);
        }
    }

    private static void Back(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 13;
        // The three strokes share the point (28, 64), where their round caps merge into a smooth
        // tip.
        canvas.DrawLine(28, 64, 104, 64, paint);
        canvas.DrawLine(28, 64, 62, 30, paint);
        canvas.DrawLine(28, 64, 62, 98, paint);
    }

    /// <summary>A speech bubble with three dots: the chat.</summary>
    private static void Message(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Fill;
        canvas.DrawRoundRect(new SKRect(14, 22, 114, 92), 22, 22, paint);
        using var tail = new SKPath();
        // The tail starts above the bubble's lower edge at 92, so the two fills overlap without a
        // gap.
        tail.MoveTo(34, 86);
        tail.LineTo(28, 112);
        tail.LineTo(62, 88);
        tail.Close();
        canvas.DrawPath(tail, paint);
        // Clear erases pixels instead of painting them, so the dots become holes that show
        // whatever lies behind the picture.
        paint.BlendMode = SKBlendMode.Clear;
        foreach (var x in new[] { 40f, 64f, 88f })
        {
            canvas.DrawCircle(x, 57, 8, paint);
        }

        // The paint belongs to Paint, so its blend mode goes back to the default before returning.
        paint.BlendMode = SKBlendMode.SrcOver;
    }

    private static void Close(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 13;
        canvas.DrawLine(32, 32, 96, 96, paint);
        canvas.DrawLine(96, 32, 32, 96, paint);
    }

    private static void Check(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = 14;
        // One path rather than two lines lets the round join shape the corner.
        using var path = new SKPath();
        path.MoveTo(26, 68);
        path.LineTo(52, 94);
        path.LineTo(104, 36);
        canvas.DrawPath(path, paint);
    }

    private static void Gear(SKCanvas canvas, SKPaint paint)
    {
        paint.Style = SKPaintStyle.Fill;
        for (var i = 0; i < 8; i++)
        {
            // Without the save and restore the rotations would add up, turning the third tooth by
            // 135 degrees instead of 90.
            canvas.Save();
            canvas.RotateDegrees(i * 45, 64, 64);
            canvas.DrawRoundRect(new SKRect(54, 10, 74, 40), 4, 4, paint);
            canvas.Restore();
        }

        canvas.DrawCircle(64, 64, 36, paint);
        // The hole has a paint of its own, so the shared one keeps its normal blend mode.
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        canvas.DrawCircle(64, 64, 15, hole);
    }

    private static void Medal(SKCanvas canvas, SKPaint paint, int place, SKTypeface numbers)
    {
        paint.Style = SKPaintStyle.Fill;
        // Unlike the other pictures a medal has its own colours, so only a white image colour
        // shows them unchanged. Places other than 1 to 3 share the last colour.
        paint.Color = place switch
        {
            1 => new SKColor(240, 196, 60),
            2 => new SKColor(200, 204, 212),
            3 => new SKColor(206, 132, 70),
            _ => new SKColor(170, 110, 80),
        };
        using var ribbon = new SKPaint { IsAntialias = true, Color = new SKColor(200, 40, 50) };
        using var path = new SKPath();
        path.MoveTo(36, 4);
        path.LineTo(60, 4);
        path.LineTo(72, 56);
        path.LineTo(56, 56);
        path.Close();
        path.MoveTo(92, 4);
        path.LineTo(68, 4);
        path.LineTo(56, 56);
        path.LineTo(72, 56);
        path.Close();
        canvas.DrawPath(path, ribbon);
        // Drawn after the ribbon, the disc reaches up to y 46 and covers the ribbon's lower end at
        // 56.
        canvas.DrawCircle(64, 84, 38, paint);
        using var number = new SKPaint { IsAntialias = true, Color = new SKColor(90, 60, 20) };
        using var font = new SKFont(numbers, 44);
        var text = place.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The measured width centres the number whatever its digits: a width of 24 starts at x 52.
        // The 100 is the baseline, not the top.
        canvas.DrawText(text, 64 - (font.MeasureText(text) / 2), 100, font, number);
    }
}
