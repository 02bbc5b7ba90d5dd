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
    public static Texture2D Upload(SKBitmap bitmap, bool mipmaps = false, bool opaque = false) =>
        Upload(Prepare(bitmap, mipmaps, opaque));

    /// <summary>The CPU side of <see cref="Upload(SKBitmap, bool, bool)"/>; it needs no window, so any thread may do it.</summary>
    public static unsafe Image Prepare(SKBitmap bitmap, bool mipmaps, bool opaque)
    {
        using var straight = bitmap.AlphaType == SKAlphaType.Unpremul && bitmap.ColorType == SKColorType.Rgba8888 ? null : Straighten(bitmap);
        var source = straight ?? bitmap;
        var view = new Image
        {
            Data = (void*)source.GetPixels(),
            Width = source.Width,
            Height = source.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var image = Raylib.ImageCopy(view);
        if (opaque)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR5G6B5);
        }

        if (mipmaps)
        {
            Raylib.ImageMipmaps(ref image);
        }

        return image;
    }

    /// <summary>Loads a prepared image into a texture and frees the image; on the window's thread.</summary>
    public static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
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
