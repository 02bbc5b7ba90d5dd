/*
 * Tests the mipmap arithmetic on small pictures whose results can be worked out by hand: level
 * counts, halving, packing to 16 bits and premultiplied alpha. Picture builds the RGBA bytes from
 * a function of x and y, and Levels chains Mipmaps.Halve into a full set of levels. One test goes
 * through Textures.Prepare and reads the finished Raylib image from unmanaged memory.
 */
using Kaudi.Desktop.Rendering;
using Raylib_cs;

namespace Kaudi.Desktop.Tests.Rendering;

public class MipmapsTests
{
    private static byte[] Picture(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                // Rows follow each other without padding, four bytes a pixel, so in a picture 8
                // wide pixel (1, 2) starts at byte 68.
                new[] { r, g, b, a }.CopyTo(rgba, ((y * width) + x) * 4);
            }
        }

        return rgba;
    }

    /// <summary>Every level down to 1 × 1, each halved from the one above.</summary>
    private static List<byte[]> Levels(byte[] rgba, int width, int height)
    {
        var levels = new List<byte[]> { rgba };
        var count = Mipmaps.Count(width, height);
        for (var i = 1; i < count; i++)
        {
            // A side that has reached 1 stays 1 while the other goes on shrinking: 64 x 16 passes
            // through 4 x 1 and 2 x 1 before 1 x 1.
            var below = new byte[Math.Max(1, width / 2) * Math.Max(1, height / 2) * 4];
            // Width and height are those of the level being read; they must be halved only after
            // this call.
            Mipmaps.Halve(levels[^1], width, height, below);
            levels.Add(below);
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        return levels;
    }

    /// <summary>
    /// The longer side decides, rounding down at each step: 5 x 3 goes to 2 x 1 and 1 x 1, which
    /// makes three levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 64, 9)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1000, 10)]
    public void APictureHasALevelForEveryHalvingDownToOnePixel(int width, int height, int count) =>
        Assert.Equal(count, Mipmaps.Count(width, height));

    [Theory]
    [InlineData(255, 255, 255)]
    [InlineData(200, 120, 40)]
    [InlineData(3, 250, 128)]
    [InlineData(0, 0, 0)]
    public void AFlatColourKeepsItsValueOnEveryLevel(byte r, byte g, byte b)
    {
        var levels = Levels(Picture(64, 16, (_, _) => (r, g, b, 255)), 64, 16);

        Assert.Equal(7, levels.Count);
        // Checked on all seven levels because a rounding error in the trip to linear light and
        // back would add up from one to the next.
        Assert.All(levels, level => Assert.All(level.Chunk(4), p => Assert.Equal([r, g, b, 255], p)));
    }

    [Fact]
    public void FineBlackAndWhiteAveragesInLinearLight()
    {
        // Each 2 x 2 block holds two white and two black pixels, so the first halving is already
        // flat and the later levels must keep that value.
        var levels = Levels(Picture(8, 8, (x, y) => (x + y) % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255)), 8, 8);

        // Half the light of white is 188 in sRGB, not the 128 a plain average of the stored values gives.
        Assert.All(levels.Skip(1), level => Assert.All(level.Chunk(4), p => Assert.Equal([188, 188, 188, 255], p)));
    }

    [Fact]
    public void ClearPixelsLendNoColourAndOpacityIsAveraged()
    {
        var level = Levels(Picture(2, 2, (x, y) => x == 0 && y == 0 ? ((byte)220, (byte)30, (byte)30, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0)), 2, 2)[1];

        // Colour is weighted by opacity, so the three clear black pixels do not darken the red.
        // Opacity is a plain average: 255 / 4 = 63.75, rounded to 64.
        Assert.Equal([220, 30, 30, 64], level);
    }

    [Fact]
    public void AnOddLastRowAndColumnAreLeftOut()
    {
        var level = Levels(Picture(3, 3, (x, y) => x == 2 || y == 2 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255)), 3, 3)[1];

        // Halving 3 x 3 gives one pixel, made from the blue 2 x 2 block at the top left. Any trace
        // of red would mean that the last row or column was read.
        Assert.Equal([0, 0, 255, 255], level);
    }

    /// <summary>
    /// Red and blue have 31 steps and green 63. Blue 5 gives 5 * 31 / 255 = 0.61 and becomes 1,
    /// where dropping the low bits would give 0; green 2 gives 0.49 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(255, 255, 255, 0xFFFF)]
    [InlineData(0, 0, 0, 0x0000)]
    [InlineData(132, 130, 4, (16 << 11) | (32 << 5) | 0)]
    [InlineData(8, 2, 5, (1 << 11) | (0 << 5) | 1)]
    public void SixteenBitTexelsTakeTheNearestStepOfEachChannel(byte r, byte g, byte b, int packed)
    {
        var texel = new ushort[1];

        Mipmaps.To565([r, g, b, 255], texel);

        Assert.Equal(packed, texel[0]);
    }

    /// <summary>
    /// Both kinds hold the same small level, red at opacity 64. Premultiplied, the channels are
    /// scaled by it: 220 * 64 / 255 = 55.2 gives 55 and 30 * 64 / 255 = 7.5 gives 8.
    /// </summary>
    [Theory]
    [InlineData(false, 220, 30, 30)]
    [InlineData(true, 55, 8, 8)]
    public unsafe void EveryLevelKeepsThePicturesKindOfAlpha(bool premultiplied, byte r, byte g, byte b)
    {
        // One opaque red texel among clear ones, stored the same either way.
        var image = Textures.Prepare(Picture(2, 2, (x, y) => x == 0 && y == 0 ? ((byte)220, (byte)30, (byte)30, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0)), 2, 2, true, false, premultiplied);
        try
        {
            // The levels lie one after the other: 16 bytes for 2 x 2, then 4 bytes for 1 x 1,
            // which starts at offset 16.
            var data = new ReadOnlySpan<byte>(image.Data, (2 * 2 * 4) + 4);

            Assert.Equal(2, image.Mipmaps);
            Assert.Equal([220, 30, 30, 255], data[..4].ToArray());
            Assert.Equal([r, g, b, 64], data[16..].ToArray());
        }
        finally
        {
            // The pixels are unmanaged memory that the garbage collector does not free. The span
            // above points into it and must not be used after this.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void PremultiplyingAndBackKeepsOpaqueAndClearTexels()
    {
        byte[] texels = [200, 100, 50, 255, 0, 0, 0, 0, 90, 45, 10, 128];
        var straight = new byte[texels.Length];
        var again = new byte[texels.Length];

        Mipmaps.Unpremultiply(texels, straight);
        Mipmaps.Premultiply(straight, again);

        // The half-clear texel divides by its opacity: 90 * 255 / 128 = 179.3 gives 179, and 179 *
        // 128 / 255 = 89.9 returns to 90. With opacity 0 there is nothing to divide by, and the
        // texel stays zero.
        Assert.Equal([200, 100, 50, 255, 0, 0, 0, 0, 179, 90, 20, 128], straight);
        Assert.Equal(texels, again);
    }
}
