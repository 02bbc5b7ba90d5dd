using System.Numerics;

namespace Kaudi.Core.Game.Boards;

/// <summary>
/// The four-seat board of round fields on an 11 x 11 grid: a 40-field track round a cross, four
/// finish fields per seat leading to the centre, and four start places in each corner.
/// </summary>
/// <remarks>
/// Places are built for seat 1, whose finish row points left and whose start places are top left,
/// and turned a quarter clockwise per seat. Grid cells are counted from the centre.
/// </remarks>
internal static class FourSeatBoard
{
    public const int TYPE = 3;

    private const float CELL = 8;
    private const float FIELD = 5.6f;
    private const int SEATS = 4;
    private const int TRACK_PER_SEAT = 10;
    private const int FINISH_FIELDS = 4;

    public static BoardTemplate Create()
    {
        var track = Plane.TurnedRoundSeats(TrackQuarter(), SEATS);
        List<SeatLayout> seats = [.. Enumerable.Range(0, SEATS).Select(Seat)];

        var piece = new Vector3(4.2f);
        var movesToFinishField = track.Length + 1;
        return new BoardLayout
        {
            TypeNumber = TYPE,
            Name = "FourSeatBoard",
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
                diceRoom = new Vector2(19),
                camera2DPortraitSize = BoardScale.PORTRAIT_SIZE,
                camera3DPortraitSize = BoardScale.PORTRAIT_SIZE,
                camera2DLandscapeSize = 58,
                camera3DLandscapeSize = 58,
                capsuleNormalSize = piece,
                capsuleFinishSize = piece,
                pawnNormalSize = piece,
                pawnFinishSize = piece,
                knobNormalSize = piece,
                knobFinishSize = piece,
            },
        }.ToTemplate();
    }

    /// <summary>
    /// Seat 1's quarter from its first field: the upper side of the left arm inwards to the corner,
    /// the left side of the top arm outwards, and the top arm's tip.
    /// </summary>
    private static List<Vector3> TrackQuarter()
    {
        var quarter = new List<Vector3>();
        for (var x = -5; x <= -1; x++)
        {
            quarter.Add(Cell(x, 1));
        }

        for (var y = 2; y <= 5; y++)
        {
            quarter.Add(Cell(-1, y));
        }

        quarter.Add(Cell(0, 5));
        return quarter;
    }

    private static SeatLayout Seat(int s)
    {
        Vector3 Turned(Vector3 p) => Plane.TurnClockwise(p, s);
        Vector3 Mirrored(float x, float y) => Plane.MirrorToQuadrant(new Vector3(x, y, 0), s);
        var startCentre = new Vector3(-4.5f * CELL, 4.5f * CELL, 0);
        var dice = Plane.MirrorToQuadrant(new Vector3(-20, 20, BoardScale.DICE_REST_Z), s);
        return new SeatLayout
        {
            Id = s + 1,
            FirstFieldNumber = s * TRACK_PER_SEAT,
            DefaultColor = s switch
            {
                0 => SeatColors.Yellow,
                1 => SeatColors.Green,
                2 => SeatColors.Red,
                _ => SeatColors.Black,
            },
            StartPlaces = [.. Plane.Square(startCentre, CELL).Select(Turned)],
            SafeFields = [],
            FinishPlaces = [.. Enumerable.Range(0, FINISH_FIELDS).Select(i => Turned(Cell(-4 + i, 0)))],
            Name = Mirrored(-19, 39),
            Info = Mirrored(-19, 35),
            Medal = Turned(startCentre),
            LongDice = dice,
            CubicalDice = dice,
            Cowries = dice,
            Firework = Turned(startCentre with { Z = BoardScale.FIREWORK_Z }),
        };
    }

    private static Vector3 Cell(int x, int y) => new(x * CELL, y * CELL, 0);
}
