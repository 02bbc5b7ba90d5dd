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
            using var bitmap = TextRasterizer.Paint(block);
            entry = new Entry(upload(bitmap), bitmap.Width, bitmap.Height, block);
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

    internal sealed class Entry(TTexture texture, int width, int height, TextBlock block)
    {
        public TTexture Texture { get; } = texture;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public TextBlock Block { get; } = block;

        public long LastUsed { get; set; }
    }
}
