using System.Numerics;
using SkiaSharp;

namespace Kaudi.Desktop.Text;

/// <summary>
/// Text textures by <see cref="TextKey"/>: shaped, painted and uploaded once, reused on every frame
/// that draws the same text, released after they go unused for a while.
/// </summary>
internal sealed class TextTextureCache<TTexture>(TextLayout layout, Func<SKBitmap, TTexture> upload, Action<TTexture> release)
{
    private const int UNUSED_FRAMES = 120;

    private readonly Dictionary<TextKey, Entry> mEntries = [];
    private long mFrame;

    public int Count => mEntries.Count;

    public Entry Get(TextKey key)
    {
        if (!mEntries.TryGetValue(key, out var entry))
        {
            var block = Lay(key);
            using var painted = TextRasterizer.Paint(block);
            var (ink, left, top) = TextRasterizer.Trim(painted);
            using (ink)
            {
                entry = new Entry(upload(ink), ink.Width, ink.Height, left, top, block);
            }
            mEntries[key] = entry;
        }

        entry.LastUsed = mFrame;
        return entry;
    }

    public TextBlock Lay(TextKey key)
    {
        var style = new TextStyle(key.Size * key.Scale, key.Bold, key.Color);
        var spans = key.Rich ? RichText.Parse(key.Text, style, key.Scale) : [new TextSpan(key.Text, style)];
        return layout.Lay(spans, key.WrapWidth, key.Alignment);
    }

    /// <summary>Ends a frame: textures not drawn for a while are released.</summary>
    public void EndFrame()
    {
        mFrame++;
        List<TextKey>? stale = null;
        foreach (var (key, entry) in mEntries)
        {
            if (mFrame - entry.LastUsed > UNUSED_FRAMES)
            {
                (stale ??= []).Add(key);
            }
        }

        foreach (var key in stale ?? [])
        {
            release(mEntries[key].Texture);
            mEntries.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (var entry in mEntries.Values)
        {
            release(entry.Texture);
        }

        mEntries.Clear();
    }

    /// <summary>A text's texture holds its ink only; <see cref="Left"/> and <see cref="Top"/> say where that lies in the full painted picture.</summary>
    internal sealed class Entry(TTexture texture, int width, int height, int left, int top, TextBlock block)
    {
        public TTexture Texture { get; } = texture;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public int Left { get; } = left;

        public int Top { get; } = top;

        public TextBlock Block { get; } = block;

        public long LastUsed { get; set; }

        /// <summary>Where the ink's top left lands, on a whole pixel, for a text whose pen box starts at <paramref name="topLeft"/>.</summary>
        public Vector2 InkAt(Vector2 topLeft) =>
            new(MathF.Round(topLeft.X - TextRasterizer.Padding) + Left, MathF.Round(topLeft.Y - TextRasterizer.Padding) + Top);
    }
}
