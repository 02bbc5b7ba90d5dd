/*
 * Checks the layout and route numbers of the four board templates. Each test creates its template
 * anew and mostly reads it through `BoardPlaces`, which collects the positions of the fields and
 * turns a seat's step count into a point. The tests cover counts and route limits, seat order,
 * separate places within the wood, and whether each step leads to a nearby field. The private
 * helpers supply the distances and angles, measured in world units and radians.
 */
using System.Numerics;
using Kaudi.Core.Game.Boards;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Game.Boards;

public class BoardTemplatesTests
{
    /// <summary>
    /// Points no farther apart than this count as one; it also serves as the tolerance when
    /// distances are compared.
    /// </summary>
    private const float SAME_POINT = 0.5f;

    public static TheoryData<int, int, int, int> Boards => new()
    {
        // board type, seats, shared-track fields, safe fields per seat
        { 1, 4, 64, 8 },
        { 2, 4, 52, 5 },
        { 3, 4, 40, 0 },
        { 4, 6, 48, 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void CountsAndRouteValuesFitTheTrackLayout(int boardType, int seats, int fields, int safeFields)
    {
        var template = BoardTemplates.Create(boardType);
        var places = new BoardPlaces(template);
        var config = template.config;

        Assert.Equal(boardType, template.boardTypeNumber);
        Assert.Equal(VisualKind.Board, template.root.Visual?.Kind);
        Assert.Equal(boardType, template.root.Visual?.Variant);
        Assert.Equal(fields, places.Track.Count);
        Assert.Equal(safeFields, places.SafeCount);
        Assert.All(places.Start, start => Assert.Equal(4, start.Count));
        Assert.All(places.Finish, finish => Assert.Equal(4, finish.Count));
        // `SafeCount` is 0 whenever safe fields are off, so this also demands that such a board
        // has empty safe lists.
        Assert.All(places.Safe, safe => Assert.Equal(safeFields, safe.Count));
        Assert.Equal(seats, places.Start.Count);
        Assert.Equal(seats, places.Safe.Count);
        Assert.Equal(seats, places.Finish.Count);

        var s = places.SafeCount;
        var ms = config.movesToSafeField;
        var mf = config.movesToFinishField;
        if (config.safeFields && !config.beginAtStartField)
        {
            // The route leaves through the safe fields, covers the whole track, steps on its first
            // field again and returns through the safe fields. With 64 fields and 8 safe fields,
            // steps 1 to 8 are safe, 9 to 73 track, 74 to 81 safe again, and the finish begins at
            // 82.
            Assert.Equal(s + fields + 2, ms);
            Assert.Equal(ms + s, mf);
        }
        else if (config.safeFields)
        {
            // The route starts on the track and turns off before the last field of the round. With
            // 52 fields and 5 safe fields, steps 1 to 51 are track, 52 to 56 safe, and the finish
            // begins at 57.
            Assert.Equal(fields, ms);
            Assert.Equal(fields + s, mf);
        }
        else
        {
            // Without safe fields the finish follows one full round: 40 fields put it at step 41.
            Assert.Equal(fields + 1, mf);
        }

        // A common finish is a single step, whichever place the piece takes. Otherwise the four
        // places are steps of their own, so a finish beginning at 41 ends at 44.
        Assert.Equal(config.commonFinish ? mf : mf + places.FinishCount - 1, config.maxMoves);
        Assert.All(config.castleFields, index => Assert.InRange(index, 0, fields - 1));
        Assert.Equal(config.castleFields.Count, config.castleFields.Distinct().Count());
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 6)]
    public void SeatsGoClockwiseFromOneWithTheirOwnColoursAndFirstFields(int boardType, int seats)
    {
        var template = BoardTemplates.Create(boardType);
        var track = new BoardPlaces(template).Track;
        var firstFields = template.seats.Select(seat => seat.firstFieldNumber).ToList();

        Assert.Equal(Enumerable.Range(1, seats), template.seats.Select(seat => seat.id));
        Assert.Equal(seats, template.seats.Select(seat => seat.defaultColor).Distinct().Count());
        Assert.All(firstFields, first => Assert.InRange(first, 0, track.Count - 1));
        // Together with the check for distinct values below, this makes the first fields strictly
        // ascending.
        Assert.Equal(firstFields.Order(), firstFields);
        Assert.Equal(seats, firstFields.Distinct().Count());
        for (var i = 1; i < seats; i++)
        {
            Assert.True(
                Clockwise(Angle(track[firstFields[i - 1]]), Angle(track[firstFields[i]])),
                $"seat {i + 1} does not sit clockwise of seat {i}");
        }

        var players = template.root.FindChild("Players")!;
        Assert.Equal(Enumerable.Range(1, seats).Select(id => "Player" + id), players.Children.Select(player => player.Name));
        Assert.All(players.Children, player => Assert.Equal(["Name", "Info", "Medal"], player.Children.Select(child => child.Name)));
        foreach (var list in new[] { "LongDicePositions", "CubicalDicePositions", "CowriesPositions", "FireworkPositions" })
        {
            // A missing list gives null here, which does not equal the seat count, so it fails
            // like a wrong count.
            Assert.Equal(seats, template.root.FindChild(list)?.ChildCount);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryPlaceIsItsOwnPointOnTheWood(int boardType)
    {
        var template = BoardTemplates.Create(boardType);
        var places = new BoardPlaces(template).AllPlaces().ToList();
        var wood = template.root.FindChild("Wood")!;

        Assert.Equal(VisualKind.Wood, wood.Visual?.Kind);
        for (var i = 0; i < places.Count; i++)
        {
            // Starting after i compares each pair once and never a place with itself.
            for (var j = i + 1; j < places.Count; j++)
            {
                Assert.True(
                    Vector3.Distance(places[i].point, places[j].point) > SAME_POINT,
                    $"{places[i].name} and {places[j].name} are the same point");
            }
        }

        // The wood's scale is taken as its full width and height, so half of it is the farthest
        // allowed offset from its centre. Only node centres are tested, not how far their visuals
        // reach.
        var half = new Vector2(wood.LocalScale.X, wood.LocalScale.Y) / 2;
        foreach (var node in template.root.DescendantsAndSelf())
        {
            var offset = node.Position - wood.Position;
            Assert.True(MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y, $"{node.Name} at {node.Position} is off the wood");
        }

        Assert.All(places, place => Assert.Equal(0, place.point.Z));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryStepOfEveryRouteGoesToANeighbouringField(int boardType)
    {
        var places = new BoardPlaces(BoardTemplates.Create(boardType));
        var all = places.AllPlaces().Select(place => place.point).ToList();
        // The closest pair of track fields sets the unit for the step checks below.
        var spacing = MinimumSpacing(places.Track);

        for (var i = 0; i < places.Track.Count; i++)
        {
            var next = (i + 1) % places.Track.Count;
            Assert.True(
                IsTrackNeighbour(places.Track[i], places.Track[next], spacing, all),
                $"track fields {i} and {next} are not neighbours");
        }

        var mf = places.Config.movesToFinishField;
        for (var seat = 0; seat < places.Template.seats.Count; seat++)
        {
            // The piece only matters on a common finish, where each has its own place.
            for (var piece = 0; piece < 4; piece++)
            {
                // Each step is compared with the one before it, and `RoutePoint` counts from 1, so
                // the first step that can be checked is 2.
                for (var moved = 2; moved <= places.Config.maxMoves; moved++)
                {
                    var from = places.RoutePoint(seat, moved - 1, piece);
                    var to = places.RoutePoint(seat, moved, piece);
                    // Steps within the track were covered by the loop above, which allows corners
                    // and arm tips. Exact comparison works because `RoutePoint` returns the very
                    // values held in the list.
                    if (places.Track.Contains(from) && places.Track.Contains(to))
                    {
                        continue;
                    }

                    var distance = Vector3.Distance(from, to);
                    var intoCommonFinish = places.Config.commonFinish && moved == mf;
                    // Places of a common finish may lie at differing distances from the last
                    // field, so that step only has an upper limit. Other steps must match the
                    // spacing within a tenth.
                    Assert.True(
                        intoCommonFinish ? distance <= 1.5f * spacing : MathF.Abs(distance - spacing) <= 0.1f * spacing,
                        $"seat {seat + 1}, piece {piece + 1}: the step to moved {moved} is not to the next field in line");
                }
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void UnknownBoardTypeIsRefused(int boardType) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => BoardTemplates.Create(boardType));

    /// <summary>
    /// One field apart, side by side or corner to corner; or, where the outer columns of an arm meet
    /// at its tip, across the one field that lies between them.
    /// </summary>
    private static bool IsTrackNeighbour(Vector3 a, Vector3 b, float spacing, List<Vector3> all)
    {
        var distance = Vector3.Distance(a, b);
        // A diagonal step is about 1.41 spacings, so 1.5 admits corners but not a field two away.
        // The lower bound rejects two fields on the same spot.
        if (distance > SAME_POINT && distance <= 1.5f * spacing)
        {
            return true;
        }

        // Two spacings apart is accepted only if some place, on the track or not, lies midway.
        // With a spacing of 10, fields 20 apart need a place within 0.5 of their middle.
        var middle = (a + b) / 2;
        return MathF.Abs(distance - (2 * spacing)) < SAME_POINT
            && all.Any(point => Vector3.Distance(point, middle) < SAME_POINT);
    }

    private static float MinimumSpacing(List<Vector3> track)
    {
        var min = float.MaxValue;
        for (var i = 0; i < track.Count; i++)
        {
            for (var j = i + 1; j < track.Count; j++)
            {
                min = MathF.Min(min, Vector3.Distance(track[i], track[j]));
            }
        }

        return min;
    }

    /// <summary>
    /// The angle is taken around the world origin, lies between -π and π, and grows
    /// counterclockwise.
    /// </summary>
    private static float Angle(Vector3 point) => MathF.Atan2(point.Y, point.X);

    /// <summary>Going from <paramref name="from"/> to <paramref name="to"/> turns clockwise by less than half a circle.</summary>
    private static bool Clockwise(float from, float to)
    {
        var turn = from - to;
        // Brings the turn above 0 where the angle jumps between -π and π. From -3 to 3 gives -6,
        // then about 0.28, which is clockwise; from 1 to 2 gives -1, then about 5.28, which is
        // not. Equal angles become a full circle and are rejected.
        while (turn <= 0)
        {
            turn += 2 * MathF.PI;
        }

        return turn < MathF.PI;
    }
}
