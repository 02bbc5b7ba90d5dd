using System.Numerics;

namespace Kaudi.Core.Game.Boards;

/// <summary>
/// The cross board: four arms of 3 x 8 squares around a big centre square, the common finish.
/// Each seat goes out along the middle column of its own arm, round the outer columns of all arms
/// and back up its middle column into the centre.
/// </summary>
/// <remarks>
/// Places are built for seat 1, whose arm points left, and turned a quarter clockwise per seat.
/// Grid cells are counted from the centre, so the arms span cells 2 to 9 from it.
/// </remarks>
internal static class CrossBoard
{
    public const int TYPE = 1;

    private const float CELL = 4.6f;
    private const int ARM_LENGTH = 8;
    private const int SEATS = 4;
    private const int TRACK_PER_SEAT = 2 * ARM_LENGTH;

    /// <summary>Fourth square from the tip on each outer column of seat 1's quarter of the track.</summary>
    private static readonly int[] CASTLES_PER_SEAT = [3, 12];

    public static BoardTemplate Create()
    {
        var track = Plane.TurnedRoundSeats(TrackQuarter(), SEATS);
        List<SeatLayout> seats = [.. Enumerable.Range(0, SEATS).Select(Seat)];

        // A seat's safe fields are the middle column of its arm.
        var movesToSafeField = ARM_LENGTH + track.Length + 2;
        var movesToFinishField = movesToSafeField + ARM_LENGTH;
        return new BoardLayout
        {
            TypeNumber = TYPE,
            Name = "CrossBoard",
            FieldSize = CELL,
            WoodSize = new Vector2(104, 104),
            Track = track,
            Seats = seats,
            Config = new BoardType
            {
                commonFinish = true,
                safeFields = true,
                beginAtStartField = false,
                castleFields = [.. Enumerable.Range(0, SEATS).SelectMany(s => CASTLES_PER_SEAT.Select(c => (s * TRACK_PER_SEAT) + c))],
                movesToSafeField = movesToSafeField,
                movesToFinishField = movesToFinishField,
                maxMoves = movesToFinishField,
                diceRoom = new Vector2(28, 18),
                camera2DPortraitSize = BoardScale.PORTRAIT_SIZE,
                camera3DPortraitSize = BoardScale.PORTRAIT_SIZE,
                camera2DLandscapeSize = 58,
                camera3DLandscapeSize = 58,
                capsuleNormalSize = new Vector3(3.4f),
                capsuleFinishSize = new Vector3(2.0f),
                pawnNormalSize = new Vector3(3.4f),
                pawnFinishSize = new Vector3(2.0f),
                knobNormalSize = new Vector3(3.4f),
                knobFinishSize = new Vector3(2.0f),
            },
        }.ToTemplate();
    }

    /// <summary>Seat 1's quarter: the upper outer column of the left arm inwards, then the left outer column of the top arm outwards.</summary>
    private static List<Vector3> TrackQuarter()
    {
        var quarter = new List<Vector3>();
        for (var i = 0; i < ARM_LENGTH; i++)
        {
            quarter.Add(Cell(-(ARM_LENGTH + 1) + i, 1));
        }

        for (var i = 0; i < ARM_LENGTH; i++)
        {
            quarter.Add(Cell(-1, 2 + i));
        }

        return quarter;
    }

    private static SeatLayout Seat(int s)
    {
        Vector3 Turned(Vector3 p) => Plane.TurnClockwise(p, s);
        Vector3 Mirrored(float x, float y) => Plane.MirrorToQuadrant(new Vector3(x, y, 0), s);
        var startCentre = new Vector3(-13.8f, 13.8f, 0);
        var dice = Plane.MirrorToQuadrant(new Vector3(-27, 27.5f, BoardScale.DICE_REST_Z), s);
        return new SeatLayout
        {
            Id = s + 1,
            FirstFieldNumber = s * TRACK_PER_SEAT,
            DefaultColor = s switch
            {
                0 => SeatColors.Red,
                1 => SeatColors.Green,
                2 => SeatColors.Yellow,
                _ => SeatColors.Black,
            },
            StartPlaces = [.. Plane.Square(startCentre, CELL).Select(Turned)],
            SafeFields = [.. Enumerable.Range(0, ARM_LENGTH).Select(i => Turned(Cell(-(2 + i), 0)))],
            FinishPlaces = [.. Plane.Square(new Vector3(-4.1f, 0, 0), BoardScale.FINISH_SPACING).Select(Turned)],
            Name = Mirrored(-25.3f, 40.5f),
            Info = Mirrored(-25.3f, 36.5f),
            Medal = Turned(startCentre),
            LongDice = dice,
            CubicalDice = dice,
            Cowries = dice,
            Firework = Turned(startCentre with { Z = BoardScale.FIREWORK_Z }),
        };
    }

    private static Vector3 Cell(int x, int y) => new(x * CELL, y * CELL, 0);
}
