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
    /// <summary>A value no piece's <c>moved</c> takes: it stands for a piece not created.</summary>
    private const int NO_PIECE = int.MinValue;

    private readonly GameController mController;
    private readonly Board mBoard;
    private readonly DiceController mDice;

    /// <summary>The <c>moved</c> values of the seat's four pieces, read once for the run.</summary>
    private readonly int mMoved0;
    private readonly int mMoved1;
    private readonly int mMoved2;
    private readonly int mMoved3;
    private byte mGrace;

    public MoveRules(KaudiApp app, RouteTable route, int lastStandardMoved, bool allPiecesInStartHouse, Piece?[] pieces)
    {
        mController = app.GameController;
        mBoard = app.Board;
        mDice = app.DiceController;
        Route = route;
        AllPiecesInStartHouse = allPiecesInStartHouse;
        LastStandardMoved = lastStandardMoved;
        mMoved0 = MovedOf(pieces, 0);
        mMoved1 = MovedOf(pieces, 1);
        mMoved2 = MovedOf(pieces, 2);
        mMoved3 = MovedOf(pieces, 3);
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
