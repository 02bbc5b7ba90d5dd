using Raylib_cs;
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>Moves SkiaSharp pictures into Raylib textures.</summary>
internal static class Textures
{
    /// <summary>Uploads an unpremultiplied RGBA bitmap; with mipmaps for pictures drawn much smaller than painted.</summary>
    public static unsafe Texture2D Upload(SKBitmap bitmap, bool mipmaps = false)
    {
        using var straight = bitmap.AlphaType == SKAlphaType.Unpremul && bitmap.ColorType == SKColorType.Rgba8888 ? null : Straighten(bitmap);
        var source = straight ?? bitmap;
        var image = new Image
        {
            Data = (void*)source.GetPixels(),
            Width = source.Width,
            Height = source.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A bitmap to paint on with a canvas.</summary>
    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    private static SKBitmap Straighten(SKBitmap bitmap)
    {
        var straight = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.PeekPixels().ReadPixels(straight.PeekPixels());
        return straight;
    }
}
