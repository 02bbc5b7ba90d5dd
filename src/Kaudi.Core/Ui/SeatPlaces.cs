using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Ui;

/// <summary>
/// Where the per-seat panels stand beside the board: each by its own seat, in the free space at the
/// board's left and right in a wide window, above and below it in a tall one. Points are canvas
/// units from the canvas centre.
/// </summary>
public static class SeatPlaces
{
    /// <summary>Kept free at the top of the canvas for the back button and the turn line.</summary>
    public const float TOP_RESERVE = 130;

    public const float MARGIN = 16;

    /// <summary>
    /// The centre of each seat's panel, in seat order. <paramref name="seats"/> are the seats' places
    /// on the canvas, <paramref name="boardMin"/> and <paramref name="boardMax"/> the board's rect there,
    /// <paramref name="canvas"/> the canvas size and <paramref name="panel"/> the size of one panel.
    /// </summary>
    public static Vector2[] Arrange(IReadOnlyList<Vector2> seats, Vector2 boardMin, Vector2 boardMax, Vector2 canvas, Vector2 panel, float bottomReserve = 0, float topReserve = TOP_RESERVE)
    {
        var landscape = canvas.X >= canvas.Y;
        var centre = (boardMin + boardMax) / 2;
        var across = landscape ? 0 : 1;
        var first = new List<int>();
        var second = new List<int>();
        for (var i = 0; i < seats.Count; i++)
        {
            (Side(seats[i], centre, across) < 0 ? first : second).Add(i);
        }

        Balance(first, second, seats, centre, across);
        var half = canvas / 2;
        var top = half.Y - topReserve;
        var bottom = -half.Y + bottomReserve + MARGIN;
        var places = new Vector2[seats.Count];
        foreach (var (side, sign) in new[] { (first, -1), (second, 1) })
        {
            // Along the side, seats keep the order they have on the board: top to bottom, or left to right.
            side.Sort((a, b) => landscape ? seats[b].Y.CompareTo(seats[a].Y) : seats[a].X.CompareTo(seats[b].X));
            for (var k = 0; k < side.Count; k++)
            {
                Vector2 place;
                if (landscape)
                {
                    // A side too low for its cards one above the other takes a second column nearer the middle.
                    var columns = Math.Clamp((int)MathF.Ceiling(side.Count * panel.Y / MathF.Max(1, top - bottom)), 1, side.Count);
                    var rows = (side.Count + columns - 1) / columns;
                    var band = sign < 0 ? (boardMin.X - half.X) / 2 : (boardMax.X + half.X) / 2;
                    var x = Math.Clamp(band, -half.X + (panel.X / 2) + MARGIN, half.X - (panel.X / 2) - MARGIN) - (sign * (k / rows) * (panel.X + MARGIN));
                    var slot = (top - bottom) / rows;
                    place = new Vector2(x, top - (((k % rows) + 0.5f) * slot));
                }
                else
                {
                    var band = sign < 0 ? (boardMin.Y + bottom) / 2 : (boardMax.Y + top) / 2;
                    var y = Math.Clamp(band, bottom + (panel.Y / 2), top - (panel.Y / 2));
                    var slot = canvas.X / side.Count;
                    place = new Vector2(-half.X + ((k + 0.5f) * slot), y);
                }

                places[side[k]] = place;
            }
        }

        return places;
    }

    /// <summary>
    /// <see cref="Arrange"/> for cards in a panel whose bottom edge is raised by <paramref name="raise"/>
    /// (above the advertising banner): the places are from that panel's centre and keep its bottom reserve.
    /// </summary>
    public static Vector2[] ArrangeInRaisedPanel(IReadOnlyList<Vector2> seats, Vector2 boardMin, Vector2 boardMax, Vector2 canvas, Vector2 panel, float raise, float bottomReserve, float topReserve)
    {
        var shift = new Vector2(0, raise / 2);
        return Arrange([.. seats.Select(seat => seat - shift)], boardMin - shift, boardMax - shift, canvas - new Vector2(0, raise), panel, bottomReserve, topReserve);
    }

    /// <summary>
    /// The four set-up cards over the board's corners: <paramref name="design"/> is a card's centre for
    /// the normal interface size, moved with the interface size so it stays over the same part of the
    /// board, then kept on the canvas below <paramref name="topReserve"/> and above
    /// <paramref name="bottomReserve"/>, and <paramref name="middle"/> clear of the vertical centre line
    /// where a button stands between the cards.
    /// </summary>
    public static Vector2 OverCorner(Vector2 design, float interfaceScale, Vector2 canvas, Vector2 panel, float topReserve, float bottomReserve, float middle)
    {
        var half = canvas / 2;
        var wanted = design / interfaceScale;
        var nearest = (panel.X / 2) + middle + MARGIN;
        var x = Math.Clamp(MathF.Abs(wanted.X), nearest, MathF.Max(nearest, half.X - (panel.X / 2) - MARGIN));
        var limit = wanted.Y > 0 ? half.Y - topReserve : half.Y - bottomReserve;
        var y = Math.Clamp(MathF.Abs(wanted.Y), (panel.Y / 2) + MARGIN, MathF.Max((panel.Y / 2) + MARGIN, limit - (panel.Y / 2)));
        return new Vector2(MathF.CopySign(x, wanted.X), MathF.CopySign(y, wanted.Y));
    }

    /// <summary>The widest two cards can be side by side with <paramref name="middle"/> kept free either side of the centre line.</summary>
    public static float CornerWidth(float canvasWidth, float width, float middle) =>
        MathF.Min(width, (canvasWidth - (2 * middle) - (4 * MARGIN)) / 2);

    /// <summary>The rect the board's wooden base covers on the canvas, from its centre; none without a base.</summary>
    public static (Vector2 min, Vector2 max)? BoardRect(KaudiApp app)
    {
        if (app.Board.wood is not { } wood)
        {
            return null;
        }

        var canvas = app.Canvas;
        canvas.LayOut(app.ScreenSize);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f) })
        {
            var at = ToCanvas(canvas, app.MainCamera, wood.TransformPoint(corner), app.Screen.Width, app.Screen.Height);
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }

        return (min, max);
    }

    /// <summary>Canvas points of board points seen through <paramref name="camera"/>, from the canvas centre.</summary>
    public static Vector2 ToCanvas(Engine.Ui.UiCanvas canvas, SceneNode camera, Vector3 world, int width, int height) =>
        canvas.ScreenToCanvas(Physics.WorldToScreenPoint(camera, world, width, height)) - (canvas.Size / 2);

    private static float Side(Vector2 seat, Vector2 centre, int axis)
    {
        var d = axis == 0 ? seat.X - centre.X : seat.Y - centre.Y;
        return MathF.Abs(d) < 1 ? 0 : d;
    }

    /// <summary>Evens out the two sides by moving the seats nearest the middle line across.</summary>
    private static void Balance(List<int> first, List<int> second, IReadOnlyList<Vector2> seats, Vector2 centre, int axis)
    {
        float Distance(int i) => MathF.Abs(axis == 0 ? seats[i].X - centre.X : seats[i].Y - centre.Y);
        while (Math.Abs(first.Count - second.Count) > 1)
        {
            var (from, to) = first.Count > second.Count ? (first, second) : (second, first);
            var nearest = from.OrderBy(Distance).First();
            from.Remove(nearest);
            to.Add(nearest);
        }
    }
}
