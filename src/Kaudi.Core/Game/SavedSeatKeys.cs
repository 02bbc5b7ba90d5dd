using Kaudi.Core.Services;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Game;

/// <summary>The saved game's keys of one seat ("saved_game_player_" + id + suffix) and of its four pieces.</summary>
public sealed class SavedSeatKeys
{
    public const int PIECES = 4;

    private readonly SavedPieceKeys[] mPieces;

    internal SavedSeatKeys(int playerId)
    {
        var prefix = SavedGameKeys.PREFIX + "player_" + SettingsKeys.Number(playerId);
        IsPlaying = new FlagKey(prefix + "_is_playing", false);
        IsAI = new FlagKey(prefix + "_is_ai", false);
        Name = new TextKey(prefix + "_name", "", SettingsKeys.MAX_NAME_LENGTH);
        Color = new ColorKeys(prefix + "_color");
        HasFinished = new FlagKey(prefix + "_has_finished", false);
        FinishedAs = new IntKey(prefix + "_finished_as", 0, 0, SettingsKeys.MAX_SEATS);
        mPieces = Enumerable.Range(0, PIECES).Select(i => new SavedPieceKeys(prefix + "_piece_" + SettingsKeys.Number(i))).ToArray();
        All = [IsPlaying, IsAI, Name, .. Color.All, HasFinished, FinishedAs, .. mPieces.SelectMany(piece => piece.All)];
    }

    public FlagKey IsPlaying { get; }

    public FlagKey IsAI { get; }

    public TextKey Name { get; }

    /// <summary>The seat's colour; the default is the seat's default colour.</summary>
    public ColorKeys Color { get; }

    public FlagKey HasFinished { get; }

    public IntKey FinishedAs { get; }

    public IReadOnlyList<StoredKey> All { get; }

    /// <summary>The piece at index <paramref name="index"/> (piece id − 1).</summary>
    public SavedPieceKeys Piece(int index) => mPieces[index];
}
