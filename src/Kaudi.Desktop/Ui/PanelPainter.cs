using Kaudi.Desktop.Rendering;
using Kaudi.Desktop.Text;
using SkiaSharp;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// Paints a <see cref="PanelLook"/> into one picture covering its bounds: the shapes with analytic
/// anti-aliased edges, the texts' ink at their whole-pixel places, each over what came before. Any
/// thread may paint, given the laid-out texts.
/// </summary>
internal static class PanelPainter
{
    /// <summary>The laid-out block of each of the look's texts, in order; from the thread that owns the cache.</summary>
    public static List<TextBlock> Blocks<TTexture>(PanelLook look, TextTextureCache<TTexture> texts)
    {
        var blocks = new List<TextBlock>();
        foreach (var item in look.Items)
        {
            if (item.Text is { } key)
            {
                blocks.Add(texts.Get(key).Block);
            }
        }

        return blocks;
    }

    public static SKBitmap Paint(PanelLook look, IReadOnlyList<TextBlock> blocks)
    {
        var bounds = look.Bounds();
        var bitmap = Textures.NewBitmap(Math.Max(1, bounds.Width), Math.Max(1, bounds.Height));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-bounds.Left, -bounds.Top);
        using var paint = new SKPaint { IsAntialias = true };
        var text = 0;
        foreach (var item in look.Items)
        {
            if (item.Text is not null)
            {
                using var painted = TextRasterizer.Paint(blocks[text++]);
                var (ink, _, _) = TextRasterizer.Trim(painted);
                using (ink)
                {
                    canvas.DrawBitmap(ink, item.X, item.Y);
                }

                continue;
            }

            paint.Color = item.Color;
            var rect = new SKRect(item.X, item.Y, item.X + item.Width, item.Y + item.Height);
            if (item.Radius > 0)
            {
                canvas.DrawRoundRect(rect, item.Radius, item.Radius, paint);
            }
            else
            {
                canvas.DrawRect(rect, paint);
            }
        }

        return bitmap;
    }
}
