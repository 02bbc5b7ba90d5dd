namespace Kaudi.Core.Replays;

/// <summary>A log that is not a game's log: corrupt, cut short before its start, or of another program.</summary>
public sealed class GameLogException(string message) : Exception(message);
