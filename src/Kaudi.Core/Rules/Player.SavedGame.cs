using System.Globalization;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>One seat of the saved game: who plays it, its colour, its ranking and every piece's progress and group.</summary>
public sealed partial class Player
{
    /// <summary>The start of every stored key of seat <paramref name="playerId"/>.</summary>
    public static string SavedGamePrefix(int playerId) =>
        "saved_game_player_" + playerId.ToString(CultureInfo.InvariantCulture);

    public void SaveGame()
    {
        var prefs = mApp.Prefs;
        var prefix = SavedGamePrefix(id);
        prefs.Save(prefix + "_is_ai", isAI);
        prefs.Save(prefix + "_name", playerName);
        prefs.Save(prefix + "_color_r", color.r);
        prefs.Save(prefix + "_color_g", color.g);
        prefs.Save(prefix + "_color_b", color.b);
        prefs.Save(prefix + "_has_finished", hasFinished);
        prefs.Save(prefix + "_finished_as", finishedAs);
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var key = PieceKey(prefix, i);
            prefs.Save(key + "_moved", piece?.moved ?? 0);
            prefs.Save(key + "_captured_opponent_piece", piece?.capturedOpponentPiece ?? false);
            prefs.Save(key + "_group_id", piece?.group?.id ?? 0);
        }
    }

    /// <summary>Restores the seat onto fresh pieces, each placed directly on its field; groups are rebuilt and aligned.</summary>
    public void LoadGame()
    {
        var prefs = mApp.Prefs;
        var prefix = SavedGamePrefix(id);
        isAI = prefs.Load(prefix + "_is_ai", 0) == 1;
        playerName = prefs.Load(prefix + "_name", "");
        color = new Color(
            prefs.Load(prefix + "_color_r", defaultColor.r),
            prefs.Load(prefix + "_color_g", defaultColor.g),
            prefs.Load(prefix + "_color_b", defaultColor.b));
        hasFinished = prefs.Load(prefix + "_has_finished", 0) == 1;
        finishedAs = prefs.Load(prefix + "_finished_as", 0);
        if (hasFinished)
        {
            SetFinished(finishedAs, finishedAs);
            ShowMedal();
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] is not { } piece)
            {
                continue;
            }

            var key = PieceKey(prefix, i);
            piece.Init();
            var moved = prefs.Load(key + "_moved", 0);
            if (moved > 0)
            {
                piece.InitPosition(moved, GetPieceNewPosition(moved), CalculatePiecePosition(piece, moved));
            }

            piece.capturedOpponentPiece = prefs.Load(key + "_captured_opponent_piece", 0) == 1;
            var groupId = prefs.Load(key + "_group_id", 0);
            if (piece.inFinishHouse || piece.inStartHouse || groupId < 1 || groupId > piecesGroups.Length)
            {
                continue;
            }

            var group = piecesGroups[groupId - 1];
            group.Add(piece);
            if (group.piecesCount >= 2)
            {
                group.AlignPieces();
            }
        }
    }

    private static string PieceKey(string prefix, int index) =>
        prefix + "_piece_" + index.ToString(CultureInfo.InvariantCulture);
}
