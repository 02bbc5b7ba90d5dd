using System.Numerics;

namespace Kaudi.Core.Game;

/// <summary>Where one seat sits on a board, in the board plane as drawn (before the base is turned).</summary>
/// <param name="id">The seat's id, from 1.</param>
/// <param name="home">The centre of its start yard.</param>
/// <param name="name">Where its name label stands.</param>
public sealed record BoardSeatPlaces(int id, Vector3 home, Vector3 name);
