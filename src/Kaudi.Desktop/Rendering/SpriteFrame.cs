using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// What an orthographic camera sees of a piece, wherever it stands: a picture of <see cref="Look"/>
/// on a rectangle facing the camera. The rectangle's corners (<see cref="Min"/>, <see cref="Max"/>
/// along the camera's right and up) and its depth along the camera's forward are in the piece's own
/// units: times its largest scale, from its origin. Vectors are in Raylib's space.
/// </summary>
internal readonly record struct SpriteFrame(SpriteLook Look, Vector2 Min, Vector2 Max, float Depth)
{
    /// <summary>Picture texels a screen pixel gets along each side: the picture is drawn from its mipmap this much smaller, a texel a pixel.</summary>
    public const int SUPERSAMPLE = 4;

    /// <summary>The largest side of a picture, in texels.</summary>
    public const int MAX_TEXELS = 512;

    /// <summary>Clear texels round the piece, so no lower mipmap level reaches past the picture's edge.</summary>
    private const int PAD = 2 * SUPERSAMPLE;

    /// <summary>Steps of a pixel in which a piece's size on screen is kept, so a look stays the same from frame to frame.</summary>
    private const float PIXEL_STEPS = 64;

    public Vector2 Centre => (Min + Max) / 2;

    public Vector2 Size => Max - Min;

    /// <summary>
    /// The frame of a piece of <paramref name="kind"/> and <paramref name="tint"/> whose mesh fills
    /// <paramref name="boundsMin"/> to <paramref name="boundsMax"/> in its own space, drawn with
    /// <paramref name="transform"/> (Raylib's space and layout) at <paramref name="pixelsPerUnit"/>
    /// screen pixels per world unit, seen by a camera turned by <paramref name="camera"/> (the
    /// scene's space) whose axes are <paramref name="right"/>, <paramref name="up"/> and <paramref name="forward"/>.
    /// </summary>
    public static SpriteFrame Of(
        VisualKind kind, Raylib_cs.Color tint, Vector3 boundsMin, Vector3 boundsMax, Matrix4x4 transform,
        Quaternion camera, Vector3 right, Vector3 up, Vector3 forward, float pixelsPerUnit)
    {
        var linear = Matrix4x4.Transpose(transform) with { M41 = 0, M42 = 0, M43 = 0 };
        var scale = Scale(linear);
        var shape = Matrix4x4.Multiply(linear, 1 / scale) with { M44 = 1 };
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? boundsMin.X : boundsMax.X, (corner & 2) == 0 ? boundsMin.Y : boundsMax.Y, (corner & 4) == 0 ? boundsMin.Z : boundsMax.Z);
            var at = Vector3.Transform(local, shape);
            var onScreen = new Vector2(Vector3.Dot(at, right), Vector3.Dot(at, up));
            min = Vector2.Min(min, onScreen);
            max = Vector2.Max(max, onScreen);
        }

        var depth = Vector3.Dot(Vector3.Transform((boundsMin + boundsMax) / 2, shape), forward);
        var steps = (int)MathF.Round(pixelsPerUnit * scale * PIXEL_STEPS);
        var (width, height) = Texels(max - min, steps * SUPERSAMPLE / PIXEL_STEPS);
        var half = new Vector2(width, height) / (2 * steps * SUPERSAMPLE / PIXEL_STEPS);
        var centre = (min + max) / 2;
        var look = new SpriteLook(kind, Pack(tint), steps, width, height, Quantize(camera), Quantize(shape));
        return new SpriteFrame(look, centre - half, centre + half, depth);
    }

    /// <summary>Whether the picture can be drawn a texel of its mipmap a pixel: not too small nor too large.</summary>
    public bool Drawable => Look.PixelSteps > 0 && Look.Width <= MAX_TEXELS && Look.Height <= MAX_TEXELS;

    /// <summary>The rectangle's corners in the world (Raylib's space) for a piece at <paramref name="origin"/> of largest scale <paramref name="scale"/>: top left, bottom left, bottom right, top right.</summary>
    public (Vector3 TopLeft, Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight) Corners(Vector3 origin, float scale, Vector3 right, Vector3 up, Vector3 forward)
    {
        var plane = origin + (forward * (Depth * scale));
        return (
            plane + (scale * ((Min.X * right) + (Max.Y * up))),
            plane + (scale * ((Min.X * right) + (Min.Y * up))),
            plane + (scale * ((Max.X * right) + (Min.Y * up))),
            plane + (scale * ((Max.X * right) + (Max.Y * up))));
    }

    /// <summary>The largest length a unit vector of the piece's own space takes: its largest scale.</summary>
    public static float Scale(Matrix4x4 transform) => MathF.Max(
        new Vector3(transform.M11, transform.M12, transform.M13).Length(),
        MathF.Max(new Vector3(transform.M21, transform.M22, transform.M23).Length(), new Vector3(transform.M31, transform.M32, transform.M33).Length()));

    private static (int Width, int Height) Texels(Vector2 size, float perUnit)
    {
        return (Round(size.X * perUnit), Round(size.Y * perUnit));

        // Whole steps of the supersampling, so each mipmap level down to the drawn one halves evenly.
        static int Round(float texels) => (int)MathF.Ceiling((texels + (2 * PAD)) / SUPERSAMPLE) * SUPERSAMPLE;
    }

    private static uint Pack(Raylib_cs.Color color) => (uint)((color.R << 24) | (color.G << 16) | (color.B << 8) | color.A);

    /// <summary>A rotation in 4 × 16 bits, its sign made unique (q and −q turn alike).</summary>
    private static long Quantize(Quaternion rotation)
    {
        var q = rotation.W < 0 ? -rotation : rotation;
        return Bits(q.X, 0) | Bits(q.Y, 16) | Bits(q.Z, 32) | Bits(q.W, 48);
    }

    /// <summary>The shape of the piece's turn and scale, each of its nine parts in 7 bits.</summary>
    private static long Quantize(Matrix4x4 shape)
    {
        var bits = 0L;
        ReadOnlySpan<float> parts = [shape.M11, shape.M12, shape.M13, shape.M21, shape.M22, shape.M23, shape.M31, shape.M32, shape.M33];
        for (var i = 0; i < parts.Length; i++)
        {
            bits |= (long)MathF.Round((Math.Clamp(parts[i], -1, 1) + 1) * 63) << (7 * i);
        }

        return bits;
    }

    private static long Bits(float part, int shift) => (long)(ushort)(short)MathF.Round(Math.Clamp(part, -1, 1) * 32000) << shift;
}
