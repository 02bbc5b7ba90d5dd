using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>What the board gives each seat: its id, where its pieces enter the track, its colour.</summary>
public sealed record SeatConfig(int id, int firstFieldNumber, Color defaultColor);
