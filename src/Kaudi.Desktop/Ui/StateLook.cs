/*
 * Derives a control's shown colour from its base colour and selection state by plain arithmetic on
 * the channels, keeping no state.
 */
using Kaudi.Engine.Ui;
using SceneColor = Kaudi.Engine.Scene.Color;

namespace Kaudi.Desktop.Ui;

/// <summary>How a control's colour shows its state: lighter under the pointer, darker pressed, greyed and faint when disabled.</summary>
internal static class StateLook
{
    public static readonly SceneColor ACCENT = new(0.98f, 0.66f, 0.18f);

    public static SceneColor Of(SceneColor color, SelectionState state) => state switch
    {
        SelectionState.Hovered => new SceneColor(Lift(color.r), Lift(color.g), Lift(color.b), color.a),
        SelectionState.Pressed => new SceneColor(color.r * 0.78f, color.g * 0.78f, color.b * 0.78f, color.a),
        SelectionState.Disabled => Grey(color),
        _ => color,
    };

    public static SceneColor Multiply(SceneColor a, SceneColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Moves a channel 15% of the way to 1, so 0.5 becomes 0.575 and 1 stays 1 without clamping.
    /// </summary>
    private static float Lift(float channel) => channel + ((1 - channel) * 0.15f);

    private static SceneColor Grey(SceneColor color)
    {
        // Weighted brightness; each channel then moves halfway to it, so some of the hue remains.
        var grey = (color.r * 0.3f) + (color.g * 0.59f) + (color.b * 0.11f);
        return new SceneColor((grey + color.r) / 2, (grey + color.g) / 2, (grey + color.b) / 2, color.a * 0.5f);
    }
}
