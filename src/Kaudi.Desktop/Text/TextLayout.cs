/*
 * Splits styled spans into words and spaces, shapes each stretch, then breaks lines greedily at
 * spaces. Lay gathers shaped pieces in two lists, the current word and the spaces before it, and
 * Place moves both onto the last line or opens a new one. Build runs last, because alignment needs
 * the widest line's width, and turns the lines into placed runs.
 */
using Kaudi.Engine.Ui;

namespace Kaudi.Desktop.Text;

/// <summary>Shapes styled spans and breaks them into lines at spaces to fit a width.</summary>
internal sealed class TextLayout(TextShaper shaper)
{
    private const float LINE_SPACING = 1.05f;

    /// <summary>Lays the spans out in lines no longer than <paramref name="wrapWidth"/> pixels (0: lines stay whole), aligned within the widest.</summary>
    public TextBlock Lay(IReadOnlyList<TextSpan> spans, float wrapWidth, TextAlignment alignment)
    {
        var lines = new List<Line> { new() };
        var pendingSpace = new List<Piece>();
        var word = new List<Piece>();
        // Offset of the current span in the spans' joined text: with "ab" then "c d", the "d" gets
        // 2 + 2 = 4.
        var charIndex = 0;
        foreach (var span in spans)
        {
            var start = 0;
            // Runs one step past the last character so the span's final stretch is shaped; the
            // word stays open, since the next span may continue it in another style.
            for (var i = 0; i <= span.Text.Length; i++)
            {
                var atEnd = i == span.Text.Length;
                var c = atEnd ? '\0' : span.Text[i];
                if (!atEnd && c != ' ' && c != '\n')
                {
                    continue;
                }

                if (i > start)
                {
                    word.Add(Shape(span.Text[start..i], span.Style, charIndex + start));
                }

                if (atEnd)
                {
                    break;
                }

                Place(lines, pendingSpace, word, wrapWidth);
                if (c == '\n')
                {
                    // Spaces before a newline are dropped and add no width to the line.
                    pendingSpace.Clear();
                    // An empty line has no runs to take a height from, so it borrows the newline's
                    // style size.
                    lines.Add(new Line { MinHeight = span.Style.Size });
                }
                else
                {
                    pendingSpace.Add(Shape(" ", span.Style, charIndex + i));
                }

                start = i + 1;
            }

            charIndex += span.Text.Length;
        }

        Place(lines, pendingSpace, word, wrapWidth);
        return Build(lines, alignment);
    }

    private Piece Shape(string text, TextStyle style, int charStart) => new(shaper.Shape(text, style), charStart);

    private static void Place(List<Line> lines, List<Piece> pendingSpace, List<Piece> word, float wrapWidth)
    {
        if (word.Count == 0)
        {
            // Pending spaces are kept here, so consecutive spaces add up until a word follows.
            return;
        }

        var line = lines[^1];
        var spaceWidth = pendingSpace.Sum(p => p.Width);
        var wordWidth = word.Sum(p => p.Width);
        // With a wrap width of 100, a line of 60 and a space of 5, a word of 35 stays and one of
        // 40 wraps, losing the space. A word too wide for an empty line is placed there unbroken.
        if (wrapWidth > 0 && line.Pieces.Count > 0 && line.Width + spaceWidth + wordWidth > wrapWidth)
        {
            line = new Line();
            lines.Add(line);
        }
        else
        {
            line.Add(pendingSpace);
        }

        line.Add(word);
        pendingSpace.Clear();
        word.Clear();
    }

    private static TextBlock Build(List<Line> lines, TextAlignment alignment)
    {
        var block = new TextBlock { Width = lines.Max(l => l.Width) };
        var top = 0f;
        foreach (var line in lines)
        {
            // At size 20 an empty line gets 16 + 6, times 1.05, or 23.1 pixels.
            var ascent = line.MinHeight * 0.8f;
            var descent = line.MinHeight * 0.3f;
            foreach (var run in line.Pieces.SelectMany(p => p.Runs))
            {
                var metrics = run.Font.Metrics;
                // Skia gives ascent as a negative distance above the baseline, hence the sign
                // change.
                ascent = Math.Max(ascent, -metrics.Ascent);
                descent = Math.Max(descent, metrics.Descent);
            }

            var baseline = top + ascent;
            var x = alignment switch
            {
                TextAlignment.Left => 0,
                TextAlignment.Right => block.Width - line.Width,
                _ => (block.Width - line.Width) / 2,
            };
            foreach (var piece in line.Pieces)
            {
                var offset = 0;
                foreach (var run in piece.Runs)
                {
                    // One piece may hold several runs when fonts differ, so the offset advances
                    // each run's source index.
                    block.Runs.Add(new PlacedRun(run, x, baseline, piece.CharStart + offset, run.Length));
                    offset += run.Length;
                    x += run.Width;
                }
            }

            top += (ascent + descent) * LINE_SPACING;
        }

        block.Height = top;
        return block;
    }

    private sealed record Piece(List<ShapedRun> Runs, int CharStart)
    {
        public float Width => Runs.Sum(r => r.Width);
    }

    private sealed class Line
    {
        public List<Piece> Pieces { get; } = [];

        public float Width { get; private set; }

        public float MinHeight { get; init; }

        public void Add(List<Piece> pieces)
        {
            Pieces.AddRange(pieces);
            Width += pieces.Sum(p => p.Width);
        }
    }
}
