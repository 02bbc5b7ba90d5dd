using Kaudi.Core.Game;

namespace Kaudi.Core.Rules;

/// <summary>
/// What the checks of one seat's moves for the throw read, for a run of checks in which nothing
/// changes (a listing, the any-move check): the seat's route and its last shared-track value, whether
/// all its pieces are home, and the throw's grace, read when a check first needs it; the rule options
/// and the board's limits are read where asked. Pass it on by reference.
/// </summary>
internal struct MoveRules
{
    private readonly GameController mController;
    private readonly Board mBoard;
    private readonly DiceController mDice;
    private byte mGrace;

    public MoveRules(KaudiApp app, RouteTable route, int lastStandardMoved, bool allPiecesInStartHouse)
    {
        mController = app.GameController;
        mBoard = app.Board;
        mDice = app.DiceController;
        Route = route;
        AllPiecesInStartHouse = allPiecesInStartHouse;
        LastStandardMoved = lastStandardMoved;
    }

    public RouteTable Route { get; }

    public readonly bool EnterOnlyWithGrace => mController.pieceEnterOnlyWithGrace;

    public readonly bool FirstEnterWithAnyThrow => mController.firstPieceEnterWithAnyThrow;

    /// <summary>Every piece in the start house; worked out only where a grace entry rule lets the first piece enter with any throw.</summary>
    public bool AllPiecesInStartHouse { get; }

    public readonly int MaxPiecesOnField => mController.maxPiecesOnField;

    public readonly bool CanGoMultipleTimes => mController.pieceCanGoMultipleTimes;

    public readonly bool GroupBlocksWay => mController.pieceGroupBlocksWay;

    public readonly bool NeedsCaptureToGoHome => mController.pieceNeedsCaptureToGoHome;

    public readonly bool CastleFields => mController.castleFieldsEnabled;

    public readonly bool CommonFinish => mBoard.isCommonFinish;

    public readonly bool SafeFields => mBoard.areSafeFields;

    public readonly int MaxMoves => mBoard.maxMoves;

    /// <summary>The <c>moved</c> value of the seat's last shared-track field.</summary>
    public int LastStandardMoved { get; }

    /// <summary>Whether the opponents' table has been kept for the seat in this run: it stands until the run ends.</summary>
    public bool OpponentsKept { get; set; }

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
