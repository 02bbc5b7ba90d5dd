using Kaudi.Core.Game;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>The throw of the saved game: dice kind and number, which dice a move used, the result and the throws' stream.</summary>
public sealed partial class DiceController
{
    /// <summary>The long-dice model; kept so a resumed game shows the faces it was played with.</summary>
    public static readonly string SAVED_GAME_LONG_DICE_TYPE = SavedGameKeys.LongDiceType.Name;

    public void SaveGame()
    {
        var prefs = mApp.Prefs;
        SavedGameKeys.DiceType.Write(prefs, (int)diceType);
        SavedGameKeys.NumberOfDice.Write(prefs, numberOfDice);
        for (var i = 0; i < Used.Length; i++)
        {
            SavedGameKeys.DiceUsed(i).Write(prefs, Used[i]);
        }

        if (diceType == DiceType.Cowries)
        {
            for (var i = 0; i < cowries.mNumberOfCowries; i++)
            {
                SavedGameKeys.CowrieFacingUp(i).Write(prefs, cowries.cowrieFacingUp[i]);
            }
        }
        else
        {
            var points = dicePoints;
            for (var i = 0; i < points.Length; i++)
            {
                SavedGameKeys.DicePoints(i).Write(prefs, points[i]);
            }
        }

        SavedGameKeys.LongDiceType.Write(prefs, longDiceType);
        SavedGameKeys.DiceSeed.Write(prefs, Stream.SeedText);
        SavedGameKeys.DiceSalt.Write(prefs, Stream.Salt);
        SavedGameKeys.DiceStreamPosition.Write(prefs, Stream.Position);
    }

    /// <summary>Creates the saved dice and gives them the saved result; a save without the model keeps the one in force.</summary>
    public void LoadGame()
    {
        var prefs = mApp.Prefs;
        var type = SavedGameKeys.DiceType.Read(prefs);
        if (type is >= (int)DiceType.LongDice and <= (int)DiceType.Cowries)
        {
            diceType = (DiceType)type;
        }
        else
        {
            Error.Report("DiceController", "LoadGame", "unknown-dice-type");
        }

        numberOfDice = SavedGameKeys.NumberOfDice.Read(prefs);
        longDiceType = SavedGameKeys.LongDiceType.Read(prefs, longDiceType);
        CreateDice();
        if (diceType == DiceType.Cowries)
        {
            var facingUp = new bool[cowries.mNumberOfCowries];
            for (var i = 0; i < facingUp.Length; i++)
            {
                facingUp[i] = SavedGameKeys.CowrieFacingUp(i).Read(prefs);
            }

            SetPoints(facingUp);
        }
        else
        {
            var points = new int[3];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = SavedGameKeys.DicePoints(i).Read(prefs);
            }

            switch (numberOfDice)
            {
                case 3:
                    SetPoints(points[0], points[1], points[2]);
                    break;
                case 2:
                    SetPoints(points[0], points[1]);
                    break;
                default:
                    SetPoints(points[0]);
                    break;
            }
        }

        for (var i = 0; i < Used.Length; i++)
        {
            Used[i] = SavedGameKeys.DiceUsed(i).Read(prefs);
        }

        LoadStream(prefs);
    }

    /// <summary>The saved stream goes on where it stopped; a save without one keeps the fresh stream of the set-up.</summary>
    private void LoadStream(Engine.Storage.PrefsStore prefs)
    {
        if (DiceStream.TryParseSeed(SavedGameKeys.DiceSeed.Read(prefs), out var seed)
            && DiceStream.TryParseSalt(SavedGameKeys.DiceSalt.Read(prefs), out var salt))
        {
            Stream.Restore(seed, salt, SavedGameKeys.DiceStreamPosition.Read(prefs));
        }
    }
}
