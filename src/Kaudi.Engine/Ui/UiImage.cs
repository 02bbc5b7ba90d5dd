using Kaudi.Engine.Scene;

namespace Kaudi.Engine.Ui;

/// <summary>A picture, named for the renderer to paint, tinted by <see cref="Color"/>.</summary>
public sealed class UiImage : UiElement
{
    public UiImage(string name, string sprite)
        : base(name)
    {
        Sprite = sprite;
    }

    public string Sprite { get; set; }

    public Color Color { get; set; } = Color.White;
}
