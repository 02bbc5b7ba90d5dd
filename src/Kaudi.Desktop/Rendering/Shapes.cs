using System.Numerics;
using Raylib_cs;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// The meshes of the scene, authored in the scene's space: a piece stands on z = 0 and rises
/// towards −z; dice and shells show their "up" face towards −z, the camera.
/// </summary>
internal static class Shapes
{
    private const int SEGMENTS = 16;

    /// <summary>Neighbouring profile segments whose normals' cosine is above this share their ring (about 40°).</summary>
    private const float SMOOTH_BEND = 0.76f;

    /// <summary>A round-ended capsule standing on its end: 1.1 units high and 0.88 across.</summary>
    public static Mesh Capsule()
    {
        var profile = new List<Vector2>();
        Arc(profile, new Vector2(0, 0.44f), 0.44f, -90, 0, 7);
        Arc(profile, new Vector2(0, 0.66f), 0.44f, 0, 90, 7);
        return Lathe(profile);
    }

    /// <summary>A pawn: round foot, waisted body, ball head.</summary>
    public static Mesh Pawn()
    {
        var profile = new List<Vector2>
        {
            new(0, 0), new(0.42f, 0), new(0.45f, 0.05f), new(0.44f, 0.12f), new(0.34f, 0.18f),
            new(0.24f, 0.3f), new(0.17f, 0.5f), new(0.15f, 0.66f), new(0.26f, 0.7f), new(0.26f, 0.74f), new(0.14f, 0.77f),
        };
        Arc(profile, new Vector2(0, 0.97f), 0.22f, -60, 90, 9);
        return Lathe(profile);
    }

    /// <summary>A knob: a low round-topped draught with a small button on top.</summary>
    public static Mesh Knob()
    {
        var profile = new List<Vector2> { new(0, 0), new(0.44f, 0), new(0.48f, 0.06f), new(0.48f, 0.2f) };
        Arc(profile, new Vector2(0.3f, 0.22f), 0.18f, 0, 80, 5);
        profile.Add(new Vector2(0.16f, 0.42f));
        Arc(profile, new Vector2(0, 0.42f), 0.16f, 0, 90, 6);
        return Lathe(profile);
    }

    /// <summary>A flat ring around the z axis, radius 0.5, facing the camera.</summary>
    public static Mesh Ring()
    {
        var profile = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var a = i / 12f * MathF.PI * 2;
            profile.Add(new Vector2(0.5f + (0.09f * MathF.Cos(a)), 0.09f * MathF.Sin(a)));
        }

        return Lathe(profile);
    }

    /// <summary>A coin of radius 1 and thickness 0.16 whose face towards the camera shows the whole texture.</summary>
    public static Mesh Coin()
    {
        var profile = new List<Vector2> { new(0, 0), new(0.95f, 0), new(1, 0.03f), new(1, 0.13f), new(0.95f, 0.16f), new(0, 0.16f) };
        return Lathe(profile, planarCaps: true);
    }

    /// <summary>A five-pointed star, 1 across and 0.15 thick, facing the camera.</summary>
    public static Mesh Star()
    {
        var builder = new MeshBuilder();
        var outline = new List<Vector3>();
        for (var i = 0; i < 10; i++)
        {
            var radius = i % 2 == 0 ? 0.5f : 0.21f;
            var angle = (MathF.PI / 2) + (i * MathF.PI / 5);
            outline.Add(new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0));
        }

        foreach (var (depth, normal) in new[] { (-0.15f, -Vector3.UnitZ), (0f, Vector3.UnitZ) })
        {
            var center = builder.Add(new Vector3(0, 0, depth + (normal.Z < 0 ? -0.04f : 0)), normal, new Vector2(0.5f, 0.5f));
            for (var i = 0; i < 10; i++)
            {
                var a = builder.Add(outline[i] with { Z = depth }, normal, Vector2.Zero);
                var b = builder.Add(outline[(i + 1) % 10] with { Z = depth }, normal, Vector2.Zero);
                builder.Triangle(center, a, b);
            }
        }

        for (var i = 0; i < 10; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % 10];
            var side = Vector3.Normalize(Vector3.Cross(q - p, Vector3.UnitZ));
            if (Vector3.Dot(side, p + q) < 0)
            {
                side = -side;
            }

            var a = builder.Add(p, side, Vector2.Zero);
            var b = builder.Add(q, side, Vector2.Zero);
            var c = builder.Add(q with { Z = -0.15f }, side, Vector2.Zero);
            var d = builder.Add(p with { Z = -0.15f }, side, Vector2.Zero);
            builder.Quad(a, b, c, d);
        }

        return builder.Build();
    }

    /// <summary>
    /// A box of the given size around the origin. Faces take texture rects in the order −z, −x, +x,
    /// +z, +y, −y.
    /// </summary>
    public static Mesh Box(Vector3 size, IReadOnlyList<Vector4> faceRects)
    {
        var builder = new MeshBuilder();
        var h = size / 2;
        builder.Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ, faceRects[0]);
        builder.Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX, faceRects[1]);
        builder.Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX, faceRects[2]);
        builder.Face(new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ, faceRects[3]);
        builder.Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), Vector3.UnitY, faceRects[4]);
        builder.Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY, faceRects[5]);
        return builder.Build();
    }

    /// <summary>
    /// A cowrie shell, about 1.6 long along x: a high glossy back towards +z and a flatter belly
    /// towards −z with the toothed slit along its middle.
    /// </summary>
    public static Mesh Cowrie()
    {
        const int rings = 16;
        const int around = 32;
        var builder = new MeshBuilder();
        var back = new Color(236, 224, 196, 255);
        var spots = new Color(196, 160, 112, 255);
        var belly = new Color(248, 240, 222, 255);
        var slit = new Color(92, 58, 34, 255);
        var grid = new int[rings + 1, around + 1];
        for (var r = 0; r <= rings; r++)
        {
            var theta = r / (float)rings * MathF.PI;
            for (var a = 0; a <= around; a++)
            {
                var phi = a / (float)around * MathF.PI * 2;
                var x = 0.8f * MathF.Cos(theta);
                var y = 0.5f * MathF.Sin(theta) * MathF.Cos(phi);
                var zUnit = MathF.Sin(theta) * MathF.Sin(phi);
                var z = zUnit > 0 ? 0.38f * zUnit : 0.16f * zUnit;
                var normal = new Vector3(x / 0.64f, y / 0.25f, z / (zUnit > 0 ? 0.1444f : 0.0256f));
                Color color;
                if (zUnit < -0.6f && MathF.Abs(y) < 0.06f)
                {
                    color = slit;
                }
                else if (zUnit < -0.6f && MathF.Abs(y) < 0.13f)
                {
                    color = (int)(theta * 14) % 2 == 0 ? slit : belly;
                }
                else if (zUnit <= 0)
                {
                    color = belly;
                }
                else
                {
                    color = ((int)(theta * 9) + (int)(phi * 5)) % 4 == 0 ? spots : back;
                }

                grid[r, a] = builder.Add(new Vector3(x, y, z), normal, Vector2.Zero, color);
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var a = 0; a < around; a++)
            {
                builder.Quad(grid[r, a], grid[r + 1, a], grid[r + 1, a + 1], grid[r, a + 1]);
            }
        }

        return builder.Build();
    }

    /// <summary>A flat square of side 1 facing the camera, textured whole.</summary>
    public static Mesh Quad()
    {
        var builder = new MeshBuilder();
        builder.Face(Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), -Vector3.UnitZ, new Vector4(0, 0, 1, 1));
        return builder.Build();
    }

    /// <summary>The four sides of a unit box, each showing the whole texture; its top and bottom are left open.</summary>
    public static Mesh SlabSides()
    {
        var builder = new MeshBuilder();
        var whole = new Vector4(0, 0, 1, 1);
        builder.Face(new Vector3(-0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f), -Vector3.UnitX, whole);
        builder.Face(new Vector3(0.5f, 0, 0), new Vector3(0, 0.5f, 0), new Vector3(0, 0, 0.5f), Vector3.UnitX, whole);
        builder.Face(new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), Vector3.UnitY, whole);
        builder.Face(new Vector3(0, -0.5f, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 0.5f), -Vector3.UnitY, whole);
        return builder.Build();
    }

    /// <summary>
    /// Turns a profile of (radius, height) points about the z axis; heights rise towards −z. Where
    /// the profile bends gently its rings are shared and shaded smoothly; at a sharp bend (and where
    /// a planar cap meets a side) each side keeps its own ring, so edges stay crisp. Caps (points on
    /// the axis) get planar texture coordinates when asked.
    /// </summary>
    private static Mesh Lathe(List<Vector2> profile, bool planarCaps = false)
    {
        var points = new List<Vector2> { profile[0] };
        foreach (var point in profile.Skip(1))
        {
            if ((point - points[^1]).LengthSquared() >= 1e-10f)
            {
                points.Add(point);
            }
        }

        var normals = new Vector2[points.Count - 1];
        var planar = new bool[points.Count - 1];
        for (var p = 0; p + 1 < points.Count; p++)
        {
            var along = points[p + 1] - points[p];
            var flat = MathF.Abs(along.Y) < 1e-6f;
            var outward = Vector2.Normalize(new Vector2(along.Y, -along.X));
            normals[p] = flat ? new Vector2(0, along.X > 0 ? -1 : 1) : outward.X < 0 ? -outward : outward;
            planar[p] = planarCaps && flat;
        }

        var builder = new MeshBuilder();
        int[]? shared = null;
        for (var p = 0; p < normals.Length; p++)
        {
            var lower = shared ?? Ring(builder, points[p], normals[p], planar[p]);
            var smooth = p + 1 < normals.Length && planar[p] == planar[p + 1] && Vector2.Dot(normals[p], normals[p + 1]) > SMOOTH_BEND;
            var upper = smooth
                ? Ring(builder, points[p + 1], Vector2.Normalize(normals[p] + normals[p + 1]), planar[p])
                : Ring(builder, points[p + 1], normals[p], planar[p]);
            for (var s = 0; s < SEGMENTS; s++)
            {
                builder.Quad(lower[s], lower[s + 1], upper[s + 1], upper[s]);
            }

            shared = smooth ? upper : null;
        }

        return builder.Build();
    }

    /// <summary>The vertices of one profile point turned about the axis, the first and last at the same place.</summary>
    private static int[] Ring(MeshBuilder builder, Vector2 point, Vector2 outward, bool planar)
    {
        var ring = new int[SEGMENTS + 1];
        for (var s = 0; s <= SEGMENTS; s++)
        {
            var t = s / (float)SEGMENTS * MathF.PI * 2;
            var normal = new Vector3(outward.X * MathF.Cos(t), outward.X * MathF.Sin(t), -outward.Y);
            var at = Point(point, t);
            ring[s] = builder.Add(at, normal, Uv(at, point, s, planar));
        }

        return ring;
    }

    private static Vector3 Point(Vector2 profile, float angle) =>
        new(profile.X * MathF.Cos(angle), profile.X * MathF.Sin(angle), -profile.Y);

    private static Vector2 Uv(Vector3 point, Vector2 profile, int segment, bool planar) =>
        planar ? new Vector2(0.5f + (point.X / 2), 0.5f - (point.Y / 2)) : new Vector2(segment / (float)SEGMENTS, profile.Y);

    private static void Arc(List<Vector2> profile, Vector2 center, float radius, float fromDegrees, float toDegrees, int steps)
    {
        for (var i = 0; i <= steps; i++)
        {
            var a = (fromDegrees + ((toDegrees - fromDegrees) * i / steps)) * MathF.PI / 180;
            profile.Add(new Vector2(Math.Max(0, center.X + (radius * MathF.Cos(a))), center.Y + (radius * MathF.Sin(a))));
        }
    }
}
