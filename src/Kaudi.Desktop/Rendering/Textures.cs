using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>Moves SkiaSharp pictures into Raylib textures.</summary>
internal static class Textures
{
    /// <summary>
    /// Uploads a bitmap; pictures drawn much smaller than painted get mipmaps, made on the CPU since
    /// a software renderer makes them slowly (<see cref="Mipmaps"/>), and opaque ones are kept in 16
    /// bits a pixel, which such a renderer samples faster.
    /// </summary>
    public static Texture2D Upload(SKBitmap bitmap, bool mipmaps = false, bool opaque = false) =>
        Upload(Prepare(bitmap, mipmaps, opaque));

    /// <summary>The CPU side of <see cref="Upload(SKBitmap, bool, bool)"/>; it needs no window, so any thread may do it.</summary>
    public static unsafe Image Prepare(SKBitmap bitmap, bool mipmaps, bool opaque)
    {
        using var straight = bitmap.AlphaType == SKAlphaType.Unpremul && bitmap.ColorType == SKColorType.Rgba8888 ? null : Straighten(bitmap);
        var source = straight ?? bitmap;
        return Prepare(new ReadOnlySpan<byte>((void*)source.GetPixels(), source.Width * source.Height * 4), source.Width, source.Height, mipmaps, opaque);
    }

    /// <summary>
    /// The same for 8-bit RGBA pixels, <paramref name="width"/> by <paramref name="height"/>, with
    /// straight alpha or (<paramref name="premultiplied"/>, as drawn with premultiplied blending)
    /// colours already multiplied by their opacity, which every level then keeps.
    /// </summary>
    public static unsafe Image Prepare(ReadOnlySpan<byte> rgba, int width, int height, bool mipmaps, bool opaque, bool premultiplied = false)
    {
        var levels = mipmaps ? Mipmaps.Count(width, height) : 1;
        var texel = opaque ? sizeof(ushort) : 4;
        long size = 0;
        for (var (w, h, level) = (width, height, 0); level < levels; (w, h, level) = (Math.Max(1, w / 2), Math.Max(1, h / 2), level + 1))
        {
            size += (long)w * h * texel;
        }

        var data = (byte*)Raylib.MemAlloc((uint)size);
        ReadOnlySpan<byte> above = rgba;
        if (premultiplied && levels > 1)
        {
            // Levels are made from straight colours; each is multiplied again as it is stored.
            var straight = new byte[rgba.Length];
            Mipmaps.Unpremultiply(rgba, straight);
            above = straight;
        }

        var scratch = levels > 1 ? new byte[Math.Max(1, width / 2) * Math.Max(1, height / 2) * 4 * 2] : [];
        var offset = 0L;
        for (var (w, h, level) = (width, height, 0); level < levels; (w, h, level) = (Math.Max(1, w / 2), Math.Max(1, h / 2), level + 1))
        {
            var target = new Span<byte>(data + offset, w * h * texel);
            if (opaque)
            {
                Mipmaps.To565(above, MemoryMarshal.Cast<byte, ushort>(target));
            }
            else if (premultiplied)
            {
                if (level == 0)
                {
                    rgba.CopyTo(target);
                }
                else
                {
                    Mipmaps.Premultiply(above, target);
                }
            }
            else
            {
                above.CopyTo(target);
            }

            offset += target.Length;
            if (level + 1 < levels)
            {
                // The two halves of the scratch take turns holding the level made from the one above.
                var half = scratch.Length / 2;
                var below = new Span<byte>(scratch, level % 2 == 0 ? 0 : half, Math.Max(1, w / 2) * Math.Max(1, h / 2) * 4);
                Mipmaps.Halve(above, w, h, below);
                above = below;
            }
        }

        return new Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = levels,
            Format = opaque ? PixelFormat.UncompressedR5G6B5 : PixelFormat.UncompressedR8G8B8A8,
        };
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
