namespace Kaudi.Core.Replays;

/// <summary>One game of a log: its start, its throws, moves and passes in order, and the ranking when it ended.</summary>
public sealed class GameLog(GameLogStart start, IReadOnlyList<GameLogEvent> events, int[]? ranking)
{
    public GameLogStart Start { get; } = start;

    public IReadOnlyList<GameLogEvent> Events { get; } = events;

    /// <summary>Null when the log stops before the game's end.</summary>
    public int[]? Ranking { get; } = ranking;

    public IEnumerable<GameLogEvent> Throws => Events.Where(e => e.Kind == GameLogEvent.EventKind.Throw);
}
