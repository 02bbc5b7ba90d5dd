/*
 * Draws a board into a Skia bitmap using positions and colours taken from a BoardLayout. Paint
 * sizes the bitmap and picks one of three painters by board type; PaintOnWood calls Paint and sets
 * the result, with a shadow, on a wood picture. The painters work in layers, so the order of calls
 * decides what covers what. ToPixels carries board-plane points into the picture, and sizes are
 * given in fields and scaled by Field, so the drawing keeps its proportions at any resolution.
 */
using System.Numerics;
using Kaudi.Engine.Scene;
using SkiaSharp;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Paints the picture of a board from its layout: the cross board as a cloth with castle squares
/// and a centre finish, the square-track board with its coloured yards and home columns, and the
/// round-field boards with their coloured start and finish circles.
/// </summary>
internal sealed class BoardPainter
{
    /// <summary>
    /// Compared with the layout's BoardType; a board of any other type is painted by PaintCircles.
    /// </summary>
    public const int BOARD_TYPE_CROSS = 1;
    public const int BOARD_TYPE_SQUARES = 2;

    /// <summary>A start place's radius in fields: no larger than a piece with its outline, about 70 % of a field across.</summary>
    private const float START_PLACE_RADIUS = 0.36f;

    private readonly BoardLayout mLayout;
    /// <summary>
    /// Asked while painting, so a picture holds the seat colours of the moment it was made and must
    /// be painted again when they change.
    /// </summary>
    private readonly Func<int, Color> mSeatColor;
    private readonly float mPixelsPerUnit;

    /// <summary>The picture is <paramref name="pixels"/> wide along the board's longer side.</summary>
    public BoardPainter(BoardLayout layout, Func<int, Color> seatColor, int pixels)
    {
        mLayout = layout;
        mSeatColor = seatColor;
        var size = layout.Max - layout.Min;
        // A layout 15 by 10 units painted at 1500 pixels gets 100 pixels per unit, so the picture
        // becomes 1500 by 1000.
        mPixelsPerUnit = pixels / MathF.Max(size.X, size.Y);
    }

    /// <summary>
    /// The side of one field in pixels; stroke widths, insets and radii are multiples of it.
    /// </summary>
    private float Field => mLayout.FieldSize * mPixelsPerUnit;

    /// <summary>
    /// The caller owns the returned bitmap and has to dispose of it. Sizes are rounded up so that a
    /// fractional last pixel is not cut off.
    /// </summary>
    public SKBitmap Paint()
    {
        var size = (mLayout.Max - mLayout.Min) * mPixelsPerUnit;
        var bitmap = Textures.NewBitmap((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        using var canvas = new SKCanvas(bitmap);
        switch (mLayout.BoardType)
        {
            case BOARD_TYPE_CROSS:
                PaintCross(canvas, size);
                break;
            case BOARD_TYPE_SQUARES:
                PaintSquares(canvas, size);
                break;
            default:
                PaintCircles(canvas, size);
                break;
        }

        return bitmap;
    }

    /// <summary>The picture laid onto the top of a wooden base covering the board-plane rect from <paramref name="woodMin"/> to <paramref name="woodMax"/>.</summary>
    public SKBitmap PaintOnWood(SKBitmap grain, Vector2 woodMin, Vector2 woodMax)
    {
        // Only an intermediate picture, disposed of here once it has been copied onto the wood.
        // Both use the same pixels per unit, so the board needs no scaling.
        using var board = Paint();
        var size = (woodMax - woodMin) * mPixelsPerUnit;
        var bitmap = Textures.NewBitmap((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        using var canvas = new SKCanvas(bitmap);
        using var smooth = new SKPaint { IsAntialias = true };
        using var grainImage = SKImage.FromBitmap(grain);
        // Stretches the grain over the whole base, whatever the grain bitmap's own size.
        canvas.DrawImage(grainImage, new SKRect(0, 0, size.X, size.Y), new SKSamplingOptions(SKFilterMode.Linear), smooth);
        var left = (mLayout.Min.X - woodMin.X) * mPixelsPerUnit;
        // Rows count downwards while board y grows upwards, so the top gap is measured between the
        // two maximum y values, whereas the left gap uses the minimum x values.
        var top = (woodMax.Y - mLayout.Max.Y) * mPixelsPerUnit;
        // Drawn before the board and shifted right and down, so only its blurred rim stays visible
        // beside the picture.
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Field * 0.15f) };
        canvas.DrawRect(left + (Field * 0.08f), top + (Field * 0.12f), board.Width, board.Height, shadow);
        using var boardImage = SKImage.FromBitmap(board);
        canvas.DrawImage(boardImage, left, top, new SKSamplingOptions(SKFilterMode.Linear), smooth);
        return bitmap;
    }

    private void PaintCross(SKCanvas canvas, Vector2 size)
    {
        canvas.Clear(new SKColor(122, 24, 30));
        using var border = Stroke(new SKColor(226, 178, 74), Field * 0.12f);
        // Inset by 0.3 of a field on each side, hence the 0.6 taken off width and height.
        canvas.DrawRect(Field * 0.3f, Field * 0.3f, size.X - (Field * 0.6f), size.Y - (Field * 0.6f), border);
        var cloth = new SKColor(238, 206, 120);
        var castle = new SKColor(234, 150, 0);
        using var outline = Stroke(new SKColor(70, 20, 20), Field * 0.05f);
        using var cross = Stroke(new SKColor(150, 30, 36), Field * 0.07f);
        for (var index = 0; index < mLayout.Track.Count; index++)
        {
            var marker = mLayout.Track[index];
            var isCastle = mLayout.CastleFields.Contains(index);
            var rect = Square(marker.At, 0.94f);
            using var fill = Fill(FieldColor(marker, isCastle ? castle : cloth));
            canvas.DrawRect(rect, fill);
            canvas.DrawRect(rect, outline);
            if (isCastle)
            {
                // A negative inflate shrinks the square, keeping the ends of the castle's cross
                // clear of the outline.
                var inner = SKRect.Inflate(rect, -Field * 0.14f, -Field * 0.14f);
                canvas.DrawLine(inner.Left, inner.Top, inner.Right, inner.Bottom, cross);
                canvas.DrawLine(inner.Right, inner.Top, inner.Left, inner.Bottom, cross);
            }
        }

        PaintSeatFields(canvas, mLayout.Safe, 0.94f, outline);
        // Comes after the home columns, so the centre square covers any part of them that reaches
        // into it.
        PaintCentre(canvas, 3, new SKColor(120, 22, 28));
        PaintStartPlaces(canvas);
    }

    private void PaintSquares(SKCanvas canvas, Vector2 size)
    {
        canvas.Clear(SKColors.White);
        using var outline = Stroke(new SKColor(60, 60, 66), Field * 0.04f);
        foreach (var marker in mLayout.Track)
        {
            var rect = Square(marker.At, 1f);
            using var fill = Fill(FieldColor(marker, SKColors.White));
            canvas.DrawRect(rect, fill);
            canvas.DrawRect(rect, outline);
        }

        PaintSeatFields(canvas, mLayout.Safe, 1f, outline);
        for (var seat = 0; seat < mLayout.Start.Count; seat++)
        {
            var places = mLayout.Start[seat];
            if (places.Count == 0)
            {
                continue;
            }

            var centre = Average(places);
            var yard = Square(centre, 6f);
            // Trims a yard that reaches past the picture's edge, so its outline runs along the
            // edge instead of falling outside and being lost.
            yard.Intersect(new SKRect(0, 0, size.X, size.Y));
            using var seatFill = Fill(Seat(seat));
            canvas.DrawRect(yard, seatFill);
            canvas.DrawRect(yard, outline);
            using var white = Fill(SKColors.White);
            // The white panel leaves a one-field band of seat colour around it, as 4 of the yard's
            // 6 fields are covered. Start places are drawn on top afterwards.
            canvas.DrawRoundRect(Square(centre, 4f), Field * 0.3f, Field * 0.3f, white);
            foreach (var place in places)
            {
                var p = ToPixels(place.At);
                canvas.DrawCircle(p.X, p.Y, Field * START_PLACE_RADIUS, seatFill);
                canvas.DrawCircle(p.X, p.Y, Field * START_PLACE_RADIUS, outline);
            }
        }

        PaintCentre(canvas, 3, SKColors.White);
    }

    private void PaintCircles(SKCanvas canvas, Vector2 size)
    {
        canvas.Clear(new SKColor(246, 226, 160));
        using var frame = Stroke(new SKColor(170, 120, 50), Field * 0.1f);
        canvas.DrawRoundRect(Field * 0.2f, Field * 0.2f, size.X - (Field * 0.4f), size.Y - (Field * 0.4f), Field * 0.4f, Field * 0.4f, frame);
        using var path = new SKPath();
        for (var i = 0; i < mLayout.Track.Count; i++)
        {
            var p = ToPixels(mLayout.Track[i].At);
            if (i == 0)
            {
                path.MoveTo(p.X, p.Y);
            }
            else
            {
                path.LineTo(p.X, p.Y);
            }
        }

        // Joins the last track field to the first, so the track reads as a loop. The line is drawn
        // before the circles, which hide it within each field.
        path.Close();
        using var line = Stroke(new SKColor(90, 60, 30), Field * 0.14f);
        canvas.DrawPath(path, line);
        using var outline = Stroke(new SKColor(60, 40, 24), Field * 0.06f);
        foreach (var marker in mLayout.Track)
        {
            Circle(canvas, marker.At, 0.42f, FieldColor(marker, SKColors.White), outline);
        }

        for (var seat = 0; seat < mLayout.SeatCount; seat++)
        {
            var color = Seat(seat);
            foreach (var marker in Seats(mLayout.Start, seat))
            {
                Circle(canvas, marker.At, START_PLACE_RADIUS, FieldColor(marker, color), outline);
            }

            // SeatCount is the largest of the three group counts, so a seat may lack some groups;
            // Seats then yields nothing.
            foreach (var marker in Seats(mLayout.Finish, seat).Concat(Seats(mLayout.Safe, seat)))
            {
                Circle(canvas, marker.At, 0.4f, FieldColor(marker, Lighten(color, 0.35f)), outline);
            }

            // Repaints a circle already drawn with the track, this time falling back to the seat's
            // colour instead of white.
            var first = FirstTrackFieldNear(seat);
            if (first is { } start)
            {
                Circle(canvas, start.At, 0.42f, FieldColor(start, color), outline);
            }
        }
    }

    /// <summary>The track field nearest to a seat's start places, where its pieces enter.</summary>
    private Marker? FirstTrackFieldNear(int seat)
    {
        var places = Seats(mLayout.Start, seat).ToList();
        // Both checks are needed: averaging no places would divide by zero, and MinBy throws on an
        // empty list of structs.
        if (places.Count == 0 || mLayout.Track.Count == 0)
        {
            return null;
        }

        var centre = Average(places);
        return mLayout.Track.MinBy(m => Vector2.DistanceSquared(m.At, centre));
    }

    private void PaintSeatFields(SKCanvas canvas, List<List<Marker>> groups, float scale, SKPaint outline)
    {
        for (var seat = 0; seat < groups.Count; seat++)
        {
            foreach (var marker in groups[seat])
            {
                // The seat's colour is only the fallback; a colour named by the marker's own
                // visual wins.
                using var fill = Fill(FieldColor(marker, Seat(seat)));
                var rect = Square(marker.At, scale);
                canvas.DrawRect(rect, fill);
                canvas.DrawRect(rect, outline);
            }
        }
    }

    /// <summary>The centre finish: a square of <paramref name="fields"/> fields split into triangles pointing at each seat's home column.</summary>
    private void PaintCentre(SKCanvas canvas, float fields, SKColor background)
    {
        var centre = ToPixels(mLayout.Center);
        var half = Field * fields / 2;
        var square = new SKRect(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half);
        using var back = Fill(background);
        canvas.DrawRect(square, back);
        // Clockwise from the top left, so that side n lies between corners n and n + 1.
        var corners = new[] { new SKPoint(square.Left, square.Top), new SKPoint(square.Right, square.Top), new SKPoint(square.Right, square.Bottom), new SKPoint(square.Left, square.Bottom) };
        using var outline = Stroke(new SKColor(40, 30, 30), Field * 0.05f);
        for (var seat = 0; seat < mLayout.Safe.Count; seat++)
        {
            var column = mLayout.Safe[seat];
            if (column.Count == 0)
            {
                continue;
            }

            // Only the direction from the centre to the column's last field matters, not its
            // distance.
            var towards = ToPixels(column[^1].At) - centre;
            // Sides are 0 top, 1 right, 2 bottom, 3 left, with y growing downwards. An offset of
            // (-40, 5) is mainly horizontal and negative, giving side 3, whose corners are 3 and
            // (3 + 1) % 4 = 0, the left edge. Equal distances count as vertical.
            var side = MathF.Abs(towards.X) > MathF.Abs(towards.Y) ? (towards.X > 0 ? 1 : 3) : (towards.Y > 0 ? 2 : 0);
            using var triangle = new SKPath();
            triangle.MoveTo(centre);
            triangle.LineTo(corners[side]);
            triangle.LineTo(corners[(side + 1) % 4]);
            triangle.Close();
            using var fill = Fill(Seat(seat));
            canvas.DrawPath(triangle, fill);
            canvas.DrawPath(triangle, outline);
        }

        canvas.DrawRect(square, outline);
    }

    private void PaintStartPlaces(SKCanvas canvas)
    {
        using var outline = Stroke(new SKColor(40, 20, 20, 160), Field * 0.04f);
        for (var seat = 0; seat < mLayout.Start.Count; seat++)
        {
            foreach (var place in mLayout.Start[seat])
            {
                // Alpha 200 of 255 lets a little of the cloth show through, replacing whatever
                // alpha the seat's colour had.
                Circle(canvas, place.At, START_PLACE_RADIUS, Lighten(Seat(seat), 0.2f).WithAlpha(200), outline);
            }
        }
    }

    private void Circle(SKCanvas canvas, Vector2 at, float radiusInFields, SKColor color, SKPaint outline)
    {
        var p = ToPixels(at);
        using var fill = Fill(color);
        canvas.DrawCircle(p.X, p.Y, Field * radiusInFields, fill);
        canvas.DrawCircle(p.X, p.Y, Field * radiusInFields, outline);
    }

    private SKColor Seat(int seat) => ToSk(mSeatColor(seat));

    /// <summary>A field showing a seat's colour (its visual names the seat) takes the seat's colour; one with a material, the material's.</summary>
    private SKColor FieldColor(Marker marker, SKColor fallback) => marker.Node.Visual switch
    {
        { Kind: VisualKind.Field, Variant: > 0 } seat => Seat(seat.Variant - 1),
        { Kind: VisualKind.Field, Material: { } material } => ToSk(material.color),
        _ => fallback,
    };

    private static IEnumerable<Marker> Seats(List<List<Marker>> groups, int seat) => seat < groups.Count ? groups[seat] : [];

    /// <summary>
    /// Centred on the marker; a scale below 1 leaves a gap between neighbouring fields that stand
    /// one field apart.
    /// </summary>
    private SKRect Square(Vector2 at, float fields)
    {
        var p = ToPixels(at);
        var half = Field * fields / 2;
        return new SKRect(p.X - half, p.Y - half, p.X + half, p.Y + half);
    }

    /// <summary>
    /// Flips y: a point at Max.Y lands on row 0 and one at Min.Y on the bottom edge.
    /// </summary>
    private SKPoint ToPixels(Vector2 at) => new((at.X - mLayout.Min.X) * mPixelsPerUnit, (mLayout.Max.Y - at.Y) * mPixelsPerUnit);

    /// <summary>
    /// Needs at least one marker, which callers check first, since dividing by a zero count gives
    /// no usable point.
    /// </summary>
    private static Vector2 Average(List<Marker> markers) => markers.Aggregate(Vector2.Zero, (sum, m) => sum + m.At) / markers.Count;

    private static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    private static SKPaint Stroke(SKColor color, float width) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// Moves each channel the given part of the way to white: 100 with 0.35 becomes 100 + 155 *
    /// 0.35 = 154.25, cut to 154. Amounts must stay within 0 to 1 to fit a byte.
    /// </summary>
    private static SKColor Lighten(SKColor color, float amount) => new(
        (byte)(color.Red + ((255 - color.Red) * amount)),
        (byte)(color.Green + ((255 - color.Green) * amount)),
        (byte)(color.Blue + ((255 - color.Blue) * amount)),
        color.Alpha);

    /// <summary>
    /// Scales channels from 0..1 to 0..255. Clamping comes before the cast, so a channel of 1.2
    /// gives 255 rather than an overflowing byte.
    /// </summary>
    internal static SKColor ToSk(Color color) => new(
        (byte)Math.Clamp(color.r * 255, 0, 255),
        (byte)Math.Clamp(color.g * 255, 0, 255),
        (byte)Math.Clamp(color.b * 255, 0, 255),
        (byte)Math.Clamp(color.a * 255, 0, 255));
}
