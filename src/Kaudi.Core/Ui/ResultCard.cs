namespace Kaudi.Core.Ui;

/// <summary>
/// The measures of the result card: ranking columns, title, row and seed heights, the buttons one
/// above the other or side by side, and the room for the waiting line at the bottom.
/// </summary>
public readonly record struct ResultCard(int columns, float title, float row, float reveal, bool sideBySide, float waiting)
{
    public const float PADDING = 30;
    public const float BUTTON = 100;

    private const float MIN_ROW = 40;

    public float Height(int rows) =>
        PADDING + title + (((rows + columns - 1) / columns) * row) + 20 + reveal + (sideBySide ? BUTTON : BUTTON + 10 + BUTTON) + 10 + waiting;

    /// <summary>A short card: two ranking columns, buttons side by side, rows as high as <paramref name="room"/> allows.</summary>
    public static ResultCard Compact(int rows, float room, bool waitingLine)
    {
        // The salt wraps under its label on the narrow card: three lines for seed and salt.
        var card = new ResultCard(2, 70, 58, 90, true, waitingLine ? 70 : 20);
        var lines = (rows + 1) / 2;
        var spare = room - card.Height(rows);
        return spare >= 0 ? card : card with { row = MathF.Max(MIN_ROW, card.row + (spare / lines)) };
    }
}
