/*
 * Checks the way from text to ink with real fonts: FontSet splits a string into runs by typeface,
 * TextShaper turns them into glyphs, TextLayout arranges these in lines, and TextRasterizer paints
 * the block. The shaper is built on the font set, and a layout on the shaper, so the tests share
 * one of each and dispose the shaper first.
 */
using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using SkiaSharp;

namespace Kaudi.Desktop.Tests.Text;

public sealed class TextShaperTests : IDisposable
{
    private static readonly TextStyle STYLE = new(40, false, SKColors.Black);

    private readonly FontSet mFonts = new(FontSet.DefaultDirectory);
    private readonly TextShaper mShaper;

    public TextShaperTests()
    {
        mShaper = new TextShaper(mFonts);
    }

    [Fact]
    public void VowelSignIGlyphComesBeforeItsConsonant()
    {
        var run = Assert.Single(mShaper.Shape("कि", STYLE));
        // The typeface is asked directly for each character's plain glyph, without shaping, to
        // have something to compare with.
        var ka = mFonts.Primary(false).GetGlyph('क');
        var iSign = mFonts.Primary(false).GetGlyph('ि');

        Assert.Equal(2, run.Glyphs.Length);
        // The text stores the consonant first, but the sign is drawn to its left. Shaping may swap
        // the sign for another form, so the test only demands that the first glyph is not the
        // consonant.
        Assert.True(run.Glyphs[0] != ka, "the first glyph should be the vowel sign (or its contextual form)");
        Assert.Contains(ka, run.Glyphs);
        Assert.True(Array.IndexOf(run.Glyphs, ka) == 1);
        Assert.NotEqual(0, iSign);
    }

    [Fact]
    public void LatinLettersFallBackToTheLatinFont()
    {
        var runs = mFonts.Runs("खिलाड़ी Ludo", false);

        Assert.Equal(2, runs.Count);
        Assert.Same(mFonts.Primary(false), runs[0].Typeface);
        // The space stays with the run before it and does not start a run of its own.
        Assert.Equal("खिलाड़ी ", runs[0].Text);
        Assert.Same(mFonts.Fallback(false), runs[1].Typeface);
        // Glyph 0 is a font's mark for a missing character.
        Assert.All(mShaper.Shape("Ludo", STYLE).SelectMany(r => r.Glyphs), g => Assert.NotEqual(0, g));
    }

    [Fact]
    public void HindiTurnLineShapesWithoutMissingGlyphs()
    {
        var runs = mShaper.Shape("आपकी बारी - कौडि़यां फेंकें", STYLE);

        Assert.All(runs.SelectMany(r => r.Glyphs), g => Assert.NotEqual(0, g));
    }

    [Fact]
    public void LongTextWrapsIntoLinesWithinTheWidth()
    {
        var layout = new TextLayout(mShaper);
        var spans = new[] { new TextSpan("आपकी बारी आपकी बारी आपकी बारी आपकी बारी", STYLE) };

        // A width of 0 means no wrapping, which gives the natural width to halve.
        var whole = layout.Lay(spans, 0, TextAlignment.Left);
        var wrapped = layout.Lay(spans, whole.Width / 2, TextAlignment.Left);

        // One pixel of slack is allowed for rounding.
        Assert.True(wrapped.Width <= (whole.Width / 2) + 1);
        Assert.True(wrapped.Height > whole.Height * 1.5f);
    }

    [Fact]
    public void PaintedTextHasInkInItsColour()
    {
        var block = new TextLayout(mShaper).Lay([new TextSpan("खिलाड़ी", STYLE with { Color = SKColors.Red })], 0, TextAlignment.Center);

        using var bitmap = TextRasterizer.Paint(block);

        var inked = 0;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var pixel = bitmap.GetPixel(x, y);
                // Glyph edges are partly transparent, so only nearly opaque pixels are judged by
                // colour.
                if (pixel.Alpha > 200)
                {
                    inked++;
                    Assert.True(pixel.Red > 200 && pixel.Green < 60, $"ink should be red, was {pixel}");
                }
            }
        }

        Assert.True(inked > 50);
    }

    [Fact]
    public void CaretOfPlainTextMovesRightWithTheIndex()
    {
        var block = new TextLayout(mShaper).Lay([new TextSpan("abc def", STYLE)], 0, TextAlignment.Left);

        Assert.Equal(0, block.CaretX(0), 1);
        Assert.True(block.CaretX(3) > block.CaretX(1));
        // Index 7 is the position after the last of the seven characters, so the end of the text
        // is a valid caret place.
        Assert.True(block.CaretX(7) > block.CaretX(5));
    }

    public void Dispose()
    {
        mShaper.Dispose();
        mFonts.Dispose();
    }
}
