namespace Kaudi.Core.Rules;

/// <summary>
/// The one table of move types: the dice each uses (a bit per die, die 1 lowest), the number of dice
/// it is for (0 for any), and its button and label in the dice panel.
/// </summary>
public readonly record struct MoveTypeInfo(MoveType Type, int DiceMask, int ForDice, string? ButtonName, string? Label)
{
    public const int ALL_DICE = 0b111;

    private static readonly MoveTypeInfo[] TABLE =
    [
        new(MoveType.OneStep, ALL_DICE, 0, null, null),
        new(MoveType.WholeThrow, ALL_DICE, 0, null, null),
        new(MoveType.Die1, 0b001, 0, "Dice1Points", null),
        new(MoveType.Die2, 0b010, 0, "Dice2Points", null),
        new(MoveType.Die3, 0b100, 3, "Dice3Points", null),
        new(MoveType.Die3, 0b011, 2, "2Dice12Sum", "1+2"),
        new(MoveType.Dice12, 0b011, 3, "Dice12Sum", "1+2"),
        new(MoveType.Dice13, 0b101, 3, "Dice13Sum", "1+3"),
        new(MoveType.Dice23, 0b110, 3, "Dice23Sum", "2+3"),
        new(MoveType.Dice123, 0b111, 3, "Dice123Sum", "1+2+3"),
    ];

    private const int DICE_COUNTS = 4;

    /// <summary>Per number of dice (0 to 3) and type (from <see cref="MoveType.OneStep"/>), the row's index in the table, or -1.</summary>
    private static readonly int[] ROW_OF = BuildRowIndex();

    /// <summary>The rows with a dice-panel button, in the panel's order.</summary>
    public static IEnumerable<MoveTypeInfo> Buttons => TABLE.Where(row => row.ButtonName is not null);

    /// <summary>The row of a type for a number of dice; null when the type means nothing with them.</summary>
    public static MoveTypeInfo? Of(MoveType type, int numberOfDice) => TryOf(type, numberOfDice, out var info) ? info : null;

    /// <summary>As <see cref="Of"/>, the row written into <paramref name="info"/>; false when the type means nothing with the dice.</summary>
    public static bool TryOf(MoveType type, int numberOfDice, out MoveTypeInfo info)
    {
        var index = RowOf(type, numberOfDice);
        info = index < 0 ? default : TABLE[index];
        return index >= 0;
    }

    /// <summary>The index of the type's row for a number of dice (see <see cref="Row"/>), or -1 when the type means nothing with them.</summary>
    public static int RowOf(MoveType type, int numberOfDice)
    {
        var slot = (int)type - (int)MoveType.OneStep;
        return slot < 0 || slot > MoveType.Dice123 - MoveType.OneStep || numberOfDice < 0 || numberOfDice >= DICE_COUNTS
            ? Find(type, numberOfDice)
            : ROW_OF[(numberOfDice * TYPES) + slot];
    }

    /// <summary>The row at <paramref name="index"/>, read in place: the turn cycle asks for one per move.</summary>
    public static ref readonly MoveTypeInfo Row(int index) => ref TABLE[index];

    /// <summary>The type of entry <paramref name="entry"/> of the dice combinations: each die, the sums of two, all three.</summary>
    public static MoveType OfEntry(int entry, int numberOfDice) => numberOfDice >= 2 ? (MoveType)(entry + 1) : MoveType.WholeThrow;

    private const int TYPES = MoveType.Dice123 - MoveType.OneStep + 1;

    /// <summary>The first row for the type and number of dice, or -1.</summary>
    private static int Find(MoveType type, int numberOfDice)
    {
        for (var i = 0; i < TABLE.Length; i++)
        {
            if (TABLE[i].Type == type && (TABLE[i].ForDice == 0 || TABLE[i].ForDice == numberOfDice))
            {
                return i;
            }
        }

        return -1;
    }

    private static int[] BuildRowIndex()
    {
        var index = new int[DICE_COUNTS * TYPES];
        for (var dice = 0; dice < DICE_COUNTS; dice++)
        {
            for (var slot = 0; slot < TYPES; slot++)
            {
                index[(dice * TYPES) + slot] = Find((MoveType)(slot + (int)MoveType.OneStep), dice);
            }
        }

        return index;
    }

    /// <summary>Whether the move uses die <paramref name="die"/> (0 based).</summary>
    public bool Uses(int die) => ((DiceMask >> die) & 1) != 0;

    /// <summary>The fields the move goes: one, the whole throw, or the points of the dice it uses.</summary>
    public int Distance(DiceController dice) => Type switch
    {
        MoveType.OneStep => 1,
        MoveType.WholeThrow => dice.points,
        _ => (Uses(0) ? dice.dice1Points : 0) + (Uses(1) ? dice.dice2Points : 0) + (Uses(2) ? dice.dice3Points : 0),
    };
}
