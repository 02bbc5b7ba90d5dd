using Kaudi.Desktop.Rendering;
using Kaudi.Desktop.Text;
using Kaudi.Engine.Ui;
using Raylib_cs;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// The look of a subtree of plain panels, texts and buttons only, recorded in the order the UI draws
/// it, so a picture of it shows what drawing it directly would.
/// </summary>
internal sealed class PanelRecorder
{
    /// <summary>The most of the window an element drawn as one picture may cover, as a share of its area.</summary>
    private const float MAX_SHARE = 0.25f;

    private readonly List<ButtonFace.Shape> mFace = [];

    /// <summary>
    /// Whether the element is drawn as one picture: a button, or a plain panel with a background, that
    /// covers at most a quarter of the window, with only plain panels, texts and buttons shown inside.
    /// </summary>
    public static bool Pictured(UiElement element, Rectangle rect, float windowArea)
    {
        var root = element is UiButton || (element.GetType() == typeof(UiElement) && element.Background.a > 0);
        return root && rect.Width * rect.Height <= windowArea * MAX_SHARE && Holds(element);
    }

    /// <summary>Whether every shown element of the subtree is a plain panel, a text or a button.</summary>
    private static bool Holds(UiElement panel)
    {
        if (panel.GetType() != typeof(UiElement) && panel is not UiText and not UiButton)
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
    public void Record<TTexture>(UiElement panel, float scale, int height, TextTextureCache<TTexture> texts, PanelLook look)
    {
        look.Clear();
        Add(panel, scale, height, texts, look);
    }

    /// <summary>An element's rect in screen pixels (y down).</summary>
    public static Rectangle Pixels(UiRect rect, float scale, int height) =>
        new(rect.x * scale, height - (rect.yMax * scale), rect.width * scale, rect.height * scale);

    private void Add<TTexture>(UiElement element, float scale, int height, TextTextureCache<TTexture> texts, PanelLook look)
    {
        var rect = Pixels(element.Rect, scale, height);
        if (element is UiButton button)
        {
            // A shadow hidden by the face but for its strip below is painted whole: the face covers the rest.
            ButtonFace.Shapes(button, rect, scale, mFace);
            foreach (var shape in mFace)
            {
                look.AddShape(shape.Rect.X, shape.Rect.Y, shape.Rect.Width, shape.Rect.Height, RoundedShapes.Radius(shape.Rect, shape.Radius), shape.Color);
            }
        }
        else if (element.Background.a > 0)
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
