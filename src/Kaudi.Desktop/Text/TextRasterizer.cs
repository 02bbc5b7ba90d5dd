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

    /// <summary>Where the text's pen origin lies inside the painted bitmap.</summary>
    public static float Padding => PADDING;
}
