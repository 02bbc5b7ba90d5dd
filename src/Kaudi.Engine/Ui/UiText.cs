using Kaudi.Engine.Scene;

namespace Kaudi.Engine.Ui;

/// <summary>Text with rich-text markup (&lt;b&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB&gt;).</summary>
public sealed class UiText : UiElement
{
    public UiText(string name, string text = "")
        : base(name)
    {
        Text = text;
    }

    public string Text { get; set; }

    public float FontSize { get; set; } = 36;

    public Color Color { get; set; } = Color.White;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Break long lines at word boundaries to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A line wider than the element is drawn in smaller type, down to half its size, so that it fits; for names, which never break.</summary>
    public bool ShrinkToFit { get; set; }
}
