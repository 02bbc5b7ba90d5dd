using System.Text;
using SkiaSharp;

namespace Kaudi.Desktop.Text;

/// <summary>
/// The committed fonts: Noto Sans Devanagari for Hindi, Noto Sans for the Latin letters the
/// Devanagari font lacks, each in regular and bold.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly SKTypeface mDevanagari;
    private readonly SKTypeface mDevanagariBold;
    private readonly SKTypeface mLatin;
    private readonly SKTypeface mLatinBold;

    public FontSet(string fontDirectory)
    {
        mDevanagari = Load(fontDirectory, "NotoSansDevanagari-Regular.ttf");
        mDevanagariBold = Load(fontDirectory, "NotoSansDevanagari-Bold.ttf");
        mLatin = Load(fontDirectory, "NotoSans-Regular.ttf");
        mLatinBold = Load(fontDirectory, "NotoSans-Bold.ttf");
    }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    public SKTypeface Primary(bool bold) => bold ? mDevanagariBold : mDevanagari;

    public SKTypeface Fallback(bool bold) => bold ? mLatinBold : mLatin;

    /// <summary>
    /// Splits text into runs of one typeface: the Devanagari font wherever it has the character,
    /// the Latin font elsewhere. Marks, joiners and characters both fonts have stay with the run they follow.
    /// </summary>
    public List<(string Text, SKTypeface Typeface)> Runs(string text, bool bold)
    {
        var primary = Primary(bold);
        var fallback = Fallback(bold);
        var runs = new List<(string, SKTypeface)>();
        var current = new StringBuilder();
        SKTypeface? currentFace = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var inPrimary = primary.ContainsGlyph(rune.Value);
            var inFallback = fallback.ContainsGlyph(rune.Value);
            var neutral = (inPrimary && inFallback) || Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.NonSpacingMark
                or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.Format;
            var face = neutral && currentFace is not null ? currentFace : inPrimary || !inFallback ? primary : fallback;
            if (currentFace is not null && face != currentFace)
            {
                runs.Add((current.ToString(), currentFace));
                current.Clear();
            }

            currentFace = face;
            current.Append(rune.ToString());
        }

        if (currentFace is not null)
        {
            runs.Add((current.ToString(), currentFace));
        }

        return runs;
    }

    public void Dispose()
    {
        mDevanagari.Dispose();
        mDevanagariBold.Dispose();
        mLatin.Dispose();
        mLatinBold.Dispose();
    }

    private static SKTypeface Load(string directory, string file) =>
        SKTypeface.FromFile(Path.Combine(directory, file)) ?? throw new FileNotFoundException("font missing", Path.Combine(directory, file));
}
