using Kaudi.Desktop.Rendering;
using Kaudi.Desktop.Text;
using SkiaSharp;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// Paints a <see cref="PanelLook"/> into one picture covering its bounds: the shapes with analytic
/// anti-aliased edges, the texts' ink at their whole-pixel places, each over what came before.
/// </summary>
internal static class PanelPainter
{
    public static SKBitmap Paint<TTexture>(PanelLook look, TextTextureCache<TTexture> texts)
    {
        var bounds = look.Bounds();
        var bitmap = Textures.NewBitmap(Math.Max(1, bounds.Width), Math.Max(1, bounds.Height));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(-bounds.Left, -bounds.Top);
        using var paint = new SKPaint { IsAntialias = true };
        foreach (var item in look.Items)
        {
            if (item.Text is { } key)
            {
                using var painted = TextRasterizer.Paint(texts.Get(key).Block);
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
