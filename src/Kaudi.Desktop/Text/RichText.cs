/*
 * Walks the markup once, gathering plain characters in a buffer and closing a span at each
 * recognised tag. Open sizes and colours sit on separate stacks and bold in a counter, so tags of
 * different kinds may overlap without nesting. TryTag finds where a tag ends, TryColor reads its
 * colour, and Flush emits the buffered text. Unrecognised tags stay in the text as written.
 */
using System.Globalization;
using SkiaSharp;

namespace Kaudi.Desktop.Text;

/// <summary>Splits rich-text markup (&lt;b&gt;, &lt;size=N&gt;, &lt;color=#hex&gt; and their closing tags) into styled spans.</summary>
internal static class RichText
{
    /// <summary>Sizes in the markup are in the same units as <paramref name="baseStyle"/>'s size times <paramref name="sizeScale"/>.</summary>
    public static List<TextSpan> Parse(string markup, TextStyle baseStyle, float sizeScale)
    {
        var spans = new List<TextSpan>();
        var sizes = new Stack<float>();
        var colors = new Stack<SKColor>();
        var bold = 0;
        var style = baseStyle;
        var text = new System.Text.StringBuilder();
        var i = 0;
        while (i < markup.Length)
        {
            if (markup[i] == '<' && TryTag(markup, i, out var tag, out var end))
            {
                var next = style;
                var known = true;
                if (tag == "b")
                {
                    bold++;
                }
                else if (tag == "/b")
                {
                    // Stops at zero, so a stray closing tag does not cancel a later opening one.
                    bold = Math.Max(0, bold - 1);
                }
                else if (tag.StartsWith("size=", StringComparison.Ordinal) && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size))
                {
                    sizes.Push(size * sizeScale);
                }
                else if (tag == "/size")
                {
                    sizes.TryPop(out _);
                }
                else if (tag.StartsWith("color=", StringComparison.Ordinal) && TryColor(tag[6..], out var color))
                {
                    colors.Push(color);
                }
                else if (tag == "/color")
                {
                    colors.TryPop(out _);
                }
                else
                {
                    // Covers bad values too, such as size=big. Only the '<' is then kept as text
                    // and scanning resumes right after it, so in "a < b <b>c" the real tag is
                    // still found.
                    known = false;
                }

                if (known)
                {
                    // Built from the stacks and the base style, not the previous style, so a
                    // closing tag brings back the enclosing value. Tags cannot turn off a bold
                    // base.
                    next = new TextStyle(
                        sizes.TryPeek(out var s) ? s : baseStyle.Size,
                        baseStyle.Bold || bold > 0,
                        colors.TryPeek(out var c) ? c : baseStyle.Color);
                    // Must run before the style changes: the buffered text belongs to the old one.
                    Flush(spans, text, style);
                    style = next;
                    i = end + 1;
                    continue;
                }
            }

            text.Append(markup[i]);
            i++;
        }

        Flush(spans, text, style);
        return spans;
    }

    private static void Flush(List<TextSpan> spans, System.Text.StringBuilder text, TextStyle style)
    {
        // Adjacent tags therefore leave no empty span, and empty markup gives an empty list.
        if (text.Length > 0)
        {
            spans.Add(new TextSpan(text.ToString(), style));
            text.Clear();
        }
    }

    private static bool TryTag(string markup, int start, out string tag, out int end)
    {
        end = markup.IndexOf('>', start);
        // Without a '>' the end is -1 and the tag is refused. Quotes are dropped, so size="20"
        // reads as size=20.
        tag = end > start ? markup[(start + 1)..end].Trim().Replace("\"", "", StringComparison.Ordinal) : "";
        return end > start;
    }

    private static bool TryColor(string value, out SKColor color)
    {
        if (!value.StartsWith('#'))
        {
            var named = value.ToLowerInvariant() switch
            {
                "white" => SKColors.White,
                "black" => SKColors.Black,
                "red" => SKColors.Red,
                "green" => SKColors.Green,
                "blue" => SKColors.Blue,
                "yellow" => SKColors.Yellow,
                "orange" => SKColors.Orange,
                "grey" or "gray" => SKColors.Gray,
                _ => (SKColor?)null,
            };
            color = named ?? SKColors.Empty;
            return named is not null;
        }

        return SKColor.TryParse(value, out color);
    }
}
