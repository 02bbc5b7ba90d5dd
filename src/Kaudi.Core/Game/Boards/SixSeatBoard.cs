using System.Numerics;

namespace Kaudi.Core.Game.Boards;

/// <summary>
/// The six-seat board of round fields: six arms 60 degrees apart with a 48-field track round them,
/// four finish fields per seat along its arm towards the centre, and four start places in the
/// wedge between an arm and the next.
/// </summary>
/// <remarks>
/// Each arm is built pointing along +x, with its clockwise side at -y, and turned to its place:
/// seat 1's arm points left and the seats follow clockwise. The two sides of neighbouring arms
/// meet in one corner field on the line of both sides.
/// </remarks>
internal static class SixSeatBoard
{
    public const int TYPE = 4;

    private const float SPACING = 7;
    private const float FIELD = 5;
    private const int SEATS = 6;
    private const int TRACK_PER_SEAT = 8;
    private const int SIDE_FIELDS = 3;
    private const int FINISH_FIELDS = 4;
    private const float SEAT_TURN = 60;

    /// <summary>Distance of the corner field from the centre, measured along an arm (spacing times the square root of 3).</summary>
    private const float CORNER = SPACING * 1.7320508f;

    private const float TIP = CORNER + (SIDE_FIELDS * SPACING);
    private const float INNERMOST_FINISH = 0.85f * SPACING;
    private const float START_DISTANCE = 34;
    /// <summary>How far from the centre a seat's dice lie beyond its arm's tip; beyond a slanting arm further, so that their room clears the tip.</summary>
    private const float DICE_DISTANCE = 44;
    private const float SLANTING_DICE_DISTANCE = 46;

    public static BoardTemplate Create()
    {
        var track = new List<Vector3>();
        var seats = new List<SeatLayout>();
        for (var s = 0; s < SEATS; s++)
        {
            track.AddRange(TrackSegment(s));
            seats.Add(Seat(s));
        }

        var piece = new Vector3(3.8f);
        var movesToFinishField = track.Count + 1;
        return new BoardLayout
        {
            TypeNumber = TYPE,
            Name = "SixSeatBoard",
            FieldSize = FIELD,
            WoodSize = new Vector2(104, 104),
            LabelColor = SeatColors.Ink,
            Track = track,
            Seats = seats,
            FirstFieldsColoured = true,
            Config = new BoardType
            {
                commonFinish = false,
                safeFields = false,
                beginAtStartField = true,
                movesToSafeField = movesToFinishField,
                movesToFinishField = movesToFinishField,
                maxMoves = movesToFinishField + FINISH_FIELDS - 1,
                diceRoom = new Vector2(12),
                camera2DPortraitSize = BoardScale.PORTRAIT_SIZE,
                camera3DPortraitSize = BoardScale.PORTRAIT_SIZE,
                camera2DLandscapeSize = 58,
                camera3DLandscapeSize = 58,
                longDiceSmallSize = new Vector3(0.3f),
                cowriesSmallSize = new Vector3(0.2f),
                capsuleNormalSize = piece,
                capsuleFinishSize = piece,
                pawnNormalSize = piece,
                pawnFinishSize = piece,
                knobNormalSize = piece,
                knobFinishSize = piece,
            },
        }.ToTemplate();
    }

    /// <summary>Direction of seat <paramref name="s"/>'s arm, in degrees counter-clockwise from +x.</summary>
    private static float ArmAngle(int s) => 180 - (SEAT_TURN * s);

    /// <summary>
    /// Seat <paramref name="s"/>'s part of the track from its first field: the clockwise side of its
    /// arm inwards to the corner, the other side of the next arm outwards, and that arm's tip.
    /// </summary>
    private static IEnumerable<Vector3> TrackSegment(int s)
    {
        for (var i = SIDE_FIELDS; i >= 0; i--)
        {
            yield return Plane.Turn(new Vector3(CORNER + (i * SPACING), -SPACING, 0), ArmAngle(s));
        }

        var next = ArmAngle(s + 1);
        for (var i = 1; i <= SIDE_FIELDS; i++)
        {
            yield return Plane.Turn(new Vector3(CORNER + (i * SPACING), SPACING, 0), next);
        }

        yield return Plane.Turn(new Vector3(TIP, 0, 0), next);
    }

    private static SeatLayout Seat(int s)
    {
        var arm = ArmAngle(s);
        var wedge = arm - (SEAT_TURN / 2);
        var startCentre = Plane.Polar(START_DISTANCE, wedge);
        var finishStep = (TIP - INNERMOST_FINISH) / FINISH_FIELDS;
        var label = LabelPlace(Plane.Polar(1, wedge));
        var outwards = new Vector3(0, MathF.Sign(label.Y) * 2, 0);
        var dice = Plane.Polar(arm % 180 == 0 ? DICE_DISTANCE : SLANTING_DICE_DISTANCE, arm, BoardScale.DICE_REST_Z);
        return new SeatLayout
        {
            Id = s + 1,
            FirstFieldNumber = s * TRACK_PER_SEAT,
            DefaultColor = s switch
            {
                0 => SeatColors.Yellow,
                1 => SeatColors.Green,
                2 => SeatColors.Red,
                3 => SeatColors.Black,
                4 => SeatColors.Blue,
                _ => SeatColors.Purple,
            },
            StartPlaces = [.. Plane.Square(new Vector3(START_DISTANCE, 0, 0), 0.8f * SPACING).Select(p => Plane.Turn(p, wedge))],
            SafeFields = [],
            FinishPlaces = [.. Enumerable.Range(1, FINISH_FIELDS).Select(j => Plane.Polar(TIP - (j * finishStep), arm))],
            Name = label + outwards,
            Info = label - outwards,
            Medal = startCentre,
            LongDice = dice,
            CubicalDice = dice,
            Cowries = dice,
            Firework = startCentre with { Z = BoardScale.FIREWORK_Z },
        };
    }

    /// <summary>
    /// Where a seat's labels sit for a wedge pointing along <paramref name="direction"/>: on the edge
    /// left of the start places for the wedges pointing up and down (the turn line runs across the top
    /// centre), in the board's corner for the others, clear of the start places.
    /// </summary>
    private static Vector3 LabelPlace(Vector3 direction) => MathF.Abs(direction.X) < 0.5f
        ? new Vector3(-22, MathF.Sign(direction.Y) * 42, 0)
        : new Vector3(MathF.Sign(direction.X) * 40, MathF.Sign(direction.Y) * 28, 0);
}
