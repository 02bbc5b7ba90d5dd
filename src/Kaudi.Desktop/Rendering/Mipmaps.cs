namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Mipmap levels made from 8-bit straight-alpha RGBA: each level is the 2 × 2 box average of the one
/// above in linear light, colours weighted by their alpha, rounded to the nearest step. Levels made
/// this way keep the picture's brightness, where levels each made in 16 bits from the last, with the
/// channels cut rather than rounded, come out a step darker every level.
/// </summary>
internal static class Mipmaps
{
    /// <summary>Linear light of each 8-bit sRGB value, in 16 bits.</summary>
    private static readonly ushort[] LINEAR = MakeLinear();

    /// <summary>The 8-bit sRGB value nearest each 16-bit linear value.</summary>
    private static readonly byte[] ENCODED = MakeEncoded();

    /// <summary>How many levels a picture has down to 1 × 1, itself included.</summary>
    public static int Count(int width, int height)
    {
        var count = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            count++;
        }

        return count;
    }

    /// <summary>
    /// Fills <paramref name="below"/> (<paramref name="width"/> / 2 by <paramref name="height"/> / 2,
    /// at least 1) from <paramref name="above"/>; a last odd row or column is left out, as halving drops it.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> above, int width, int height, Span<byte> below)
    {
        var (w, h) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min((2 * y) + 1, height - 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min((2 * x) + 1, width - 1);
                Average(above, (y0 * width) + x0, (y0 * width) + x1, (y1 * width) + x0, (y1 * width) + x1, below.Slice(((y * w) + x) * 4, 4));
            }
        }
    }

    /// <summary>8-bit RGBA to 16-bit 5-6-5, each channel rounded to its nearest step.</summary>
    public static void To565(ReadOnlySpan<byte> rgba, Span<ushort> packed)
    {
        for (var i = 0; i < packed.Length; i++)
        {
            var r = ((rgba[i * 4] * 31) + 127) / 255;
            var g = ((rgba[(i * 4) + 1] * 63) + 127) / 255;
            var b = ((rgba[(i * 4) + 2] * 31) + 127) / 255;
            packed[i] = (ushort)((r << 11) | (g << 5) | b);
        }
    }

    /// <summary>Straight colours from colours multiplied by their opacity; a clear texel becomes clear black.</summary>
    public static void Unpremultiply(ReadOnlySpan<byte> premultiplied, Span<byte> straight)
    {
        for (var i = 0; i < premultiplied.Length; i += 4)
        {
            int alpha = premultiplied[i + 3];
            for (var c = 0; c < 3; c++)
            {
                straight[i + c] = alpha == 0 ? (byte)0 : (byte)Math.Min(255, ((premultiplied[i + c] * 255) + (alpha / 2)) / alpha);
            }

            straight[i + 3] = (byte)alpha;
        }
    }

    /// <summary>Colours multiplied by their opacity, rounded.</summary>
    public static void Premultiply(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        for (var i = 0; i < straight.Length; i += 4)
        {
            int alpha = straight[i + 3];
            for (var c = 0; c < 3; c++)
            {
                premultiplied[i + c] = (byte)(((straight[i + c] * alpha) + 127) / 255);
            }

            premultiplied[i + 3] = (byte)alpha;
        }
    }

    private static void Average(ReadOnlySpan<byte> above, int p0, int p1, int p2, int p3, Span<byte> pixel)
    {
        int a0 = above[(p0 * 4) + 3], a1 = above[(p1 * 4) + 3], a2 = above[(p2 * 4) + 3], a3 = above[(p3 * 4) + 3];
        var weight = a0 + a1 + a2 + a3;
        pixel[3] = (byte)((weight + 2) / 4);
        for (var c = 0; c < 3; c++)
        {
            if (weight == 0)
            {
                pixel[c] = 0;
                continue;
            }

            long sum = ((long)LINEAR[above[(p0 * 4) + c]] * a0) + ((long)LINEAR[above[(p1 * 4) + c]] * a1)
                + ((long)LINEAR[above[(p2 * 4) + c]] * a2) + ((long)LINEAR[above[(p3 * 4) + c]] * a3);
            pixel[c] = ENCODED[(sum + (weight / 2)) / weight];
        }
    }

    private static ushort[] MakeLinear()
    {
        var table = new ushort[256];
        for (var i = 0; i < 256; i++)
        {
            table[i] = (ushort)MathF.Round(ToLinear(i / 255f) * 65535);
        }

        return table;
    }

    private static byte[] MakeEncoded()
    {
        var table = new byte[65536];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = (byte)MathF.Round(ToEncoded(i / 65535f) * 255);
        }

        return table;
    }

    private static float ToLinear(float encoded) => encoded <= 0.04045f ? encoded / 12.92f : MathF.Pow((encoded + 0.055f) / 1.055f, 2.4f);

    private static float ToEncoded(float linear) => linear <= 0.0031308f ? linear * 12.92f : (1.055f * MathF.Pow(linear, 1 / 2.4f)) - 0.055f;
}
