/*
 * Tests the colour picker of a match, where colours are blocked by whole rows and a choice is
 * handed to the caller's callback only on confirmation. The picker is reached through a headless
 * app that is entered for each test. Some tests call it directly to block rows and move the
 * selection, others press its swatches and buttons by their canvas paths, where TryClick answers
 * null for a click that went through.
 */
using Kaudi.Core.Multiplayer;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Multiplayer;

public class MultiplayerColorPickerTests
{
    /// <summary>
    /// The palette has seven rows, 0 to 6. The fourth case leaves only row 0 free and the third
    /// only row 6, so both ends of the search are covered; with all seven taken the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 6)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, 0)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6 }, -1)]
    public void TheFirstFreeRowIsSoughtOverEveryRowOfThePalette(int[] taken, int expected)
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = app.Enter();
        var picker = app.MultiplayerColorPicker;
        foreach (var row in taken)
        {
            picker.DisableRow(row);
        }

        Assert.Equal(expected, picker.GetAvailableRow());
    }

    [Fact]
    public void DisablingTheRowOfTheSelectionMovesItToTheMiddleOfTheFirstFreeRowAndAFullPaletteKeepsIt()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = app.Enter();
        var picker = app.MultiplayerColorPicker;
        // Index 38 lies in row 6, which the loop leaves free, so blocking the six other rows does
        // not move the selection.
        picker.selectedIndex = 38;
        for (var row = 0; row < 6; row++)
        {
            picker.DisableRow(row);
        }

        Assert.Equal(38, picker.selectedIndex);
        picker.selectedIndex = 5;
        // Index 5 lies in row 0, so blocking that row again moves the selection to 39, in the
        // middle of row 6, the only free one. The colour has to follow the index.
        picker.DisableRow(0);
        Assert.Equal(39, picker.selectedIndex);
        Assert.Equal(MultiplayerColors.Get(39), picker.color);

        // Now no row is left to move to, so the selection stays at 39 even though its own row is
        // blocked.
        picker.DisableRow(6);
        Assert.Equal(39, picker.selectedIndex);
        Assert.Equal(-1, picker.GetAvailableRow());
        picker.EnableAllRows();
        Assert.Equal(0, picker.GetAvailableRow());
    }

    [Fact]
    public void ConfirmHandsTheChoiceOverOnceAndCancelGoesBackWithoutAWord()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = app.Enter();
        var picker = app.MultiplayerColorPicker;
        var calls = new List<(int, Color)>();

        picker.Show(10, (index, color) => calls.Add((index, color)));
        Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ColorGroup/Color14"));
        Assert.Equal(14, picker.selectedIndex);
        Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/CancelButton"));
        Assert.Empty(calls);
        // Cancelling returns to the index given to Show, not to the swatch pressed since, and the
        // callback is not called.
        Assert.Equal(10, picker.selectedIndex);
        Assert.False(picker.isVisible);

        picker.Show(10, (index, color) => calls.Add((index, color)));
        Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ColorGroup/Color20"));
        Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ConfirmButton"));
        Assert.Equal([(20, MultiplayerColors.Get(20))], calls);

        picker.Show(20, (index, color) => calls.Add((index, color)));
        // The back button closes the picker like cancelling does: the list still holds just the
        // one confirmed choice.
        app.UIController.OnBackButtonClicked();
        Assert.False(picker.isVisible);
        Assert.Single(calls);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ASwatchOfADisabledRowCannotBePicked()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = app.Enter();
        var picker = app.MultiplayerColorPicker;
        picker.DisableRow(2);
        picker.Show(1, (_, _) => { });

        // Swatch 15 belongs to the blocked row 2, so the click is refused with an answer other
        // than null. Swatch 19 lies outside that row and can be picked.
        Assert.NotNull(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ColorGroup/Color15"));
        Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ColorGroup/Color19"));
        Assert.Equal(19, picker.selectedIndex);
        Assert.False(picker.IsRowEnabled(2));
    }
}
