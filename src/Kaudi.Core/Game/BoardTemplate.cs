using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>
/// A board as data: the node tree ("Board" with "Fields", "StartFields", "SafeFields",
/// "FinishFields"; "Players"; the dice and firework positions; "Wood"), its configuration and seats.
/// </summary>
public sealed class BoardTemplate(int boardTypeNumber, SceneNode root, BoardType config, IReadOnlyList<SeatConfig> seats, float fieldSize, BoardDescription description)
{
    public int boardTypeNumber { get; } = boardTypeNumber;

    public SceneNode root { get; } = root;

    public BoardType config { get; } = config;

    public IReadOnlyList<SeatConfig> seats { get; } = seats;

    /// <summary>Side of one square field, or the diameter of a round one, in world units, for drawing.</summary>
    public float fieldSize { get; } = fieldSize;

    /// <summary>The board as a renderer sees it; also the owner of <see cref="root"/>.</summary>
    public BoardDescription description { get; } = description;
}
