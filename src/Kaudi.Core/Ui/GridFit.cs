using System.Numerics;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// Fits a grid of equal cells into the room a screen has for it: the number of columns whose cells
/// keep the most of their design size, each cell no larger than designed.
/// </summary>
public static class GridFit
{
    /// <summary>Columns and cell size for <paramref name="count"/> cells of <paramref name="cell"/> in <paramref name="room"/>; <paramref name="columns"/> wins a tie.</summary>
    public static (int columns, Vector2 cell) Fit(int count, Vector2 room, Vector2 cell, float spacing, int columns)
    {
        var best = (columns, cell: Cell(count, room, cell, spacing, columns));
        var bestShare = Share(best.cell, cell);
        for (var c = 1; c <= Math.Max(1, count); c++)
        {
            var candidate = Cell(count, room, cell, spacing, c);
            var share = Share(candidate, cell);
            if (share > bestShare + 1e-4f)
            {
                best = (c, candidate);
                bestShare = share;
            }
        }

        return best;
    }

    /// <summary>Sets <paramref name="grid"/>'s columns and cells to fit its active children into <paramref name="room"/>.</summary>
    public static void Apply(UiElement grid, Vector2 room, Vector2 cell, int columns)
    {
        var layout = (UiGridLayout)grid.Layout!;
        var count = grid.Children.Count(c => c.ActiveSelf);
        (layout.Columns, layout.CellSize) = Fit(count, room, cell, layout.Spacing, columns);
    }

    private static Vector2 Cell(int count, Vector2 room, Vector2 cell, float spacing, int columns)
    {
        var rows = (Math.Max(1, count) + columns - 1) / columns;
        var width = MathF.Min(cell.X, (room.X - ((columns - 1) * spacing)) / columns);
        var height = MathF.Min(cell.Y, (room.Y - ((rows - 1) * spacing)) / rows);
        return new Vector2(MathF.Max(1, width), MathF.Max(1, height));
    }

    /// <summary>How much of the design size the smaller side keeps.</summary>
    private static float Share(Vector2 fitted, Vector2 cell) => MathF.Min(fitted.X / cell.X, fitted.Y / cell.Y);
}
