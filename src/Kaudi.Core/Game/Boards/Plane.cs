using System.Numerics;

namespace Kaudi.Core.Game.Boards;

/// <summary>Points on the board plane and the turns that carry one seat's places to the next seat.</summary>
internal static class Plane
{
    /// <summary>Turns a point clockwise (as seen by the camera) by quarter turns, exactly.</summary>
    public static Vector3 TurnClockwise(Vector3 point, int quarterTurns)
    {
        for (var i = 0; i < ((quarterTurns % 4) + 4) % 4; i++)
        {
            point = new Vector3(point.Y, -point.X, point.Z);
        }

        return point;
    }

    /// <summary>
    /// The whole track from seat 1's quarter: the quarter turned once more for each next seat, so
    /// seat <c>s</c>'s quarter starts at <c>s * quarter.Count</c>.
    /// </summary>
    public static Vector3[] TurnedRoundSeats(IReadOnlyList<Vector3> quarter, int seats)
    {
        var track = new Vector3[seats * quarter.Count];
        for (var s = 0; s < seats; s++)
        {
            for (var i = 0; i < quarter.Count; i++)
            {
                track[(s * quarter.Count) + i] = TurnClockwise(quarter[i], s);
            }
        }

        return track;
    }

    /// <summary>Turns a point about the board centre by <paramref name="degrees"/>, counter-clockwise.</summary>
    public static Vector3 Turn(Vector3 point, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        return new Vector3((point.X * cos) - (point.Y * sin), (point.X * sin) + (point.Y * cos), point.Z);
    }

    /// <summary>
    /// Mirrors a point given for the top-left quadrant into the quadrant of a four-seat board's seat
    /// (seat indexes 0 to 3: top left, top right, bottom right, bottom left).
    /// </summary>
    public static Vector3 MirrorToQuadrant(Vector3 topLeftPoint, int seatIndex)
    {
        var right = seatIndex is 1 or 2;
        var bottom = seatIndex is 2 or 3;
        return new Vector3(
            right ? -topLeftPoint.X : topLeftPoint.X,
            bottom ? -topLeftPoint.Y : topLeftPoint.Y,
            topLeftPoint.Z);
    }

    /// <summary>The point at <paramref name="radius"/> in the direction <paramref name="degrees"/> (0 = +x, counter-clockwise).</summary>
    public static Vector3 Polar(float radius, float degrees, float z = 0)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector3(radius * MathF.Cos(radians), radius * MathF.Sin(radians), z);
    }

    /// <summary>A 2 x 2 square of points around <paramref name="centre"/>, the given spacing apart.</summary>
    public static IReadOnlyList<Vector3> Square(Vector3 centre, float spacing)
    {
        var h = spacing / 2;
        return
        [
            centre + new Vector3(-h, h, 0),
            centre + new Vector3(h, h, 0),
            centre + new Vector3(-h, -h, 0),
            centre + new Vector3(h, -h, 0),
        ];
    }
}
