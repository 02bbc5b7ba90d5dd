/*
 * Checks that trimming a painted text removes the empty border and nothing else. Each test lays a
 * text out through the cache, paints the block to a bitmap and trims it, then compares the trimmed
 * bitmap with the painted one by means of the offset Trim returns. Both bitmaps are disposed by
 * the test.
 */
using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using SkiaSharp;

namespace Kaudi.Desktop.Tests.Text;

public sealed class TextRasterizerTests : IDisposable
{
    private readonly FontSet mFonts = new(FontSet.DefaultDirectory);
    private readonly TextShaper mShaper;
    private readonly TextTextureCache<int> mCache;

    public TextRasterizerTests()
    {
        mShaper = new TextShaper(mFonts);
        // Only Lay is used here, so the upload and release callbacks are stubs and no graphics
        // device is needed.
        mCache = new TextTextureCache<int>(new TextLayout(mShaper), _ => 0, _ => { });
    }

    [Theory]
    [InlineData("खिलाड़ी 1 की बारी", 36, 0)]
    [InlineData("घर 4 · रास्ता 0 · मंज़िल 0", 20, 0)]
    [InlineData("a line that wraps onto a second line of its own", 24, 180)]
    [InlineData(".", 30, 0)]
    public void ATrimmedTextKeepsEveryInkPixelWhereThePaintedPictureHasItAndNoEmptyEdge(string text, float size, int wrap)
    {
        var block = mCache.Lay(new TextKey(text, size, 1, false, SKColors.White, wrap, TextAlignment.Left, true));
        using var painted = TextRasterizer.Paint(block);

        var (trimmed, left, top) = TextRasterizer.Trim(painted);

        using (trimmed)
        {
            // Without this, a Trim that returned the whole picture would pass the pixel comparison
            // below.
            Assert.True(trimmed.Width < painted.Width || trimmed.Height < painted.Height);
            for (var y = 0; y < painted.Height; y++)
            {
                for (var x = 0; x < painted.Width; x++)
                {
                    var pixel = painted.GetPixel(x, y);
                    // The offset maps one bitmap onto the other: with left at 3, painted column 5
                    // is trimmed column 2. Pixels outside the kept rectangle must be fully clear.
                    var inside = x >= left && y >= top && x < left + trimmed.Width && y < top + trimmed.Height;
                    if (inside)
                    {
                        Assert.Equal(pixel, trimmed.GetPixel(x - left, y - top));
                    }
                    else
                    {
                        Assert.Equal(0, pixel.Alpha);
                    }
                }
            }

            // Ink in the first and last column and row shows that the rectangle could not be any
            // tighter.
            Assert.Contains(Enumerable.Range(0, trimmed.Height), y => trimmed.GetPixel(0, y).Alpha > 0);
            Assert.Contains(Enumerable.Range(0, trimmed.Height), y => trimmed.GetPixel(trimmed.Width - 1, y).Alpha > 0);
            Assert.Contains(Enumerable.Range(0, trimmed.Width), x => trimmed.GetPixel(x, 0).Alpha > 0);
            Assert.Contains(Enumerable.Range(0, trimmed.Width), x => trimmed.GetPixel(x, trimmed.Height - 1).Alpha > 0);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ATextWithoutInkKeepsOneClearPixel(string text)
    {
        var block = mCache.Lay(new TextKey(text, 30, 1, false, SKColors.White, 0, TextAlignment.Left, true));
        using var painted = TextRasterizer.Paint(block);

        var (trimmed, left, top) = TextRasterizer.Trim(painted);

        using (trimmed)
        {
            // With no ink there is no rectangle to keep, so the result is a single clear pixel at
            // offset (0, 0) and not a bitmap of zero size.
            Assert.Equal((1, 1, 0, 0), (trimmed.Width, trimmed.Height, left, top));
            Assert.Equal(0, trimmed.GetPixel(0, 0).Alpha);
        }
    }

    public void Dispose()
    {
        mShaper.Dispose();
        mFonts.Dispose();
    }
}
