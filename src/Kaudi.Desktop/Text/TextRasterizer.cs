using SkiaSharp;

namespace Kaudi.Desktop.Text;

/// <summary>Paints laid-out text into an unpremultiplied RGBA bitmap.</summary>
internal static class TextRasterizer
{
    private const int PADDING = 2;

    public static SKBitmap Paint(TextBlock block)
    {
        var width = Math.Max(1, (int)MathF.Ceiling(block.Width) + (2 * PADDING));
        var height = Math.Max(1, (int)MathF.Ceiling(block.Height) + (2 * PADDING));
        using var premultiplied = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(premultiplied))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true };
            foreach (var placed in block.Runs)
            {
                var run = placed.Run;
                if (run.Glyphs.Length == 0)
                {
                    continue;
                }

                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(run.Glyphs, run.Font, run.Positions);
                using var blob = builder.Build();
                if (blob is null)
                {
                    continue;
                }

                paint.Color = run.Color;
                canvas.DrawText(blob, placed.X + PADDING, placed.Baseline + PADDING, paint);
            }
        }

        var straight = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        premultiplied.PeekPixels().ReadPixels(straight.PeekPixels());
        return straight;
    }

    /// <summary>
    /// The part of a painted text that holds ink, and where it lies in the full picture: blending
    /// the empty margins of a line would cost pixels for nothing. A text without ink keeps one pixel.
    /// </summary>
    public static unsafe (SKBitmap Bitmap, int Left, int Top) Trim(SKBitmap painted)
    {
        var (left, top, right, bottom) = InkBounds(painted);
        if (right < left)
        {
            var empty = new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            empty.Erase(SKColors.Transparent);
            return (empty, 0, 0);
        }

        var trimmed = new SKBitmap(new SKImageInfo(right - left + 1, bottom - top + 1, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var from = (byte*)painted.GetPixels();
        var to = (byte*)trimmed.GetPixels();
        var rowBytes = trimmed.Width * 4;
        for (var y = 0; y < trimmed.Height; y++)
        {
            Buffer.MemoryCopy(from + ((top + y) * painted.RowBytes) + (left * 4), to + (y * trimmed.RowBytes), rowBytes, rowBytes);
        }

        return (trimmed, left, top);
    }

    /// <summary>The first and last columns and rows with any ink; right is below left when there is none.</summary>
    private static unsafe (int Left, int Top, int Right, int Bottom) InkBounds(SKBitmap bitmap)
    {
        var (left, top, right, bottom) = (bitmap.Width, bitmap.Height, -1, -1);
        var pixels = (byte*)bitmap.GetPixels();
        for (var y = 0; y < bitmap.Height; y++)
        {
            var row = pixels + (y * bitmap.RowBytes);
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (row[(x * 4) + 3] != 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = y;
                }
            }
        }

        return (left, top, right, bottom);
    }

    /// <summary>Where the text's pen origin lies inside the painted bitmap.</summary>
    public static float Padding => PADDING;
}
