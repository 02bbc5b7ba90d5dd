/*
 * Checks that GridFit.Fit chooses the expected column count and a cell size whose grid, gaps
 * included, stays inside the room without growing beyond the designed cell.
 */
using System.Numerics;
using Kaudi.Core.Ui;

namespace Kaudi.Core.Tests.Ui;

public class GridFitTests
{
    private const float SPACING = 24;

    /// <summary>The variant list at its designed size and on the canvas of a larger interface, and the dice list in a narrow tall one.</summary>
    [Theory]
    [InlineData(6, 1860, 850, 280, 360, 6, 6)]
    [InlineData(6, 1220, 510, 280, 360, 6, 3)]
    [InlineData(10, 660, 1070, 640, 110, 1, 1)]
    [InlineData(4, 1220, 510, 400, 260, 4, 2)]
    public void TheGridFitsItsRoomWithTheColumnsThatKeepItsCellsLargest(int count, float width, float height, float cellWidth, float cellHeight, int designed, int expected)
    {
        var room = new Vector2(width, height);
        var cell = new Vector2(cellWidth, cellHeight);

        var (columns, fitted) = GridFit.Fit(count, room, cell, SPACING, designed);

        // In the second case six columns leave (1220 - 120) / 6 = 183 of 280 in width, but three
        // columns in two rows leave (510 - 24) / 2 = 243 of 360 in height, a larger share.
        Assert.Equal(expected, columns);
        // Rounds up, so a partly filled last row counts.
        var rows = (count + columns - 1) / columns;
        Assert.True((columns * fitted.X) + ((columns - 1) * SPACING) <= width + 0.01f, $"{columns} columns of {fitted.X} overrun {width}");
        Assert.True((rows * fitted.Y) + ((rows - 1) * SPACING) <= height + 0.01f, $"{rows} rows of {fitted.Y} overrun {height}");
        Assert.True(fitted.X <= cellWidth && fitted.Y <= cellHeight, $"cell {fitted} grows beyond {cell}");
    }
}
