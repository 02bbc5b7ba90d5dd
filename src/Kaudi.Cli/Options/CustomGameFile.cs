/*
 * Reads a JSON object of game options, checks it completely, and only then lets the values reach
 * the settings store. Parse turns each property into a storage key and an integer through Read,
 * which looks the name up in two tables, one for ranged numbers and one for switches. The finished
 * object holds just those pairs, and WriteTo saves them in file order.
 */
using System.Text.Json;
using Kaudi.Core.Game;
using Kaudi.Engine.Storage;

namespace Kaudi.Cli.Options;

/// <summary>
/// The custom game's options from a JSON file, by the names of the game's fields, written into the
/// stored settings the custom game reads. Absent names keep the game's defaults.
/// </summary>
public sealed class CustomGameFile
{
    /// <summary>
    /// Both bounds are inclusive, and an error shows the JSON name, not the storage key.
    /// </summary>
    private static readonly (string Name, string Key, int Min, int Max)[] NUMBERS =
    [
        ("boardType", GameController.CUSTOM_GAME_OPTIONS_BOARD_TYPE, Board.BOARD_TYPE_CHAUPAR, Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS),
        ("diceType", GameController.CUSTOM_GAME_OPTIONS_DICE_TYPE, 1, 10),
        ("movementDirection", GameController.CUSTOM_GAME_OPTIONS_MOVEMENT_DIRECTION, 1, 2),
        ("maxPiecesOnField", GameController.CUSTOM_GAME_OPTIONS_MAX_PIECES_ON_FIELD, 1, 4),
    ];

    private static readonly (string Name, string Key)[] FLAGS =
    [
        ("canPassTurn", GameController.CUSTOM_GAME_OPTIONS_CAN_PASS_TURN),
        ("diceThrowBonusTurn", GameController.CUSTOM_GAME_OPTIONS_DICE_THROW_BONUS_TURN),
        ("pieceCaptureBonusTurn", GameController.CUSTOM_GAME_OPTIONS_PIECE_CAPTURE_BONUS_TURN),
        ("pieceGroupBlocksWay", GameController.CUSTOM_GAME_OPTIONS_PIECE_GROUP_BLOCKS_WAY),
        ("piecesStartsOutsideHome", GameController.CUSTOM_GAME_OPTIONS_PIECES_STARTS_OUTSIDE_HOME),
        ("pieceEnterOnlyWithGrace", GameController.CUSTOM_GAME_OPTIONS_PIECE_ENTER_ONLY_WITH_GRACE),
        ("firstPieceEnterWithAnyThrow", GameController.CUSTOM_GAME_OPTIONS_FIRST_PIECE_ENTER_WITH_ANY_THROW),
    ];

    /// <summary>
    /// Holds only the options named in the file, so WriteTo leaves the keys of absent ones
    /// untouched. A name that occurs twice yields two entries, saved in file order.
    /// </summary>
    private readonly List<(string Key, int Value)> mValues;

    private CustomGameFile(List<(string Key, int Value)> values)
    {
        mValues = values;
    }

    /// <summary>The largest custom-game file read.</summary>
    public const int MAX_BYTES = 1 << 20;

    /// <summary>
    /// The source serves only the error messages. Bad JSON, a root that is not an object and a bad
    /// property all end in an OptionsException.
    /// </summary>
    public static CustomGameFile Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new OptionsException($"--custom: '{source}' is not JSON: {e.Message}");
        }

        // The pairs are plain strings and integers, so they outlive the document, whose elements
        // cannot be read after disposal.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new OptionsException($"--custom: '{source}' must hold one JSON object");
            }

            var values = new List<(string Key, int Value)>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                values.Add(Read(property, source));
            }

            return new CustomGameFile(values);
        }
    }

    /// <summary>Stores the options under the custom game's keys.</summary>
    public void WriteTo(PrefsStore prefs)
    {
        foreach (var (key, value) in mValues)
        {
            prefs.Save(key, value);
        }
    }

    private static (string Key, int Value) Read(JsonProperty property, string source)
    {
        foreach (var (name, key, min, max) in NUMBERS)
        {
            if (property.Name != name)
            {
                continue;
            }

            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for a fraction such as 2.5 or a number beyond 32 bits.
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var number) || number < min || number > max)
            {
                throw new OptionsException($"--custom: '{source}': {name} must be a whole number from {min} to {max}");
            }

            return (key, number);
        }

        foreach (var (name, key) in FLAGS)
        {
            if (property.Name != name)
            {
                continue;
            }

            return property.Value.ValueKind switch
            {
                JsonValueKind.True => (key, 1),
                JsonValueKind.False => (key, 0),
                _ => throw new OptionsException($"--custom: '{source}': {name} must be true or false"),
            };
        }

        // Reached when neither table has the name. Names compare by exact case, so "DiceType" is
        // refused, and a misspelling cannot pass as an unset option.
        throw new OptionsException($"--custom: '{source}': unknown option '{property.Name}'");
    }
}
