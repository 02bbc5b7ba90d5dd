using System.Globalization;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>The throw of the saved game: dice kind and number, which dice a move used, and the result.</summary>
public sealed partial class DiceController
{
    private const string SAVED_GAME = "saved_game_";

    /// <summary>The long-dice model; kept so a resumed game shows the faces it was played with.</summary>
    public const string SAVED_GAME_LONG_DICE_TYPE = "saved_game_long_dice_type";

    public void SaveGame()
    {
        var prefs = mApp.Prefs;
        prefs.Save(SAVED_GAME + "dice_type", (int)diceType);
        prefs.Save(SAVED_GAME + "number_of_dice", numberOfDice);
        for (var i = 0; i < Used.Length; i++)
        {
            prefs.Save(SAVED_GAME + "dice_side_" + Index(i) + "_used", Used[i]);
        }

        if (diceType == DiceType.Cowries)
        {
            for (var i = 0; i < cowries.mNumberOfCowries; i++)
            {
                prefs.Save(SAVED_GAME + "cowrie_" + Index(i) + "_facing_up", cowries.cowrieFacingUp[i]);
            }
        }
        else
        {
            var points = dicePoints;
            for (var i = 0; i < points.Length; i++)
            {
                prefs.Save(SAVED_GAME + "dice_" + Index(i) + "_points", points[i]);
            }
        }

        prefs.Save(SAVED_GAME_LONG_DICE_TYPE, longDiceType);
    }

    /// <summary>Creates the saved dice and gives them the saved result; a save without the model keeps the one in force.</summary>
    public void LoadGame()
    {
        var prefs = mApp.Prefs;
        var type = prefs.Load(SAVED_GAME + "dice_type", 0);
        if (type is >= (int)DiceType.LongDice and <= (int)DiceType.Cowries)
        {
            diceType = (DiceType)type;
        }
        else
        {
            Error.Report("DiceController", "LoadGame", "unknown-dice-type");
        }

        numberOfDice = prefs.Load(SAVED_GAME + "number_of_dice", 3);
        longDiceType = prefs.Load(SAVED_GAME_LONG_DICE_TYPE, longDiceType);
        CreateDice();
        if (diceType == DiceType.Cowries)
        {
            var facingUp = new bool[cowries.mNumberOfCowries];
            for (var i = 0; i < facingUp.Length; i++)
            {
                facingUp[i] = prefs.Load(SAVED_GAME + "cowrie_" + Index(i) + "_facing_up", false);
            }

            SetPoints(facingUp);
        }
        else
        {
            var points = new int[3];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = prefs.Load(SAVED_GAME + "dice_" + Index(i) + "_points", 1);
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
            Used[i] = prefs.Load(SAVED_GAME + "dice_side_" + Index(i) + "_used", false);
        }
    }

    private static string Index(int index) => index.ToString(CultureInfo.InvariantCulture);
}
