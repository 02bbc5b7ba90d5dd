namespace Kaudi.Engine.Scene;

/// <summary>A surface shared by several visuals; changing its colour recolours all of them.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color color { get; set; } = color;
}
