/*
 * Places active children in equal cells from the top row down, ignoring their own anchors and
 * sizes, and reports the height those rows need. Columns must be at least 1, since both methods
 * divide by it.
 */
using System.Numerics;

namespace Kaudi.Engine.Ui;

/// <summary>Cells of one size, filled row by row, <see cref="Columns"/> to a row.</summary>
public sealed class UiGridLayout : UiLayout
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public int Columns { get; set; } = 2;

    internal override void Arrange(UiElement element, UiRect rect)
    {
        var index = 0;
        var rowWidth = (Columns * CellSize.X) + ((Columns - 1) * Spacing);
        // Centres a full row; a shorter last row starts at the same left edge.
        var left = rect.center.X - (rowWidth / 2);
        foreach (var child in Active(element))
        {
            var column = index % Columns;
            var row = index / Columns;
            var x = left + (column * (CellSize.X + Spacing));
            // The rect's y is its bottom edge. With yMax 500, top padding 20, cell height 100 and
            // spacing 10, row 1 gets 500 - 20 - 200 - 10 = 270.
            var y = rect.yMax - PaddingTop - ((row + 1) * CellSize.Y) - (row * Spacing);
            child.SetRect(new UiRect(x, y, CellSize.X, CellSize.Y));
            index++;
        }
    }

    public override float PreferredLength(UiElement element)
    {
        // Rounds up: 5 children in 2 columns give (5 + 2 - 1) / 2 = 3 rows.
        var rows = (Active(element).Count() + Columns - 1) / Columns;
        return PaddingTop + PaddingBottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing);
    }
}
