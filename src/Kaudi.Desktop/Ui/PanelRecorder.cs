using Kaudi.Desktop.Rendering;
using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using Raylib_cs;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// The look of a card-like panel: a subtree of plain panels and texts only, recorded in the order
/// the UI draws it, so a picture of it shows what drawing it directly would.
/// </summary>
internal static class PanelRecorder
{
    /// <summary>Whether every shown element of the panel's subtree is a plain panel or a text.</summary>
    public static bool Holds(UiElement panel)
    {
        if (panel.GetType() != typeof(UiElement) && panel is not UiText)
        {
            return false;
        }

        for (var i = 0; i < panel.Children.Count; i++)
        {
            if (panel.Children[i].ActiveSelf && !Holds(panel.Children[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Records the panel's shown subtree into <paramref name="look"/>, with the canvas at <paramref name="scale"/> pixels a unit and <paramref name="height"/> pixels high.</summary>
    public static void Record<TTexture>(UiElement panel, float scale, int height, TextTextureCache<TTexture> texts, PanelLook look)
    {
        look.Clear();
        Add(panel, scale, height, texts, look);
    }

    /// <summary>An element's rect in screen pixels (y down).</summary>
    public static Rectangle Pixels(UiRect rect, float scale, int height) =>
        new(rect.x * scale, height - (rect.yMax * scale), rect.width * scale, rect.height * scale);

    private static void Add<TTexture>(UiElement element, float scale, int height, TextTextureCache<TTexture> texts, PanelLook look)
    {
        var rect = Pixels(element.Rect, scale, height);
        if (element.Background.a > 0)
        {
            look.AddShape(rect.X, rect.Y, rect.Width, rect.Height, RoundedShapes.Radius(rect, element.CornerRadius * scale), BoardPainter.ToSk(element.Background));
        }

        if (element is UiText { Text.Length: > 0 } text)
        {
            var (key, topLeft) = TextPlacement.Place(text, rect, scale, texts);
            var entry = texts.Get(key);
            var ink = entry.InkAt(topLeft);
            look.AddText(key, (int)ink.X, (int)ink.Y, entry.Width, entry.Height);
        }

        for (var i = 0; i < element.Children.Count; i++)
        {
            if (element.Children[i].ActiveSelf)
            {
                Add(element.Children[i], scale, height, texts, look);
            }
        }
    }
}
