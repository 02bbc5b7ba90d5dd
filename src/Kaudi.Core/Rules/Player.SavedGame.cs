/*
 * Writes and reads one seat through the keys that SavedGameKeys.Seat gives for its id, so SaveGame
 * and LoadGame must keep using the same entries. LoadGame fills pieces that already stand in the
 * array, so CreatePieces has to run before it. The movement direction must also be set by then,
 * because board fields are not saved but worked out again from moved.
 */
using Kaudi.Core.Game;

namespace Kaudi.Core.Rules;

/// <summary>One seat of the saved game: who plays it, its colour, its ranking and every piece's progress and group.</summary>
public sealed partial class Player
{
    public void SaveGame()
    {
        var prefs = mApp.Prefs;
        var keys = SavedGameKeys.Seat(id);
        keys.IsAI.Write(prefs, isAI);
        keys.Name.Write(prefs, playerName);
        keys.Color.Write(prefs, color);
        keys.HasFinished.Write(prefs, hasFinished);
        keys.FinishedAs.Write(prefs, finishedAs);
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var pieceKeys = keys.Piece(i);
            // An empty slot still writes 0, false and 0, so values from an earlier save do not
            // remain under its keys.
            pieceKeys.Moved.Write(prefs, piece?.moved ?? 0);
            pieceKeys.CapturedOpponentPiece.Write(prefs, piece?.capturedOpponentPiece ?? false);
            pieceKeys.GroupId.Write(prefs, piece?.group?.id ?? 0);
        }
    }

    /// <summary>Restores the seat onto fresh pieces, each placed directly on its field; groups are rebuilt and aligned.</summary>
    public void LoadGame()
    {
        var prefs = mApp.Prefs;
        var keys = SavedGameKeys.Seat(id);
        isAI = keys.IsAI.Read(prefs);
        playerName = keys.Name.Read(prefs);
        color = keys.Color.Read(prefs, defaultColor);
        hasFinished = keys.HasFinished.Read(prefs);
        finishedAs = keys.FinishedAs.Read(prefs);
        if (hasFinished)
        {
            // The medal place is not saved, so the finishing order serves for both arguments.
            SetFinished(finishedAs, finishedAs);
            ShowMedal();
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] is not { } piece)
            {
                continue;
            }

            var pieceKeys = keys.Piece(i);
            piece.Init();
            var moved = pieceKeys.Moved.Read(prefs);
            if (moved > 0)
            {
                piece.InitPosition(moved, GetPieceNewPosition(moved), CalculatePiecePosition(piece, moved));
            }

            piece.capturedOpponentPiece = pieceKeys.CapturedOpponentPiece.Read(prefs);
            var groupId = pieceKeys.GroupId.Read(prefs);
            // Group ids start at 1 and 0 means no group, so the range test also keeps the index
            // below inside the array.
            if (piece.inFinishHouse || piece.inStartHouse || groupId < 1 || groupId > piecesGroups.Length)
            {
                continue;
            }

            var group = piecesGroups[groupId - 1];
            group.Add(piece);
            // Runs again for each piece added from the second on, so the alignment takes in the
            // latest one.
            if (group.piecesCount >= 2)
            {
                group.AlignPieces();
            }
        }
    }
}
