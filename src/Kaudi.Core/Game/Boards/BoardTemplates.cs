namespace Kaudi.Core.Game.Boards;

/// <summary>The templates of the four boards, built from their geometry.</summary>
public static class BoardTemplates
{
    /// <summary>
    /// A fresh template of board type 1 (cross board), 2 (Ludo), 3 (four seats with finish rows)
    /// or 4 (six seats with finish rows).
    /// </summary>
    public static BoardTemplate Create(int boardType) => boardType switch
    {
        CrossBoard.TYPE => CrossBoard.Create(),
        LudoBoard.TYPE => LudoBoard.Create(),
        FourSeatBoard.TYPE => FourSeatBoard.Create(),
        SixSeatBoard.TYPE => SixSeatBoard.Create(),
        _ => throw new ArgumentOutOfRangeException(nameof(boardType), boardType, "board types are 1 to 4"),
    };
}
