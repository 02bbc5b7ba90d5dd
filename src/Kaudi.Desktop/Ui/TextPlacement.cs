using System.Numerics;
using Kaudi.Desktop.Rendering;
using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using Raylib_cs;

namespace Kaudi.Desktop.Ui;

/// <summary>Where a UI text stands in its rect, in pixels, and the key of the texture it is drawn with.</summary>
internal static class TextPlacement
{
    /// <summary>The text's key, shrunk to fit when it asks for that, and the top left of its pen box.</summary>
    public static (TextKey Key, Vector2 TopLeft) Place<TTexture>(UiText text, Rectangle rect, float scale, TextTextureCache<TTexture> cache)
    {
        var wrap = text.Wrap ? (int)MathF.Max(1, rect.Width) : 0;
        var key = new TextKey(text.Text, text.FontSize, scale, text.Bold, BoardPainter.ToSk(text.Color), wrap, text.Alignment, true);
        var block = cache.Get(key).Block;
        if (text.ShrinkToFit && block.Width > rect.Width)
        {
            var size = MathF.Max(text.FontSize / 2, MathF.Floor(text.FontSize * rect.Width / block.Width));
            key = key with { Size = size };
            block = cache.Get(key).Block;
        }

        var x = text.Alignment switch
        {
            TextAlignment.Left => rect.X,
            TextAlignment.Right => rect.X + rect.Width - block.Width,
            _ => rect.X + ((rect.Width - block.Width) / 2),
        };
        var y = rect.Y + ((rect.Height - block.Height) / 2);
        return (key, new Vector2(x, y));
    }
}
