using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Game.Boards;

/// <summary>The world positions a board template holds, read by the node names the board looks up.</summary>
internal sealed class BoardPlaces
{
    public BoardPlaces(BoardTemplate template)
    {
        Template = template;
        var board = Node(template.root, "Board");
        Track = [.. Node(board, "Fields").Children.Select(field => field.Position)];
        Start = PerSeat(Node(board, "StartFields"));
        Safe = PerSeat(Node(board, "SafeFields"));
        Finish = PerSeat(Node(board, "FinishFields"));
    }

    public BoardTemplate Template { get; }

    public BoardType Config => Template.config;

    public List<Vector3> Track { get; }

    public List<List<Vector3>> Start { get; }

    public List<List<Vector3>> Safe { get; }

    public List<List<Vector3>> Finish { get; }

    public int SafeCount => Config.safeFields ? Safe[0].Count : 0;

    public int FinishCount => Config.commonFinish ? 1 : Finish[0].Count;

    /// <summary>Every field and place of the board with a name for messages.</summary>
    public IEnumerable<(string name, Vector3 point)> AllPlaces()
    {
        for (var i = 0; i < Track.Count; i++)
        {
            yield return ("field " + i, Track[i]);
        }

        foreach (var (kind, lists) in new[] { ("start", Start), ("safe", Safe), ("finish", Finish) })
        {
            for (var s = 0; s < lists.Count; s++)
            {
                for (var i = 0; i < lists[s].Count; i++)
                {
                    yield return ($"{kind} {i} of seat {s + 1}", lists[s][i]);
                }
            }
        }
    }

    /// <summary>
    /// The point a piece of the seat stands on after <paramref name="moved"/> steps (1 and up), as
    /// the three track layouts lay the route out; on a common finish, <paramref name="pieceIndex"/>
    /// picks the piece's own finish place.
    /// </summary>
    public Vector3 RoutePoint(int seatIndex, int moved, int pieceIndex)
    {
        var f = Track.Count;
        var s = SafeCount;
        var first = Template.seats[seatIndex].firstFieldNumber;
        var ms = Config.movesToSafeField;
        var mf = Config.movesToFinishField;
        Vector3 TrackAt(int step) => Track[(first + step) % f];
        if (moved >= mf)
        {
            return Finish[seatIndex][Config.commonFinish ? pieceIndex : moved - mf];
        }

        if (!Config.safeFields)
        {
            return TrackAt(moved - 1);
        }

        if (Config.beginAtStartField)
        {
            return moved < ms ? TrackAt(moved - 1) : Safe[seatIndex][s + f - moved - 1];
        }

        if (moved <= s)
        {
            return Safe[seatIndex][moved - 1];
        }

        return moved < ms ? TrackAt(moved - 1 - s) : Safe[seatIndex][(2 * s) + f + 1 - moved];
    }

    private static List<List<Vector3>> PerSeat(SceneNode node) =>
        [.. node.Children.Select(seat => seat.Children.Select(place => place.Position).ToList())];

    private static SceneNode Node(SceneNode parent, string name) =>
        parent.FindChild(name) ?? throw new InvalidOperationException($"no node {name} under {parent.Name}");
}
