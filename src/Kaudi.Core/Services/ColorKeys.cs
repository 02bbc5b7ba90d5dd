using Kaudi.Engine.Storage;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Services;

/// <summary>A colour stored as three components from 0 to 1 under "_r", "_g" and "_b"; the alpha is not stored.</summary>
public sealed class ColorKeys
{
    public ColorKeys(string prefix)
    {
        R = new FloatKey(prefix + "_r", 0, 0, 1);
        G = new FloatKey(prefix + "_g", 0, 0, 1);
        B = new FloatKey(prefix + "_b", 0, 0, 1);
        All = [R, G, B];
    }

    public FloatKey R { get; }

    public FloatKey G { get; }

    public FloatKey B { get; }

    public IReadOnlyList<StoredKey> All { get; }

    /// <summary>The stored colour; each component that is absent or out of range comes from <paramref name="fallback"/>.</summary>
    public Color Read(PrefsStore store, Color fallback) =>
        new(R.Read(store, fallback.r), G.Read(store, fallback.g), B.Read(store, fallback.b));

    public void Write(PrefsStore store, Color color)
    {
        R.Write(store, color.r);
        G.Write(store, color.g);
        B.Write(store, color.b);
    }
}
