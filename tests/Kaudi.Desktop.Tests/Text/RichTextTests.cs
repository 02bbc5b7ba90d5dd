/*
 * Checks that RichText.Parse cuts marked-up text into spans that each carry a complete style,
 * starting from a base style and returning to it where a tag closes. Markup it does not recognise
 * comes through as plain text.
 */
using Kaudi.Desktop.Text;
using SkiaSharp;

namespace Kaudi.Desktop.Tests.Text;

public class RichTextTests
{
    private static readonly TextStyle BASE = new(36, false, SKColors.White);

    [Fact]
    public void TagsSplitTheTextIntoStyledSpans()
    {
        var spans = RichText.Parse("खिलाड़ी <b>1</b> <size=20><color=#FF8800>जीता</color></size>!", BASE, 2);

        Assert.Equal(["खिलाड़ी ", "1", " ", "जीता", "!"], spans.Select(s => s.Text));
        Assert.True(spans[1].Style.Bold);
        Assert.False(spans[2].Style.Bold);
        // The tag's 20 is multiplied by the scale of 2, while the base size of 36 is taken as it
        // is, as the last span shows.
        Assert.Equal(40, spans[3].Style.Size);
        Assert.Equal(new SKColor(0xFF, 0x88, 0x00), spans[3].Style.Color);
        Assert.Equal(BASE, spans[4].Style);
    }

    [Theory]
    [InlineData("a < b")]
    [InlineData("<i>x</i>")]
    [InlineData("<color=nonsense>x")]
    public void TextThatIsNoKnownTagStaysAsWritten(string text)
    {
        var spans = RichText.Parse(text, BASE, 1);

        Assert.Equal(text, string.Concat(spans.Select(s => s.Text)));
    }

    [Fact]
    public void BoldTextStaysBoldInsideBoldMarkup()
    {
        var spans = RichText.Parse("<b>a</b>b", BASE with { Bold = true }, 1);

        Assert.All(spans, s => Assert.True(s.Style.Bold));
    }
}
