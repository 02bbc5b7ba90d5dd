using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Core.Rules;
using Kaudi.Engine.Storage;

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

    /// <summary>The value a store entry reads as when it holds no whole number, so the next save writes it.</summary>
    private const long NOT_A_COUNT = long.MinValue;

    /// <summary>Every stored key in the order <see cref="Save"/> and <see cref="Load"/> go through the figures.</summary>
    private static readonly string[] KEYS = BuildKeys();

    private readonly KaudiApp mApp;
    private readonly VariantRecord[] mVariants;
    private readonly ThrowTally[] mThrows;

    /// <summary>Per key, the figure the store holds now (as last read or written).</summary>
    private readonly long[] mStored = new long[KEYS.Length];

    public GameStatistics(KaudiApp app)
    {
        mApp = app;
        mVariants = [.. Enumerable.Range(0, VARIANTS).Select(v => new VariantRecord(v))];
        mThrows = NewTallies();
        Load();
        var game = app.GameController;
        // A replay plays a game again that was counted when it was played.
        game.GameStarted += () => Record(game).Started += game.isReplay ? 0 : 1;
        game.Thrown += () =>
        {
            if (!game.isReplay)
            {
                CountThrow();
            }
        };
        game.Captured += (captor, piece) =>
        {
            if (game.isReplay)
            {
                return;
            }

            var record = Record(game);
            record.CapturesMade += IsLocal(game.GetPlayer(captor)) ? 1 : 0;
            record.CapturesSuffered += IsLocal(game.GetPlayer(piece.playerId)) ? 1 : 0;
        };
        game.PlayerFinished += Finished;
    }

    public IReadOnlyList<VariantRecord> Variants => mVariants;

    public IReadOnlyList<ThrowTally> Throws => mThrows;

    /// <summary>Writes the figures that changed since the store last held them (the caller flushes it to disk).</summary>
    public void Save()
    {
        var k = 0;
        foreach (var record in mVariants)
        {
            Write(k++, record.Started);
            Write(k++, record.Finished);
            Write(k++, record.Won);
            Write(k++, record.CapturesMade);
            Write(k++, record.CapturesSuffered);
            foreach (var place in record.Places)
            {
                Write(k++, place);
            }
        }

        foreach (var tally in mThrows)
        {
            for (var i = 0; i < tally.Counts.Count; i++)
            {
                Write(k++, Math.Min(tally.Counts[i], int.MaxValue));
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

    private static ThrowTally[] NewTallies() =>
    [
        Numbered("long_1256", "लंबे पासे (1, 2, 5, 6)", LongDice.Faces(0)),
        Numbered("long_1346", "लंबे पासे (1, 3, 4, 6)", LongDice.Faces(1)),
        Numbered("cubical", "घन पासे", [1, 2, 3, 4, 5, 6]),
        CowriesTally(5),
        CowriesTally(6),
        CowriesTally(7),
    ];

    private static string[] BuildKeys()
    {
        var keys = new List<string>();
        for (var variant = 0; variant < VARIANTS; variant++)
        {
            var key = PREFIX + "variant_" + Number(variant) + "_";
            keys.AddRange([key + "started", key + "finished", key + "won", key + "captures_made", key + "captures_suffered"]);
            for (var p = 0; p < Board.MAX_SEATS; p++)
            {
                keys.Add(key + "place_" + Number(p + 1));
            }
        }

        foreach (var tally in NewTallies())
        {
            for (var i = 0; i < tally.Counts.Count; i++)
            {
                keys.Add(PREFIX + "dice_" + tally.Key + "_" + Number(i));
            }
        }

        return [.. keys];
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

    private void Load()
    {
        var prefs = mApp.Prefs;
        for (var k = 0; k < KEYS.Length; k++)
        {
            mStored[k] = !prefs.TryGet(KEYS[k], out var value) ? 0 : value.Kind == PrefKind.Int ? value.IntValue : NOT_A_COUNT;
        }

        var n = 0;
        foreach (var record in mVariants)
        {
            record.Started = Read(n++);
            record.Finished = Read(n++);
            record.Won = Read(n++);
            record.CapturesMade = Read(n++);
            record.CapturesSuffered = Read(n++);
            for (var p = 0; p < record.Places.Length; p++)
            {
                record.Places[p] = Read(n++);
            }
        }

        foreach (var tally in mThrows)
        {
            for (var i = 0; i < tally.Counts.Count; i++)
            {
                tally.Set(i, Math.Max(Read(n++), 0));
            }
        }
    }

    /// <summary>The figure stored under key <paramref name="k"/>; 0 when the store holds none.</summary>
    private int Read(int k) => mStored[k] == NOT_A_COUNT ? 0 : (int)mStored[k];

    private void Write(int k, long value)
    {
        if (mStored[k] != value)
        {
            mApp.Prefs.Save(KEYS[k], (int)value);
            mStored[k] = value;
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
        tally.AddPoints(dice.dice1Points);
        if (dice.numberOfDice >= 2)
        {
            tally.AddPoints(dice.dice2Points);
        }

        if (dice.numberOfDice >= 3)
        {
            tally.AddPoints(dice.dice3Points);
        }
    }

    private void Finished(Player player, int place)
    {
        var game = mApp.GameController;
        if (game.isReplay)
        {
            return;
        }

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
