using Kaudi.Engine.Storage;

namespace Kaudi.Core.Game;

/// <summary>The saved game's keys of one piece: its progress, whether it has captured, and its group.</summary>
public sealed class SavedPieceKeys
{
    internal SavedPieceKeys(string prefix)
    {
        Moved = new IntKey(prefix + "_moved", 0, 0, SavedGameKeys.MAX_MOVED);
        CapturedOpponentPiece = new FlagKey(prefix + "_captured_opponent_piece", false);
        GroupId = new IntKey(prefix + "_group_id", 0, 0, 2);
        All = [Moved, CapturedOpponentPiece, GroupId];
    }

    public IntKey Moved { get; }

    public FlagKey CapturedOpponentPiece { get; }

    /// <summary>1 or 2 for the seat's group of that id, 0 for none.</summary>
    public IntKey GroupId { get; }

    public IReadOnlyList<StoredKey> All { get; }
}
