using System.Numerics;

namespace Kaudi.Core.Game.Boards;

/// <summary>
/// The Ludo board: a 15 x 15 grid with a 52-field track round a cross, a home column of five
/// squares per seat leading into the centre, the common finish, and a 6 x 6 start yard per seat.
/// </summary>
/// <remarks>
/// Places are built for seat 1, whose home column points left and whose yard is top left, and
/// turned a quarter clockwise per seat. Grid cells are counted from the centre.
/// </remarks>
internal static class LudoBoard
{
    public const int TYPE = 2;

    private const float CELL = 4.8f;
    private const int SEATS = 4;
    private const int TRACK_PER_SEAT = 13;
    private const int HOME_COLUMN = 5;

    /// <summary>How wide the yard's outer strips are, between its edge and the start places' pieces.</summary>
    private const float DICE_STRIP = 7.6f;

    public static BoardTemplate Create()
    {
        var track = Plane.TurnedRoundSeats(TrackQuarter(), SEATS);
        List<SeatLayout> seats = [.. Enumerable.Range(0, SEATS).Select(Seat)];

        var capsule = new Vector3(3.5f);
        var finish = new Vector3(2.0f);
        return new BoardLayout
        {
            TypeNumber = TYPE,
            Name = "LudoBoard",
            FieldSize = CELL,
            WoodSize = new Vector2(81, 81),
            Track = track,
            Seats = seats,
            FirstFieldsColoured = true,
            Config = new BoardType
            {
                commonFinish = true,
                safeFields = true,
                beginAtStartField = true,
                movesToSafeField = track.Length,
                movesToFinishField = track.Length + HOME_COLUMN,
                maxMoves = track.Length + HOME_COLUMN,
                diceRoom = new Vector2(28.4f, DICE_STRIP),
                cowriesCorner = new Vector2(28.4f, 21),
                camera2DPortraitSize = BoardScale.LUDO_PORTRAIT_SIZE,
                camera3DPortraitSize = BoardScale.LUDO_PORTRAIT_SIZE,
                camera2DLandscapeSize = 45,
                camera3DLandscapeSize = 45,
                longDiceSmallSize = new Vector3(0.3f),
                cowriesSmallSize = new Vector3(0.2f),
                capsuleNormalSize = capsule,
                capsuleFinishSize = finish,
                pawnNormalSize = capsule,
                pawnFinishSize = finish,
                knobNormalSize = capsule,
                knobFinishSize = finish,
            },
        }.ToTemplate();
    }

    /// <summary>
    /// Seat 1's quarter from its start square: the upper row of the left arm inwards, the left
    /// column of the top arm outwards, the top arm's tip and the square after it.
    /// </summary>
    private static List<Vector3> TrackQuarter()
    {
        var quarter = new List<Vector3>();
        for (var x = -6; x <= -2; x++)
        {
            quarter.Add(Cell(x, 1));
        }

        for (var y = 2; y <= 7; y++)
        {
            quarter.Add(Cell(-1, y));
        }

        quarter.Add(Cell(0, 7));
        quarter.Add(Cell(1, 7));
        return quarter;
    }

    private static SeatLayout Seat(int s)
    {
        Vector3 Turned(Vector3 p) => Plane.TurnClockwise(p, s);
        Vector3 Mirrored(float x, float y) => Plane.MirrorToQuadrant(new Vector3(x, y, 0), s);
        var yardCentre = new Vector3(-4.5f * CELL, 4.5f * CELL, 0);
        var dice = Plane.MirrorToQuadrant(new Vector3(-4.5f * CELL, 32, BoardScale.DICE_REST_Z), s);
        return new SeatLayout
        {
            Id = s + 1,
            FirstFieldNumber = s * TRACK_PER_SEAT,
            DefaultColor = s switch
            {
                0 => SeatColors.Red,
                1 => SeatColors.Green,
                2 => SeatColors.Yellow,
                _ => SeatColors.Blue,
            },
            StartPlaces = [.. Plane.Square(yardCentre, 2 * CELL).Select(Turned)],
            SafeFields = [.. Enumerable.Range(0, HOME_COLUMN).Select(i => Turned(Cell(-(2 + i), 0)))],
            FinishPlaces = [.. Plane.Square(new Vector3(-4.3f, 0, 0), BoardScale.FINISH_SPACING).Select(Turned)],
            Name = Mirrored(-4.5f * CELL, 2.6f * CELL),
            Info = Mirrored(-4.5f * CELL, 1.85f * CELL),
            Medal = Turned(yardCentre),
            LongDice = dice,
            CubicalDice = dice,
            Cowries = Plane.MirrorToQuadrant(new Vector3(-(7.5f * CELL) + 0.2f + (DICE_STRIP / 2), (7.5f * CELL) - 0.2f - (DICE_STRIP / 2), BoardScale.DICE_REST_Z), s),
            Firework = Turned(yardCentre with { Z = BoardScale.FIREWORK_Z }),
        };
    }

    private static Vector3 Cell(int x, int y) => new(x * CELL, y * CELL, 0);
}
