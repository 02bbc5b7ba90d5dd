using Kaudi.Core.Game;

namespace Kaudi.Core.Rules;

/// <summary>
/// What the checks of one seat's moves for the throw read, for a run of checks in which nothing
/// changes (a listing, the any-move check), read once when the run starts: the rule options, the
/// board's limits, the seat's route and its last shared-track value, whether all its pieces are
/// home, and where its pieces stand; the throw's grace is read when a check first needs it. Pass it
/// on by reference.
/// </summary>
internal struct MoveRules
{
    /// <summary>A value no piece's <c>moved</c> takes: it stands for a piece not created.</summary>
    private const int NO_PIECE = int.MinValue;

    private readonly DiceController mDice;

    /// <summary>The <c>moved</c> values of the seat's four pieces.</summary>
    private readonly int mMoved0;
    private readonly int mMoved1;
    private readonly int mMoved2;
    private readonly int mMoved3;
    private byte mGrace;

    public MoveRules(KaudiApp app, RouteTable route, int lastStandardMoved, bool allPiecesInStartHouse, Piece?[] pieces)
    {
        var controller = app.GameController;
        var board = app.Board;
        mDice = app.DiceController;
        Route = route;
        AllPiecesInStartHouse = allPiecesInStartHouse;
        LastStandardMoved = lastStandardMoved;
        EnterOnlyWithGrace = controller.pieceEnterOnlyWithGrace;
        FirstEnterWithAnyThrow = controller.firstPieceEnterWithAnyThrow;
        MaxPiecesOnField = controller.maxPiecesOnField;
        CanGoMultipleTimes = controller.pieceCanGoMultipleTimes;
        GroupBlocksWay = controller.pieceGroupBlocksWay;
        NeedsCaptureToGoHome = controller.pieceNeedsCaptureToGoHome;
        CastleFields = controller.castleFieldsEnabled;
        CommonFinish = board.isCommonFinish;
        SafeFields = board.areSafeFields;
        MaxMoves = board.maxMoves;
        mMoved0 = MovedOf(pieces, 0);
        mMoved1 = MovedOf(pieces, 1);
        mMoved2 = MovedOf(pieces, 2);
        mMoved3 = MovedOf(pieces, 3);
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

    /// <summary>Whether the opponents' table has been kept for the seat in this run: it stands until the run ends.</summary>
    public bool OpponentsKept { get; set; }

    /// <summary>How many of the seat's pieces have gone <paramref name="moved"/> fields, as <see cref="Player.PiecesCountByMoved"/> counts them.</summary>
    public readonly int PiecesCountByMoved(int moved) =>
        (mMoved0 == moved ? 1 : 0) + (mMoved1 == moved ? 1 : 0) + (mMoved2 == moved ? 1 : 0) + (mMoved3 == moved ? 1 : 0);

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

    private static int MovedOf(Piece?[] pieces, int slot) => slot < pieces.Length && pieces[slot] is { } piece ? piece.moved : NO_PIECE;
}
