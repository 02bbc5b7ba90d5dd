namespace Kaudi.Core.Rules;

/// <summary>
/// What the checks of one seat's moves for the throw read, read once for a run of checks (nothing
/// changes while moves are listed or checked): the rule options, the board's limits and the seat's
/// route. The throw's grace is read when a check first needs it. Pass it on by reference.
/// </summary>
internal struct MoveRules
{
    private readonly DiceController mDice;
    private byte mGrace;

    public MoveRules(KaudiApp app, RouteTable route, int lastStandardMoved, bool allPiecesInStartHouse)
    {
        var controller = app.GameController;
        var board = app.Board;
        mDice = app.DiceController;
        Route = route;
        EnterOnlyWithGrace = controller.pieceEnterOnlyWithGrace;
        FirstEnterWithAnyThrow = controller.firstPieceEnterWithAnyThrow;
        AllPiecesInStartHouse = allPiecesInStartHouse;
        MaxPiecesOnField = controller.maxPiecesOnField;
        CanGoMultipleTimes = controller.pieceCanGoMultipleTimes;
        GroupBlocksWay = controller.pieceGroupBlocksWay;
        NeedsCaptureToGoHome = controller.pieceNeedsCaptureToGoHome;
        CastleFields = controller.castleFieldsEnabled;
        CommonFinish = board.isCommonFinish;
        SafeFields = board.areSafeFields;
        MaxMoves = board.maxMoves;
        LastStandardMoved = lastStandardMoved;
    }

    public RouteTable Route { get; }

    public bool EnterOnlyWithGrace { get; }

    public bool FirstEnterWithAnyThrow { get; }

    /// <summary>Every piece in the start house; worked out only where a grace entry rule lets the first piece enter with any throw.</summary>
    public bool AllPiecesInStartHouse { get; }

    public int MaxPiecesOnField { get; }

    public bool CanGoMultipleTimes { get; }

    public bool GroupBlocksWay { get; }

    public bool NeedsCaptureToGoHome { get; }

    public bool CastleFields { get; }

    public bool CommonFinish { get; }

    public bool SafeFields { get; }

    public int MaxMoves { get; }

    /// <summary>The <c>moved</c> value of the seat's last shared-track field.</summary>
    public int LastStandardMoved { get; }

    /// <summary>Whether the throw is a grace throw, read from the dice the first time it is asked.</summary>
    public bool Grace
    {
        get
        {
            if (mGrace == 0)
            {
                mGrace = mDice.grace ? (byte)2 : (byte)1;
            }

            return mGrace == 2;
        }
    }
}
