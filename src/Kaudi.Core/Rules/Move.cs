namespace Kaudi.Core.Rules;

/// <summary>One move: a seat's piece, alone or with its group, going the distance its dice give.</summary>
public readonly record struct Move(int Seat, int PieceId, bool Group, MoveType Type);
