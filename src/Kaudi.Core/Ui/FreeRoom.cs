using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The room round a board that no control takes: bands beside the board (left and right of it in a
/// wide window, above and below it in a tall one) and the gaps between the controls in them. Rects
/// are canvas units, y up.
/// </summary>
public static class FreeRoom
{
    /// <summary>Kept between a gap and the board, the canvas edge and every control.</summary>
    public const float MARGIN = 8;

    /// <summary>The bands round <paramref name="board"/> in the order they are tried: left, right; or above, below.</summary>
    public static UiRect[] Bands(UiRect canvas, UiRect board, bool landscape) => landscape
        ? [
            new UiRect(canvas.x, canvas.y, board.x - canvas.x, canvas.height),
            new UiRect(board.xMax, canvas.y, canvas.xMax - board.xMax, canvas.height),
        ]
        : [
            new UiRect(canvas.x, board.yMax, canvas.width, canvas.yMax - board.yMax),
            new UiRect(canvas.x, canvas.y, canvas.width, board.y - canvas.y),
        ];

    /// <summary>The rects of every shown control under <paramref name="root"/> but <paramref name="except"/>: buttons, texts, plates; what covers the whole canvas is a frame, not a control.</summary>
    public static List<UiRect> Controls(UiElement root, UiElement except, UiRect canvas)
    {
        var rects = new List<UiRect>();
        Collect(root, except, canvas, rects);
        return rects;
    }

    private static void Collect(UiElement element, UiElement except, UiRect canvas, List<UiRect> rects)
    {
        if (!element.ActiveSelf || element == except)
        {
            return;
        }

        var rect = element.Rect;
        var whole = rect.width >= canvas.width - 1 && rect.height >= canvas.height - 1;
        var drawn = element is UiSelectable || element.Background.a > 0 || element is UiText { Text.Length: > 0 };
        if (drawn && !whole)
        {
            rects.Add(rect);
            if (element is UiSelectable || element.Background.a > 0)
            {
                // What stands on a plate or a button lies inside it.
                return;
            }
        }

        if (element is UiScrollView && !whole)
        {
            rects.Add(rect);
            return;
        }

        foreach (var child in element.Children)
        {
            Collect(child, except, canvas, rects);
        }
    }

    /// <summary>The tallest gap between the controls in <paramref name="band"/>, running across its whole width, margins off; none in a band narrower than its margins.</summary>
    public static UiRect? TallestGap(UiRect band, IReadOnlyList<UiRect> controls)
    {
        var left = band.x + MARGIN;
        var right = band.xMax - MARGIN;
        if (right <= left)
        {
            return null;
        }

        var blocked = controls
            .Where(c => c.x < right && c.xMax > left && c.y < band.yMax && c.yMax > band.y)
            .OrderByDescending(c => c.yMax)
            .ToList();
        UiRect? best = null;
        var top = band.yMax - MARGIN;
        foreach (var control in blocked)
        {
            best = Taller(best, left, right, control.yMax + MARGIN, top);
            top = Math.Min(top, control.y - MARGIN);
        }

        return Taller(best, left, right, band.y + MARGIN, top);
    }

    private static UiRect? Taller(UiRect? best, float left, float right, float bottom, float top) =>
        top - bottom > (best?.height ?? 0) ? new UiRect(left, bottom, right - left, top - bottom) : best;
}
