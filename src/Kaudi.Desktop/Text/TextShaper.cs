using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Kaudi.Desktop.Text;

/// <summary>Shapes text with HarfBuzz, one shaper per typeface; counts its work so callers can check caching.</summary>
internal sealed class TextShaper(FontSet fonts) : IDisposable
{
    private readonly Dictionary<SKTypeface, SKShaper> mShapers = [];

    public FontSet Fonts { get; } = fonts;

    /// <summary>How many runs have been shaped so far.</summary>
    public int ShapeCount { get; private set; }

    /// <summary>Shapes one styled stretch, split into runs of the font that has its characters.</summary>
    public List<ShapedRun> Shape(string text, TextStyle style)
    {
        var runs = new List<ShapedRun>();
        foreach (var (part, typeface) in Fonts.Runs(text, style.Bold))
        {
            runs.Add(ShapeRun(part, typeface, style));
        }

        return runs;
    }

    public ShapedRun ShapeRun(string text, SKTypeface typeface, TextStyle style)
    {
        ShapeCount++;
        if (!mShapers.TryGetValue(typeface, out var shaper))
        {
            shaper = new SKShaper(typeface);
            mShapers[typeface] = shaper;
        }

        var font = new SKFont(typeface, style.Size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var result = shaper.Shape(text, font);
        var glyphs = result.Codepoints.Select(c => (ushort)c).ToArray();
        return new ShapedRun(font, glyphs, result.Points, result.Clusters, result.Width, style.Color, text.Length);
    }

    public void Dispose()
    {
        foreach (var shaper in mShapers.Values)
        {
            shaper.Dispose();
        }

        mShapers.Clear();
    }
}
