using Raylib_cs;
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>Moves SkiaSharp pictures into Raylib textures.</summary>
internal static class Textures
{
    /// <summary>
    /// Uploads a bitmap; pictures drawn much smaller than painted get mipmaps, made on the CPU since
    /// a software renderer makes them slowly, and opaque ones among them are kept in 16 bits a pixel,
    /// which such a renderer samples faster.
    /// </summary>
    public static unsafe Texture2D Upload(SKBitmap bitmap, bool mipmaps = false, bool opaque = false)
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
        Texture2D texture;
        if (mipmaps)
        {
            var copy = Raylib.ImageCopy(image);
            if (opaque)
            {
                Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR5G6B5);
            }

            Raylib.ImageMipmaps(ref copy);
            texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        else
        {
            texture = Raylib.LoadTextureFromImage(image);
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
