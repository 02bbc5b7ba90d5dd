using System.Numerics;
using Raylib_cs;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// Triangles of rounded rectangles in screen pixels (y down), each counter-clockwise on screen as
/// the 2D batch draws them: a filled shape, the ring between a shape and one inside it, and the part
/// of a shape's drop shadow that the shape itself leaves in view. Shapes that meet share their
/// boundary vertices exactly, so a ring and the fill inside it cover every pixel once. A corner gets
/// as many segments as keep its arc within a fifth of a pixel of the true circle.
/// </summary>
internal static class RoundedShapes
{
    private const float ARC_ERROR = 0.2f;
    private const int MAX_SEGMENTS = 16;

    /// <summary>Segments of a quarter circle of <paramref name="radius"/> pixels.</summary>
    public static int Segments(float radius)
    {
        if (radius <= ARC_ERROR)
        {
            return 1;
        }

        var step = 2 * MathF.Acos(1 - (ARC_ERROR / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 1, MAX_SEGMENTS);
    }

    /// <summary>The radius a rectangle can have: at most half its shorter side.</summary>
    public static float Radius(Rectangle rect, float radius) => Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);

    /// <summary>Adds the triangles of the filled shape.</summary>
    public static void Fill(Rectangle rect, float radius, List<Vector2> triangles)
    {
        var r = Radius(rect, radius);
        var e = Edges.Of(rect, r);
        if (r <= 0.5f)
        {
            AddQuad(triangles, new(e.X0, e.Y0), new(e.X0, e.Y3), new(e.X3, e.Y3), new(e.X3, e.Y0));
            return;
        }

        // The middle band spans the full width, the top and bottom bands run between the corners.
        AddQuad(triangles, new(e.X0, e.Y1), new(e.X0, e.Y2), new(e.X3, e.Y2), new(e.X3, e.Y1));
        AddQuad(triangles, new(e.X1, e.Y0), new(e.X1, e.Y1), new(e.X2, e.Y1), new(e.X2, e.Y0));
        AddQuad(triangles, new(e.X1, e.Y2), new(e.X1, e.Y3), new(e.X2, e.Y3), new(e.X2, e.Y2));
        var segments = Segments(r);
        for (var corner = 0; corner < 4; corner++)
        {
            var centre = e.Centre(corner);
            var previous = e.Arc(corner, 0, segments);
            for (var j = 1; j <= segments; j++)
            {
                var next = e.Arc(corner, j, segments);
                AddTriangle(triangles, centre, previous, next);
                previous = next;
            }
        }
    }

    /// <summary>
    /// Adds the ring between <paramref name="outer"/> and <paramref name="inner"/>; its inner edge is
    /// exactly the boundary <see cref="Fill"/> gives the inner shape with the same radius.
    /// </summary>
    public static void Ring(Rectangle outer, float outerRadius, Rectangle inner, float innerRadius, List<Vector2> triangles)
    {
        var o = Edges.Of(outer, Radius(outer, outerRadius));
        var i = Edges.Of(inner, Radius(inner, innerRadius));
        var segmentsOuter = Segments(o.R);
        var segmentsInner = Segments(i.R);
        for (var corner = 0; corner < 4; corner++)
        {
            // Both arcs are walked at once, each with its own points, so the inner edge is the inner fill's.
            var steps = Math.Max(segmentsOuter, segmentsInner);
            for (var s = 0; s < steps; s++)
            {
                var o0 = o.ArcAt(corner, s, steps, segmentsOuter);
                var o1 = o.ArcAt(corner, s + 1, steps, segmentsOuter);
                var i0 = i.ArcAt(corner, s, steps, segmentsInner);
                var i1 = i.ArcAt(corner, s + 1, steps, segmentsInner);
                AddQuad(triangles, o0, i0, i1, o1);
            }

            var next = (corner + 1) % 4;
            AddQuad(triangles, o.Arc(corner, segmentsOuter, segmentsOuter), i.Arc(corner, segmentsInner, segmentsInner), i.Arc(next, 0, segmentsInner), o.Arc(next, 0, segmentsOuter));
        }
    }

    /// <summary>
    /// Whether <paramref name="inner"/> lies inside <paramref name="outer"/>, its corners within the
    /// outer ones, so <see cref="Ring"/> and the inner fill together cover the outer shape exactly.
    /// </summary>
    public static bool Contains(Rectangle outer, float outerRadius, Rectangle inner, float innerRadius)
    {
        var o = Edges.Of(outer, Radius(outer, outerRadius));
        var i = Edges.Of(inner, Radius(inner, innerRadius));
        var segments = i.R <= 0.5f ? 0 : Segments(i.R);
        for (var corner = 0; corner < 4; corner++)
        {
            if (segments == 0)
            {
                if (!o.Holds(i.Corner(corner)))
                {
                    return false;
                }

                continue;
            }

            for (var j = 0; j <= segments; j++)
            {
                if (!o.Holds(i.Arc(corner, j, segments)))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Adds the part of the shape's shadow, the same shape moved <paramref name="drop"/> pixels down,
    /// that lies below the shape: its bottom edge swept down by the drop.
    /// </summary>
    public static void DropShadow(Rectangle rect, float radius, float drop, List<Vector2> triangles)
    {
        var e = Edges.Of(rect, Radius(rect, radius));
        var down = new Vector2(0, drop);
        var segments = e.R <= 0.5f ? 0 : Segments(e.R);

        // The bottom edge runs from the left end of the lower left corner's arc to the right end of the lower right one's.
        var previous = segments == 0 ? new Vector2(e.X0, e.Y3) : e.Arc(3, segments, segments);
        for (var j = segments - 1; j >= 0; j--)
        {
            var next = e.Arc(3, j, segments);
            AddQuad(triangles, previous, previous + down, next + down, next);
            previous = next;
        }

        var right = segments == 0 ? new Vector2(e.X3, e.Y3) : e.Arc(2, segments, segments);
        AddQuad(triangles, previous, previous + down, right + down, right);
        previous = right;
        for (var j = segments - 1; j >= 0; j--)
        {
            var next = e.Arc(2, j, segments);
            AddQuad(triangles, previous, previous + down, next + down, next);
            previous = next;
        }
    }

    private static void AddQuad(List<Vector2> triangles, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        AddTriangle(triangles, a, b, c);
        AddTriangle(triangles, a, c, d);
    }

    private static void AddTriangle(List<Vector2> triangles, Vector2 a, Vector2 b, Vector2 c)
    {
        var turn = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (turn == 0)
        {
            return;
        }

        triangles.Add(a);
        if (turn < 0)
        {
            triangles.Add(b);
            triangles.Add(c);
        }
        else
        {
            triangles.Add(c);
            triangles.Add(b);
        }
    }

    /// <summary>
    /// A rounded rectangle's key coordinates: its sides (X0, X3, Y0, Y3) and where its corners'
    /// arcs meet the sides (X1, X2, Y1, Y2). Arc ends are these values themselves, never sums that
    /// round differently, so shapes built from the same edges meet without a seam.
    /// </summary>
    private readonly record struct Edges(float X0, float X1, float X2, float X3, float Y0, float Y1, float Y2, float Y3, float R)
    {
        public static Edges Of(Rectangle rect, float r)
        {
            var x3 = rect.X + rect.Width;
            var y3 = rect.Y + rect.Height;
            return new Edges(rect.X, rect.X + r, x3 - r, x3, rect.Y, rect.Y + r, y3 - r, y3, r);
        }

        /// <summary>Corners clockwise on screen: top left, top right, bottom right, bottom left.</summary>
        public Vector2 Centre(int corner) => corner switch
        {
            0 => new(X1, Y1),
            1 => new(X2, Y1),
            2 => new(X2, Y2),
            _ => new(X1, Y2),
        };

        /// <summary>The rectangle's own corner, as if it were not rounded.</summary>
        public Vector2 Corner(int corner) => corner switch
        {
            0 => new(X0, Y0),
            1 => new(X3, Y0),
            2 => new(X3, Y3),
            _ => new(X0, Y3),
        };

        /// <summary>
        /// Whether a point lies in this shape; near a corner's arc it must lie a segment's error
        /// inside, so it is inside the straight segments that stand for the arc too.
        /// </summary>
        public bool Holds(Vector2 point)
        {
            if (point.X < X0 || point.X > X3 || point.Y < Y0 || point.Y > Y3)
            {
                return false;
            }

            if ((point.X >= X1 && point.X <= X2) || (point.Y >= Y1 && point.Y <= Y2))
            {
                return true;
            }

            var nearest = Vector2.Clamp(point, new Vector2(X1, Y1), new Vector2(X2, Y2));
            return Vector2.Distance(point, nearest) <= R - ARC_ERROR;
        }

        /// <summary>Point <paramref name="j"/> of <paramref name="segments"/> along a corner's arc, clockwise on screen.</summary>
        public Vector2 Arc(int corner, int j, int segments)
        {
            if (j == 0)
            {
                return corner switch { 0 => new(X0, Y1), 1 => new(X2, Y0), 2 => new(X3, Y2), _ => new(X1, Y3) };
            }

            if (j == segments)
            {
                return corner switch { 0 => new(X1, Y0), 1 => new(X3, Y1), 2 => new(X2, Y3), _ => new(X0, Y2) };
            }

            var (sin, cos) = MathF.SinCos(MathF.PI / 2 * j / segments);
            var direction = corner switch
            {
                0 => new Vector2(-cos, -sin),
                1 => new Vector2(sin, -cos),
                2 => new Vector2(cos, sin),
                _ => new Vector2(-sin, cos),
            };
            return Centre(corner) + (direction * R);
        }

        /// <summary>The arc point at step <paramref name="step"/> of <paramref name="steps"/>, snapped to this arc's own points.</summary>
        public Vector2 ArcAt(int corner, int step, int steps, int segments) => Arc(corner, step * segments / steps, segments);
    }
}
