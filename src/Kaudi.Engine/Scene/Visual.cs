namespace Kaudi.Engine.Scene;

/// <summary>Describes what to draw for a node; the renderer only reads it.</summary>
public sealed class Visual
{
    public Visual(VisualKind kind)
    {
        Kind = kind;
    }

    public VisualKind Kind { get; }

    /// <summary>A shared material, when the colour comes from one.</summary>
    public Material? Material { get; set; }

    /// <summary>The colour used when there is no material.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A kind-specific choice: the board type, the long-die model, a medal's place.</summary>
    public int Variant { get; set; }

    /// <summary>Text of a label, or the name of a picture.</summary>
    public string? Text { get; set; }

    /// <summary>A second colour, e.g. the end colour of a firework burst.</summary>
    public Color SecondColor { get; set; } = Color.White;

    public Color EffectiveColor => Material?.color ?? Color;

    public Visual Clone() => new(Kind)
    {
        Material = Material,
        Color = Color,
        Variant = Variant,
        Text = Text,
        SecondColor = SecondColor,
    };
}
