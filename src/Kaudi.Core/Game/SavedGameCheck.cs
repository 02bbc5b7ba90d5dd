/*
 * Decides whether a stored game may be loaded and names the first thing found wrong. Problem
 * rejects bad single entries first, because later steps use those values as indexes, counts and
 * the choice of board. It then compares the variant with the board and goes on to the dice and the
 * seats, where PiecesProblem looks at one seat's pieces at a time. No state is kept between calls.
 */
using Kaudi.Core.Game.Boards;
using Kaudi.Core.Services;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Game;

/// <summary>
/// Checks a saved game as a whole before anything of it is loaded: every entry it reads, the board
/// and variant, the dice, the seats, the current seat, the finished places, every piece's progress and
/// the groups. A save that passes can be rebuilt and played on.
/// </summary>
public static class SavedGameCheck
{
    /// <summary>
    /// Indexed by the stored long-dice model, so the rows must match the range 0 to 1 of
    /// LongDiceType.
    /// </summary>
    private static readonly int[][] LONG_DICE_FACES = [[1, 2, 5, 6], [1, 3, 4, 6]];

    /// <summary>Why the stored save cannot be loaded (a short hyphenated text), or null when it can.</summary>
    public static string? Problem(PrefsStore prefs)
    {
        var rejected = SavedGameKeys.Game.Concat([SavedGameKeys.DiceType, SavedGameKeys.NumberOfDice, SavedGameKeys.LongDiceType])
            .FirstOrDefault(key => key.IsRejectedBy(prefs));
        if (rejected is not null)
        {
            return "bad-entry;" + rejected.Name;
        }

        var variant = SavedGameKeys.GameVariant.Read(prefs);
        var boardType = SavedGameKeys.BoardType.Read(prefs);
        // A custom game may use any accepted board; another variant must carry its own, as the two
        // are stored separately and could disagree.
        if (variant != GameController.GAME_VARIANT_CUSTOM_GAME && boardType != Board.GetBoardType(variant))
        {
            return "board-of-another-variant";
        }

        return DiceProblem(prefs) ?? SeatsProblem(prefs, BoardTemplates.Create(boardType));
    }

    private static string? DiceProblem(PrefsStore prefs)
    {
        var type = SavedGameKeys.DiceType.Read(prefs);
        var number = SavedGameKeys.NumberOfDice.Read(prefs);
        // An absent number reads as 3, which fits types 0 and 1 but fails for cowries.
        var (min, max) = type switch
        {
            0 => (2, 3),
            1 => (1, 3),
            _ => (5, 7),
        };
        if (number < min || number > max)
        {
            return "wrong-number-of-dice";
        }

        // The range test above must come first: DicePoints has three entries, and a larger index
        // would throw.
        var read = Enumerable.Range(0, 3).Select(SavedGameKeys.DiceUsed).Cast<StoredKey>();
        read = type == 2
            ? read.Concat(Enumerable.Range(0, number).Select(SavedGameKeys.CowrieFacingUp))
            : read.Concat(Enumerable.Range(0, number).Select(SavedGameKeys.DicePoints));
        if (read.FirstOrDefault(key => key.IsRejectedBy(prefs)) is { } rejected)
        {
            return "bad-entry;" + rejected.Name;
        }

        if (type != 0)
        {
            return null;
        }

        // Without a stored model a face of either one passes, together 1 to 6. With model 0 a 3
        // fails, with model 1 a 2.
        var faces = prefs.HasKey(SavedGameKeys.LongDiceType.Name)
            ? LONG_DICE_FACES[SavedGameKeys.LongDiceType.Read(prefs)]
            : LONG_DICE_FACES.SelectMany(model => model).ToArray();
        return Enumerable.Range(0, number).All(i => faces.Contains(SavedGameKeys.DicePoints(i).Read(prefs))) ? null : "long-dice-points";
    }

    private static string? SeatsProblem(PrefsStore prefs, BoardTemplate board)
    {
        var seats = board.seats.Count;
        var playing = Enumerable.Range(1, seats).Where(id => SavedGameKeys.Seat(id).IsPlaying.Read(prefs)).ToList();
        // Entries other than the playing flag are checked just for playing seats, so leftovers of
        // an empty seat do not block a load.
        var bad = Enumerable.Range(1, seats).Select(id => SavedGameKeys.Seat(id).IsPlaying)
            .Concat(playing.SelectMany(id => SavedGameKeys.Seat(id).All))
            .FirstOrDefault(key => key.IsRejectedBy(prefs));
        if (bad is not null)
        {
            return "bad-entry;" + bad.Name;
        }

        if (playing.Count < 2)
        {
            return "fewer-than-two-seats";
        }

        var current = SavedGameKeys.CurrentPlayerId.Read(prefs);
        if (!playing.Contains(current))
        {
            return "current-seat-not-playing";
        }

        var finished = SavedGameKeys.FinishedPlayersCount.Read(prefs);
        var places = playing.Where(id => SavedGameKeys.Seat(id).HasFinished.Read(prefs))
            .Select(id => SavedGameKeys.Seat(id).FinishedAs.Read(prefs))
            .Order()
            .ToList();
        // With a count of 2, places 2 and 1 pass, while 1 and 1 fail. A finished seat without a
        // stored place reads 0 and fails too. A count of 0 allows no finished seat.
        if (!places.SequenceEqual(Enumerable.Range(1, finished)))
        {
            return "finished-places";
        }

        foreach (var id in playing)
        {
            if (PiecesProblem(prefs, SavedGameKeys.Seat(id), board.config.maxMoves) is { } problem)
            {
                return problem + ";seat-" + SettingsKeys.Number(id);
            }
        }

        return null;
    }

    private static string? PiecesProblem(PrefsStore prefs, SavedSeatKeys seat, int maxMoves)
    {
        var moved = new int[SavedSeatKeys.PIECES];
        for (var i = 0; i < moved.Length; i++)
        {
            moved[i] = seat.Piece(i).Moved.Read(prefs);
            // The key accepts up to MAX_MOVED for any board; this is the limit of the board in
            // use.
            if (moved[i] > maxMoves)
            {
                return "moved-beyond-route";
            }
        }

        var maxPieces = SavedGameKeys.MaxPiecesOnField.Read(prefs);
        foreach (var group in Enumerable.Range(0, SavedSeatKeys.PIECES)
                     .Where(i => moved[i] > 0 && moved[i] < maxMoves)
                     .GroupBy(i => seat.Piece(i).GroupId.Read(prefs))
                     .Where(group => group.Key > 0))
        {
            // Pieces at 0 or at maxMoves were left out above, whatever their group id. The rest of
            // a group must share one field: 12 and 12 pass, 12 and 13 fail, and three at 12 fail
            // when maxPieces is 2.
            if (group.Select(i => moved[i]).Distinct().Count() > 1 || group.Count() > maxPieces)
            {
                return "group-apart";
            }
        }

        return null;
    }
}
