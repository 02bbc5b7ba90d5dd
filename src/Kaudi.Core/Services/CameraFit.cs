using System.Numerics;

namespace Kaudi.Core.Services;

/// <summary>
/// Where an orthographic camera of a given rotation stands, and how large its view is, so that a
/// set of points fills the window between bands kept free for the interface.
/// </summary>
public static class CameraFit
{
    /// <summary>The bands of the window kept free, as fractions of its height (top, bottom) and width (each side).</summary>
    public readonly record struct Bands(float top, float bottom, float side);

    /// <summary>
    /// The camera's place in its plane (its z is kept) and its orthographic size (half the view's
    /// height) for <paramref name="points"/> seen at <paramref name="rotation"/> in a window of
    /// <paramref name="aspect"/> (width over height).
    /// </summary>
    public static (Vector3 position, float size) Fit(IReadOnlyList<Vector3> points, Quaternion rotation, float aspect, Bands bands, float cameraZ)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in points)
        {
            var seen = new Vector2(Vector3.Dot(point, right), Vector3.Dot(point, up));
            min = Vector2.Min(min, seen);
            max = Vector2.Max(max, seen);
        }

        var extent = max - min;
        var height = MathF.Max(0.05f, 1 - bands.top - bands.bottom);
        var width = MathF.Max(0.05f, 1 - (2 * bands.side));
        var size = MathF.Max(extent.Y / (2 * height), extent.X / (2 * aspect * width));
        var centre = (min + max) / 2;
        var wanted = new Vector2(centre.X, centre.Y - (size * (bands.bottom - bands.top)));

        // The camera moves in its own z plane; what it sees there shifts by the right and up parts of that move.
        var atZ = new Vector3(0, 0, cameraZ);
        var already = new Vector2(Vector3.Dot(atZ, right), Vector3.Dot(atZ, up));
        var need = wanted - already;
        var determinant = (right.X * up.Y) - (right.Y * up.X);
        var x = ((need.X * up.Y) - (need.Y * right.Y)) / determinant;
        var y = ((right.X * need.Y) - (up.X * need.X)) / determinant;
        return (new Vector3(x, y, cameraZ), size);
    }
}
