using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Ui;
using Raylib_cs;
using SkiaSharp;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// The rounded shapes a button is drawn with, bottom first: its shadow (unless disabled, faint or
/// ringed), the focus ring's dark and bright shapes when it has the keyboard's focus, and its face.
/// </summary>
internal static class ButtonFace
{
    private const float DEFAULT_RADIUS = 18;
    private const float FOCUS_RING = 7;

    /// <summary>How far below a button its shadow falls, in layout units.</summary>
    private const float SHADOW_DROP = 3;

    private static readonly SKColor SHADOW = new(0, 0, 0, 60);
    private static readonly SKColor RING = new(30, 20, 14, 255);
    private static readonly SceneColor COLOR = new(0.93f, 0.55f, 0.16f);

    public static void Shapes(UiButton button, Rectangle rect, float scale, List<Shape> shapes)
    {
        shapes.Clear();
        var baseColor = button.Background.a > 0 ? button.Background : COLOR;
        var face = BoardPainter.ToSk(StateLook.Of(StateLook.Multiply(baseColor, button.Tint), button.State));
        var radius = (button.CornerRadius > 0 ? button.CornerRadius : DEFAULT_RADIUS) * scale;
        var solid = button.Background.a > 0.5f || button.Background.a == 0;
        if (button.State != SelectionState.Disabled && solid && !button.Highlighted)
        {
            shapes.Add(new Shape(new Rectangle(rect.X, rect.Y + (SHADOW_DROP * scale), rect.Width, rect.Height), radius, SHADOW, face.Alpha == 255));
        }

        if (button.Highlighted && solid)
        {
            var ring = FOCUS_RING * scale;
            var outer = new Rectangle(rect.X - ring, rect.Y - ring, rect.Width + (2 * ring), rect.Height + (2 * ring));
            shapes.Add(new Shape(outer, radius + ring, RING, false));
            shapes.Add(new Shape(new Rectangle(outer.X + (2 * scale), outer.Y + (2 * scale), outer.Width - (4 * scale), outer.Height - (4 * scale)), radius + ring, BoardPainter.ToSk(StateLook.ACCENT), false));
        }

        shapes.Add(new Shape(rect, radius, face, false));
    }

    /// <summary>
    /// One shape; a shadow under an opaque face is <see cref="Hidden"/> but for the strip below the
    /// face, which is all that need be drawn of it.
    /// </summary>
    internal readonly record struct Shape(Rectangle Rect, float Radius, SKColor Color, bool Hidden);
}
