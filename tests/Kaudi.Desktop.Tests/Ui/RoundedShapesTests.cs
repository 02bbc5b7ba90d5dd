/*
 * Checks the triangle lists that RoundedShapes builds for fills, rings and drop shadows by
 * counting, at a grid of sample points, how many triangles hold each point. Those tests first
 * check the winding of the list under test, because Cover counts only counter-clockwise triangles,
 * then walk Samples and compare Cover with InShape, which works out the answer from signed
 * distances instead of triangles. Points too near an edge to judge get a looser check. Contains
 * and Segments are tested by their return values alone.
 */
using System.Numerics;
using Kaudi.Desktop.Ui;
using Raylib_cs;

namespace Kaudi.Desktop.Tests.Ui;

public class RoundedShapesTests
{
    /// <summary>Sample points are this far apart, off any whole or half pixel, so none falls on an edge.</summary>
    private const float SAMPLE_STEP = 0.5f;

    private const float SAMPLE_OFFSET = 0.1371f;

    /// <summary>How many of the triangles hold the point (each counter-clockwise on screen, y down).</summary>
    private static int Cover(List<Vector2> triangles, Vector2 point)
    {
        var count = 0;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            // All three sides must be strictly negative, so a point on a shared edge counts for
            // neither neighbour and a clockwise triangle holds no point at all.
            if (Side(triangles[i], triangles[i + 1], point) < 0 && Side(triangles[i + 1], triangles[i + 2], point) < 0 && Side(triangles[i + 2], triangles[i], point) < 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Twice the signed area of a, b, p. With y down, negative means counter-clockwise on screen:
    /// (0, 0), (0, 1), (1, 0) gives 0 * 0 - 1 * 1 = -1.
    /// </summary>
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static IEnumerable<Vector2> Samples(Rectangle around)
    {
        // The grid reaches 2 pixels past each side, so triangles that spill out of the shape are
        // seen too.
        for (var y = around.Y - 2 + SAMPLE_OFFSET; y < around.Y + around.Height + 2; y += SAMPLE_STEP)
        {
            // The offset is about 0.233 here against 0.137 for y, which also keeps the samples off
            // the 45 degree diagonal through the top left corner.
            for (var x = around.X - 2 + (SAMPLE_OFFSET * 1.7f); x < around.X + around.Width + 2; x += SAMPLE_STEP)
            {
                yield return new Vector2(x, y);
            }
        }
    }

    /// <summary>Whether a point lies in the true rounded rectangle, with a margin for the segments that stand for its arcs.</summary>
    private static bool? InShape(Rectangle rect, float radius, Vector2 p, float margin)
    {
        // The radius in effect has to be at most half the shorter side, or the clamp bounds below
        // cross: 30 in the 40 by 40 case at 10 would give 40 as minimum and 20 as maximum.
        var r = RoundedShapes.Radius(rect, radius);
        var nearest = Vector2.Clamp(p, new Vector2(rect.X + r, rect.Y + r), new Vector2(rect.X + rect.Width - r, rect.Y + rect.Height - r));
        // Distance from the rectangle of corner centres, less r. It never falls below -r, so a
        // shape with r 0.3 reaches -0.3 at its deepest, just enough to pass a margin of 0.25.
        var outside = Vector2.Distance(p, nearest) - r;
        // With r 0 the value above is 0 for every inside point, so square corners need the largest
        // signed distance past the four sides, which is negative inside.
        var edge = MathF.Max(MathF.Max(rect.X - p.X, p.X - rect.X - rect.Width), MathF.Max(rect.Y - p.Y, p.Y - rect.Y - rect.Height));
        var distance = r > 0 ? outside : edge;
        // Null means too close to call: from the margin inside the edge to 0.01 outside it. A
        // margin of 0 leaves only the 0.01 for rounding.
        return distance < -margin ? true : distance > 0.01f ? false : null;
    }

    private static void AssertCounterClockwise(List<Vector2> triangles)
    {
        Assert.Equal(0, triangles.Count % 3);
        for (var i = 0; i < triangles.Count; i += 3)
        {
            // Zero fails as well, so a triangle without area is refused.
            Assert.True(Side(triangles[i], triangles[i + 1], triangles[i + 2]) < 0, $"triangle {i / 3} is not counter-clockwise on screen");
        }
    }

    /// <summary>
    /// The cases include a radius over half the side (30 in 40 by 40), exactly half (16 of 32, 90
    /// of 180), none, and a very small one.
    /// </summary>
    [Theory]
    [InlineData(81.5f, 188.25f, 200f, 69f, 24f)]
    [InlineData(10f, 10f, 40f, 40f, 30f)]
    [InlineData(0f, 666f, 1280f, 54f, 0f)]
    [InlineData(3.3f, 7.7f, 120f, 32f, 16f)]
    [InlineData(20f, 20f, 8f, 300f, 0.3f)]
    [InlineData(50f, 60f, 420f, 180f, 90f)]
    public void AFillCoversTheRoundedRectangleOnceAndNothingOutsideIt(float x, float y, float width, float height, float radius)
    {
        var rect = new Rectangle(x, y, width, height);
        var triangles = new List<Vector2>();

        RoundedShapes.Fill(rect, radius, triangles);

        AssertCounterClockwise(triangles);
        foreach (var p in Samples(rect))
        {
            var expected = InShape(rect, radius, p, 0.25f);
            if (expected is { } inside)
            {
                Assert.True((inside ? 1 : 0) == Cover(triangles, p), $"{p} covered {Cover(triangles, p)} times");
            }
            else
            {
                // The chords that replace an arc cut a little off the shape, so near the edge a
                // point may be missed, but still not covered twice.
                Assert.InRange(Cover(triangles, p), 0, 1);
            }
        }
    }

    /// <summary>
    /// The bands differ in width from side to side in the first two cases, the third puts round
    /// corners in a square outer shape, and the last has shared corner centres (12 = 2 + 10).
    /// </summary>
    [Theory]
    [InlineData(81f, 188f, 200f, 69f, 24f, 84.5f, 191.5f, 193f, 63f, 19f)]
    [InlineData(21f, 526f, 318f, 85f, 30f, 25f, 529f, 312f, 78f, 26f)]
    [InlineData(0f, 0f, 100f, 60f, 0f, 10f, 10f, 80f, 40f, 6f)]
    [InlineData(0f, 0f, 100f, 60f, 12f, 2f, 2f, 96f, 56f, 10f)]
    public void ARingAndTheFillInsideItCoverTheOuterShapeOnceWithoutSeam(float ox, float oy, float ow, float oh, float outerRadius, float ix, float iy, float iw, float ih, float innerRadius)
    {
        var outer = new Rectangle(ox, oy, ow, oh);
        var inner = new Rectangle(ix, iy, iw, ih);
        Assert.True(RoundedShapes.Contains(outer, outerRadius, inner, innerRadius));
        var ring = new List<Vector2>();
        var fill = new List<Vector2>();

        RoundedShapes.Ring(outer, outerRadius, inner, innerRadius, ring);
        RoundedShapes.Fill(inner, innerRadius, fill);

        AssertCounterClockwise(ring);
        foreach (var p in Samples(outer))
        {
            var inRing = Cover(ring, p);
            var inFill = Cover(fill, p);
            Assert.True(inRing + inFill <= 1, $"{p} is covered by the ring and the fill");
            if (InShape(outer, outerRadius, p, 0.25f) == true)
            {
                // The sum is already known to be at most 1, so a failure here can only mean a gap.
                Assert.True(inRing + inFill == 1, $"{p} inside the outer shape is covered by neither");
            }
            else if (InShape(outer, outerRadius, p, 0) == false)
            {
                Assert.Equal(0, inRing);
            }

            if (InShape(inner, innerRadius, p, 0.25f) == true)
            {
                Assert.Equal(1, inFill);
            }
        }
    }

    /// <summary>
    /// In the first case the square inner corner (4, 4) is about 36.8 from the corner centre (30,
    /// 30), beyond the radius 30. The next fits with shared centres (3 + 21 = 24), two stick out at
    /// the left and right, and an identical shape counts as contained.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 60f, 30f, 4f, 4f, 92f, 52f, 0f, false)]
    [InlineData(0f, 0f, 100f, 60f, 24f, 3f, 3f, 94f, 54f, 21f, true)]
    [InlineData(0f, 0f, 100f, 60f, 8f, -1f, 5f, 50f, 50f, 4f, false)]
    [InlineData(0f, 0f, 100f, 60f, 8f, 60f, 5f, 50f, 50f, 4f, false)]
    [InlineData(0f, 0f, 100f, 60f, 0f, 0f, 0f, 100f, 60f, 0f, true)]
    public void AnInnerShapeIsContainedOnlyWhenNoneOfItsCornersPokesOut(float ox, float oy, float ow, float oh, float outerRadius, float ix, float iy, float iw, float ih, float innerRadius, bool contained)
    {
        Assert.Equal(contained, RoundedShapes.Contains(new Rectangle(ox, oy, ow, oh), outerRadius, new Rectangle(ix, iy, iw, ih), innerRadius));
    }

    [Theory]
    [InlineData(20f, 20f, 113f, 67f, 24f, 3f)]
    [InlineData(1118.4f, 677.2f, 141f, 32f, 16.23f, 2.4f)]
    [InlineData(5f, 5f, 60f, 30f, 0f, 3f)]
    public void ADropShadowDrawsExactlyWhatTheShapeLeavesOfItsShadow(float x, float y, float width, float height, float radius, float drop)
    {
        var rect = new Rectangle(x, y, width, height);
        var shadowRect = new Rectangle(x, y + drop, width, height);
        var shadow = new List<Vector2>();
        var shape = new List<Vector2>();

        RoundedShapes.DropShadow(rect, radius, drop, shadow);
        RoundedShapes.Fill(rect, radius, shape);

        AssertCounterClockwise(shadow);
        foreach (var p in Samples(shadowRect))
        {
            var inShadow = Cover(shadow, p);
            var inShape = Cover(shape, p);
            Assert.True(inShadow + inShape <= 1, $"{p} is drawn by the shadow under the shape");
            // With the shape at y 5 to 35 and a drop of 3, this picks the strip from 35.01 to
            // 37.75, which the shadow alone must draw.
            if (InShape(shadowRect, radius, p, 0.25f) == true && InShape(rect, radius, p, 0) == false)
            {
                Assert.True(inShadow == 1, $"{p} of the shadow beside the shape is not drawn");
            }
            else if (InShape(shadowRect, radius, p, 0) == false)
            {
                Assert.Equal(0, inShadow);
            }
        }
    }

    [Fact]
    public void LargerCornersGetMoreSegmentsAndTinyOnesOne()
    {
        Assert.Equal(1, RoundedShapes.Segments(0.1f));
        var previous = 1;
        foreach (var radius in new[] { 2f, 6f, 12f, 24f, 48f, 96f })
        {
            var segments = RoundedShapes.Segments(radius);
            // Equal neighbours pass this range, so the strict comparison after the loop is what
            // rules out a constant count.
            Assert.InRange(segments, previous, 16);
            previous = segments;
        }

        Assert.True(RoundedShapes.Segments(96) > RoundedShapes.Segments(6));
    }
}
