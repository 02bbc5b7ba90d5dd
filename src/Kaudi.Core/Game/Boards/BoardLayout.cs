using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game.Boards;

/// <summary>
/// The places of one board in world units (board surface at z = 0, the camera on -z), turned into
/// the node tree of its template.
/// </summary>
/// <remarks>
/// A field's visual carries in <see cref="Visual.Variant"/> the id of the seat whose colour it shows,
/// 0 for a field in the board's own colour.
/// </remarks>
internal sealed class BoardLayout
{
    private const float WOOD_THICKNESS = 4;

    public required int TypeNumber { get; init; }

    public required string Name { get; init; }

    public required BoardType Config { get; init; }

    /// <summary>Side of a square field or diameter of a round one.</summary>
    public required float FieldSize { get; init; }

    /// <summary>Extent of the wooden base in x and y, centred on the board.</summary>
    public required Vector2 WoodSize { get; init; }

    /// <summary>Colour of the seats' name and info labels, chosen to read on the board's ground.</summary>
    public Color LabelColor { get; init; } = Color.White;

    /// <summary>Shared-track fields in track order.</summary>
    public required IReadOnlyList<Vector3> Track { get; init; }

    public required IReadOnlyList<SeatLayout> Seats { get; init; }

    /// <summary>Each seat's first track field shows the seat's colour.</summary>
    public bool FirstFieldsColoured { get; init; }

    public BoardTemplate ToTemplate()
    {
        var root = new SceneNode(Name) { Visual = new Visual(VisualKind.Board) { Variant = TypeNumber } };
        AddBoard(Add(root, "Board"));
        AddPlayers(Add(root, "Players"));
        AddPerSeat(Add(root, "LongDicePositions"), seat => seat.LongDice);
        AddPerSeat(Add(root, "CubicalDicePositions"), seat => seat.CubicalDice);
        AddPerSeat(Add(root, "CowriesPositions"), seat => seat.Cowries);
        AddPerSeat(Add(root, "FireworkPositions"), seat => seat.Firework);
        var wood = Add(root, "Wood", new Vector3(0, 0, WOOD_THICKNESS / 2));
        wood.LocalScale = new Vector3(WoodSize.X, WoodSize.Y, WOOD_THICKNESS);
        wood.Visual = new Visual(VisualKind.Wood);
        var seatConfigs = Seats.Select(seat => new SeatConfig(seat.Id, seat.FirstFieldNumber, seat.DefaultColor)).ToList();
        var description = new BoardDescription
        {
            kind = TypeNumber,
            fieldSize = FieldSize,
            woodSize = WoodSize,
            seats = [.. Seats.Select(seat => new BoardSeatPlaces(seat.Id, seat.Medal, seat.Name))],
            castleFields = Config.castleFields,
        };
        root.Owner = description;
        return new BoardTemplate(TypeNumber, root, Config, seatConfigs, FieldSize, description);
    }

    private void AddBoard(SceneNode board)
    {
        var fields = Add(board, "Fields");
        for (var i = 0; i < Track.Count; i++)
        {
            var owner = FirstFieldsColoured ? Seats.FirstOrDefault(seat => seat.FirstFieldNumber == i) : null;
            AddField(fields, "Field" + i, Track[i], owner);
        }

        AddSeatPlaces(Add(board, "StartFields"), "Start", 1, seat => seat.StartPlaces, true);
        AddSeatPlaces(Add(board, "SafeFields"), "Safe", 0, seat => seat.SafeFields, true);
        AddSeatPlaces(Add(board, "FinishFields"), "Finish", 1, seat => seat.FinishPlaces, !Config.commonFinish);
    }

    private void AddSeatPlaces(SceneNode parent, string prefix, int firstNumber, Func<SeatLayout, IReadOnlyList<Vector3>> places, bool drawn)
    {
        foreach (var seat in Seats)
        {
            var seatNode = Add(parent, "Player" + seat.Id);
            var list = places(seat);
            for (var i = 0; i < list.Count; i++)
            {
                var node = Add(seatNode, prefix + (i + firstNumber), list[i]);
                if (drawn)
                {
                    node.Visual = FieldVisual(seat);
                }
            }
        }
    }

    private void AddPlayers(SceneNode players)
    {
        foreach (var seat in Seats)
        {
            var player = Add(players, "Player" + seat.Id);
            Add(player, "Name", seat.Name).Visual = new Visual(VisualKind.Label) { Text = string.Empty, Color = LabelColor };
            var info = Add(player, "Info", seat.Info);
            info.Visual = new Visual(VisualKind.Label) { Text = string.Empty, Color = LabelColor };
            info.SetActive(false);
            var medal = Add(player, "Medal", seat.Medal);
            medal.Visual = new Visual(VisualKind.Medal);
            medal.SetActive(false);
        }
    }

    private void AddPerSeat(SceneNode parent, Func<SeatLayout, Vector3> place)
    {
        foreach (var seat in Seats)
        {
            Add(parent, "Player" + seat.Id, place(seat));
        }
    }

    private static void AddField(SceneNode parent, string nodeName, Vector3 position, SeatLayout? owner) =>
        Add(parent, nodeName, position).Visual = owner is null
            ? new Visual(VisualKind.Field)
            : FieldVisual(owner);

    private static Visual FieldVisual(SeatLayout seat) =>
        new(VisualKind.Field) { Color = seat.DefaultColor, Variant = seat.Id };

    private static SceneNode Add(SceneNode parent, string nodeName, Vector3 position = default)
    {
        var node = new SceneNode(nodeName) { LocalPosition = position };
        parent.AddChild(node);
        return node;
    }
}
