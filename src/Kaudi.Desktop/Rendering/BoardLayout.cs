using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Scene;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Where the markers of a board node stand in the board plane, read from its "Fields",
/// "StartFields", "SafeFields" and "FinishFields" children, and the colours they are to be painted in.
/// </summary>
internal sealed class BoardLayout
{
    private BoardLayout(SceneNode board, BoardDescription description)
    {
        Board = board;
        BoardType = description.kind;
        CastleFields = description.castleFields.ToHashSet();
        Track = Markers(board.FindChild("Fields"));
        Start = Groups(board.FindChild("StartFields"));
        Safe = Groups(board.FindChild("SafeFields"));
        Finish = Groups(board.FindChild("FinishFields"));
        var all = Track.Concat(Start.SelectMany(s => s)).Concat(Safe.SelectMany(s => s)).Concat(Finish.SelectMany(s => s)).ToList();
        FieldSize = description.fieldSize;
        var min = new Vector2(all.Min(m => m.At.X), all.Min(m => m.At.Y));
        var max = new Vector2(all.Max(m => m.At.X), all.Max(m => m.At.Y));
        var margin = FieldSize * BoardType switch
        {
            1 => 1.1f,
            2 => 0.5f,
            _ => 0.6f,
        };
        Min = min - new Vector2(margin);
        Max = max + new Vector2(margin);
        SeatCount = Math.Max(Start.Count, Math.Max(Safe.Count, Finish.Count));
    }

    public SceneNode Board { get; }

    public int BoardType { get; }

    /// <summary>Indexes of the track fields that are castles.</summary>
    public HashSet<int> CastleFields { get; }

    public List<Marker> Track { get; }

    public List<List<Marker>> Start { get; }

    public List<List<Marker>> Safe { get; }

    public List<List<Marker>> Finish { get; }

    public float FieldSize { get; }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public Vector2 Center => (Min + Max) / 2;

    public int SeatCount { get; }

    /// <summary>The board's depth in the scene: where its surface is drawn.</summary>
    public float Depth => Track.Count > 0 ? Track.Max(m => m.Node.Position.Z) : Board.Position.Z;

    /// <summary>
    /// The layout of a node that holds the field markers, described by the description on it or on
    /// its parent, the template's root; none when it has no track fields or no description.
    /// </summary>
    public static BoardLayout? Read(SceneNode board)
    {
        var fields = board.FindChild("Fields");
        if (fields is null || fields.ChildCount < 2 || BoardDescription.Of(board) is not { } description)
        {
            return null;
        }

        return new BoardLayout(board, description);
    }

    /// <summary>
    /// Writes into <paramref name="colors"/> (emptied first) every colour the picture depends on, to
    /// tell when it must be painted again; asked every frame, so it allocates nothing once the list has grown.
    /// </summary>
    public void WriteColorSignature(Func<int, Color> seatColor, List<Color> colors)
    {
        colors.Clear();
        for (var seat = 0; seat < SeatCount; seat++)
        {
            colors.Add(seatColor(seat));
        }

        AddColors(Track, colors);
        AddColors(Safe, colors);
        AddColors(Start, colors);
        AddColors(Finish, colors);
    }

    private static void AddColors(List<List<Marker>> groups, List<Color> colors)
    {
        foreach (var group in groups)
        {
            AddColors(group, colors);
        }
    }

    private static void AddColors(List<Marker> markers, List<Color> colors)
    {
        foreach (var marker in markers)
        {
            colors.Add(marker.Node.Visual?.EffectiveColor ?? Color.Clear);
        }
    }

    private static List<Marker> Markers(SceneNode? parent) =>
        parent?.Children.Select(c => new Marker(c, new Vector2(c.Position.X, c.Position.Y))).ToList() ?? [];

    private static List<List<Marker>> Groups(SceneNode? parent) => parent?.Children.Select(Markers).ToList() ?? [];
}

/// <summary>A field marker and its place in the board plane.</summary>
internal readonly record struct Marker(SceneNode Node, Vector2 At);
