using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>A seat taking part in a new game: who plays it, under which name, in which colour (none: the board's).</summary>
public sealed record SeatDescription(int Id, bool Computer, string Name, Color? Color = null);
