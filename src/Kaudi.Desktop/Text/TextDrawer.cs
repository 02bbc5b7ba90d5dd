using System.Numerics;
using Raylib_cs;
using Kaudi.Desktop.Rendering;

namespace Kaudi.Desktop.Text;

/// <summary>Draws texts from cached textures; only a text not drawn before is shaped and painted.</summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly TextShaper mShaper;

    public TextDrawer(FontSet fonts)
    {
        mShaper = new TextShaper(fonts);
        Cache = new TextTextureCache<Texture2D>(new TextLayout(mShaper), b => Textures.Upload(b), Raylib.UnloadTexture);
    }

    public TextTextureCache<Texture2D> Cache { get; }

    /// <summary>Draws the text with its pen origin's box at <paramref name="topLeft"/> (pixels); returns its entry.</summary>
    public TextTextureCache<Texture2D>.Entry Draw(TextKey key, Vector2 topLeft, Color tint)
    {
        var entry = Cache.Get(key);
        Raylib.DrawTextureV(entry.Texture, entry.InkAt(topLeft), tint);
        return entry;
    }

    public void EndFrame() => Cache.EndFrame();

    public void Dispose()
    {
        Cache.Clear();
        mShaper.Dispose();
    }
}
