/*
 * Checks the table that ties a move type and a number of dice to a dice mask and a button name.
 * The same type can mean different things with different numbers of dice, so lookups take both
 * values, and a pair that does not exist gives null.
 */
using Kaudi.Core.Rules;

namespace Kaudi.Core.Tests.Rules;

public class MoveTypeInfoTests
{
    /// <summary>
    /// Bit 0 stands for die 1, bit 1 for die 2 and bit 2 for die 3. Die3 with two dice means their
    /// sum, hence mask 0b011. WholeThrow and OneStep take the full mask whatever the number of
    /// dice, and have no button.
    /// </summary>
    [Theory]
    [InlineData(MoveType.Die1, 3, 0b001, "Dice1Points")]
    [InlineData(MoveType.Die2, 2, 0b010, "Dice2Points")]
    [InlineData(MoveType.Die3, 3, 0b100, "Dice3Points")]
    [InlineData(MoveType.Die3, 2, 0b011, "2Dice12Sum")]
    [InlineData(MoveType.Dice12, 3, 0b011, "Dice12Sum")]
    [InlineData(MoveType.Dice13, 3, 0b101, "Dice13Sum")]
    [InlineData(MoveType.Dice23, 3, 0b110, "Dice23Sum")]
    [InlineData(MoveType.Dice123, 3, 0b111, "Dice123Sum")]
    [InlineData(MoveType.WholeThrow, 1, 0b111, null)]
    [InlineData(MoveType.OneStep, 2, 0b111, null)]
    public void EachTypeUsesItsDiceAndNamesItsButton(MoveType type, int dice, int mask, string? button)
    {
        var row = MoveTypeInfo.Of(type, dice);
        Assert.NotNull(row);
        Assert.Equal((mask, button), (row.Value.DiceMask, row.Value.ButtonName));
    }

    /// <summary>
    /// The last two rows lie just outside the defined values, which run from -1 to 7.
    /// </summary>
    [Theory]
    [InlineData(MoveType.Die3, 1)]
    [InlineData(MoveType.Dice12, 2)]
    [InlineData(MoveType.Dice123, 2)]
    [InlineData((MoveType)8, 3)]
    [InlineData((MoveType)(-2), 3)]
    public void ATypeTheDiceDoNotHaveHasNoRow(MoveType type, int dice) => Assert.Null(MoveTypeInfo.Of(type, dice));

    [Fact]
    public void TheStoredValuesStayAsTheyAre()
    {
        int[] values = [.. Enum.GetValues<MoveType>().Select(t => (int)t).Order()];
        Assert.Equal([-1, 0, 1, 2, 3, 4, 5, 6, 7], values);
    }

    [Fact]
    public void TheEntriesOfTheCombinationsAreTheTypesLessOne()
    {
        Assert.Equal(MoveType.Die1, MoveTypeInfo.OfEntry(0, 3));
        Assert.Equal(MoveType.Dice123, MoveTypeInfo.OfEntry(6, 3));
        Assert.Equal(MoveType.Die3, MoveTypeInfo.OfEntry(2, 2));
        // With a single die, entry 0 means the whole throw and not Die1.
        Assert.Equal(MoveType.WholeThrow, MoveTypeInfo.OfEntry(0, 1));
    }
}
