using Kaudi.Desktop.Text;
using SkiaSharp;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// What a pictured panel or button shows this frame, in screen pixels: its rounded shapes in drawing
/// order and its texts with their ink's whole-pixel place. Equal looks draw the same pixels, so a
/// picture painted from one look stands for the panel for as long as its look stays equal.
/// </summary>
internal sealed class PanelLook
{
    private readonly List<PanelItem> mItems = [];

    public IReadOnlyList<PanelItem> Items => mItems;

    public void Clear() => mItems.Clear();

    public void AddShape(float x, float y, float width, float height, float radius, SKColor color) =>
        mItems.Add(new PanelItem(x, y, width, height, radius, color, null));

    /// <summary>A text whose ink, <paramref name="width"/> by <paramref name="height"/> pixels, lies with its top left at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void AddText(TextKey key, int x, int y, int width, int height) =>
        mItems.Add(new PanelItem(x, y, width, height, 0, SKColors.Transparent, key));

    public bool SameAs(PanelLook other)
    {
        if (other.mItems.Count != mItems.Count)
        {
            return false;
        }

        for (var i = 0; i < mItems.Count; i++)
        {
            if (!mItems[i].Equals(other.mItems[i]))
            {
                return false;
            }
        }

        return true;
    }

    public void CopyFrom(PanelLook other)
    {
        mItems.Clear();
        mItems.AddRange(other.mItems);
    }

    /// <summary>The smallest rectangle of whole pixels that holds every item.</summary>
    public SKRectI Bounds()
    {
        if (mItems.Count == 0)
        {
            return SKRectI.Empty;
        }

        var (x0, y0, x1, y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var item in mItems)
        {
            x0 = MathF.Min(x0, item.X);
            y0 = MathF.Min(y0, item.Y);
            x1 = MathF.Max(x1, item.X + item.Width);
            y1 = MathF.Max(y1, item.Y + item.Height);
        }

        return new SKRectI((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
    }
}
