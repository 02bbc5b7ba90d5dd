using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Core.Rules;

namespace Kaudi.Core.Services;

/// <summary>
/// The figures of the games on this device: per variant the games started, finished and won, the
/// places and captures of the local players, and every throw of each kind of dice. Kept in memory
/// while games run and written to the store when a game ends, is left, or the app closes.
/// </summary>
public sealed class GameStatistics
{
    public const string PREFIX = "statistics_";

    private const int VARIANTS = GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS + 1;

    private readonly KaudiApp mApp;
    private readonly VariantRecord[] mVariants;
    private readonly ThrowTally[] mThrows;

    public GameStatistics(KaudiApp app)
    {
        mApp = app;
        mVariants = [.. Enumerable.Range(0, VARIANTS).Select(v => new VariantRecord(v))];
        mThrows =
        [
            Numbered("long_1256", "लंबे पासे (1, 2, 5, 6)", LongDice.Faces(0)),
            Numbered("long_1346", "लंबे पासे (1, 3, 4, 6)", LongDice.Faces(1)),
            Numbered("cubical", "घन पासे", [1, 2, 3, 4, 5, 6]),
            CowriesTally(5),
            CowriesTally(6),
            CowriesTally(7),
        ];
        Load();
        var game = app.GameController;
        game.GameStarted += () => Record(game).Started++;
        game.Thrown += CountThrow;
        game.Captured += (captor, piece) =>
        {
            var record = Record(game);
            record.CapturesMade += IsLocal(game.GetPlayer(captor)) ? 1 : 0;
            record.CapturesSuffered += IsLocal(game.GetPlayer(piece.playerId)) ? 1 : 0;
        };
        game.PlayerFinished += Finished;
    }

    public IReadOnlyList<VariantRecord> Variants => mVariants;

    public IReadOnlyList<ThrowTally> Throws => mThrows;

    /// <summary>Writes every figure to the store (the caller flushes it to disk).</summary>
    public void Save()
    {
        var prefs = mApp.Prefs;
        foreach (var record in mVariants)
        {
            var key = VariantKey(record.Variant);
            prefs.Save(key + "started", record.Started);
            prefs.Save(key + "finished", record.Finished);
            prefs.Save(key + "won", record.Won);
            prefs.Save(key + "captures_made", record.CapturesMade);
            prefs.Save(key + "captures_suffered", record.CapturesSuffered);
            for (var p = 0; p < record.Places.Length; p++)
            {
                prefs.Save(key + "place_" + Number(p + 1), record.Places[p]);
            }
        }

        foreach (var tally in mThrows)
        {
            for (var i = 0; i < tally.Counts.Count; i++)
            {
                prefs.Save(ThrowKey(tally, i), (int)Math.Min(tally.Counts[i], int.MaxValue));
            }
        }
    }

    /// <summary>Every figure back to zero, in the store too.</summary>
    public void Reset()
    {
        foreach (var record in mVariants)
        {
            record.Clear();
        }

        foreach (var tally in mThrows)
        {
            tally.Clear();
        }

        Save();
        mApp.Prefs.SaveToDisk();
    }

    private static ThrowTally Numbered(string key, string title, IReadOnlyList<int> faces) =>
        new(key, title, faces, [.. faces.Select(_ => 1.0 / faces.Count)]);

    private static ThrowTally CowriesTally(int cowries)
    {
        var outcomes = Enumerable.Range(0, cowries + 1).ToList();
        return new ThrowTally(
            "cowries_" + Number(cowries),
            Number(cowries) + " कौडि़यां",
            [.. outcomes.Select(up => Cowries.PointsFor(cowries, up))],
            [.. outcomes.Select(up => Cowries.FacingUpProbability(cowries, up))]);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string VariantKey(int variant) => PREFIX + "variant_" + Number(variant) + "_";

    private static string ThrowKey(ThrowTally tally, int outcome) => PREFIX + "dice_" + tally.Key + "_" + Number(outcome);

    private void Load()
    {
        var prefs = mApp.Prefs;
        foreach (var record in mVariants)
        {
            var key = VariantKey(record.Variant);
            record.Started = prefs.Load(key + "started", 0);
            record.Finished = prefs.Load(key + "finished", 0);
            record.Won = prefs.Load(key + "won", 0);
            record.CapturesMade = prefs.Load(key + "captures_made", 0);
            record.CapturesSuffered = prefs.Load(key + "captures_suffered", 0);
            for (var p = 0; p < record.Places.Length; p++)
            {
                record.Places[p] = prefs.Load(key + "place_" + Number(p + 1), 0);
            }
        }

        foreach (var tally in mThrows)
        {
            for (var i = 0; i < tally.Counts.Count; i++)
            {
                tally.Set(i, Math.Max(prefs.Load(ThrowKey(tally, i), 0), 0));
            }
        }
    }

    private VariantRecord Record(GameController game) => mVariants[Math.Clamp(game.gameVariant, 0, VARIANTS - 1)];

    /// <summary>A seat played by a person at this device.</summary>
    private bool IsLocal(Player player) =>
        mApp.GameController.gameType == GameController.GameType.Singleplayer ? !player.isAI : player.id == mApp.Match.mySelectedPlayerId;

    internal void CountThrow()
    {
        var dice = mApp.DiceController;
        switch (dice.diceType)
        {
            case DiceController.DiceType.Cowries:
                mThrows[3 + dice.cowries.mNumberOfCowries - 5].Add(dice.cowries.numberOfCowriesFacingUp);
                break;
            case DiceController.DiceType.LongDice:
                CountFaces(mThrows[dice.longDice.mModelType], dice);
                break;
            default:
                CountFaces(mThrows[2], dice);
                break;
        }
    }

    private static void CountFaces(ThrowTally tally, DiceController dice)
    {
        CountFace(tally, dice.dice1Points);
        if (dice.numberOfDice >= 2)
        {
            CountFace(tally, dice.dice2Points);
        }

        if (dice.numberOfDice >= 3)
        {
            CountFace(tally, dice.dice3Points);
        }
    }

    private static void CountFace(ThrowTally tally, int value)
    {
        for (var i = 0; i < tally.Labels.Count; i++)
        {
            if (tally.Labels[i] == value)
            {
                tally.Add(i);
                return;
            }
        }
    }

    private void Finished(Player player, int place)
    {
        var game = mApp.GameController;
        var record = Record(game);
        if (IsLocal(player) && place is >= 1 and <= Board.MAX_SEATS)
        {
            record.Places[place - 1]++;
            record.Won += place == 1 ? 1 : 0;
        }

        if (game.gameState != GameController.GameState.Ended)
        {
            return;
        }

        record.Finished++;
        foreach (var last in game.Players)
        {
            if (last.isPlaying && !last.hasFinished && IsLocal(last))
            {
                record.Places[Math.Clamp(game.ActivePlayersCount, 1, Board.MAX_SEATS) - 1]++;
            }
        }

        Save();
    }
}
