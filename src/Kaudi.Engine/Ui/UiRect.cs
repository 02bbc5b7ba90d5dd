using System.Numerics;

namespace Kaudi.Engine.Ui;

/// <summary>A rectangle in canvas units, y growing upwards.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 center => new(x + (width / 2), y + (height / 2));

    public bool Contains(Vector2 point) => point.X >= x && point.X <= xMax && point.Y >= y && point.Y <= yMax;

    /// <summary>The two rects share more than an edge.</summary>
    public bool Overlaps(UiRect other) => x < other.xMax && other.x < xMax && y < other.yMax && other.y < yMax;
}
