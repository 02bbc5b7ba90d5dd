using Kaudi.Core.Game;
using Kaudi.Core.Services;

namespace Kaudi.Core.Rules;

/// <summary>
/// Plays the computer seats: throws after a pause, then chooses one move from the listed legal moves
/// by a fixed list of rules of thumb, changing nothing while it chooses, and makes it through the
/// same entry point a human's tap uses. Each rule of thumb (<c>AI...</c>) notes the move it would
/// make and says whether it found one.
/// </summary>
public sealed class AIController(KaudiApp app)
{
    private const string SCRIPT = "AIController";

    private readonly MoveList mListed = new();

    /// <summary>The moves listed when the throw was checked, when the choice reads them; else null and it reads its own listing.</summary>
    private MoveList? mKept;

    /// <summary>The fields each entry of the listed throw goes, for a piece that does not enter on grace.</summary>
    private readonly int[] mEntryDistances = new int[MoveList.MAX_ENTRIES];
    private bool mGraceEntry;

    /// <summary>The listed single-piece entries of the pieces not finished, worked out once for every rule of thumb of the choice.</summary>
    private readonly SingleEntries mSingles = new();
    private Move mChoice;
    private Action<object?, int>? mThrowAfterPause;
    private Action<object?, int>? mMoveAfterPause;

    private GameController Controller => app.GameController;

    private MoveList Moves => mKept ?? mListed;

    private DiceController Dice => app.DiceController;

    public static AIController Instance => KaudiApp.Current.AIController;

    private float Pause => Controller.fastAnimations || Controller.fastAIAnimations ? GameController.FAST_AI_DELAY : GameController.AI_DELAY;

    /// <summary>Raised when the computer starts to pick a move.</summary>
    public event Action? Deciding;

    /// <summary>Raised with the strategy's name when the computer has picked and made a move.</summary>
    public event Action<string>? Decided;

    public void AI()
    {
        if (Controller.AIThrowEnabled)
        {
            app.Sequencer.RunAfter(Pause, mThrowAfterPause ??= (_, _) => ThrowAfterPause(), owner: this);
        }
        else if (Controller.AIMoveEnabled)
        {
            app.Sequencer.RunAfter(Pause, mMoveAfterPause ??= (_, _) => MoveAfterPause(), owner: this);
        }
        else
        {
            Error.Report(SCRIPT, "AI", "no-option");
        }
    }

    /// <summary>The automatic move of a human's only possible move: chosen and made now.</summary>
    public void AutoMove() => MakeMove();

    public void Clear() => app.Sequencer.StopAll(this);

    /// <summary>Chooses and makes the move for the current player now; false when no rule found one.</summary>
    public bool MakeMove()
    {
        Deciding?.Invoke();
        if (Decide() is not { } strategy)
        {
            return false;
        }

        if (!Controller.MakeMove(mChoice))
        {
            Error.Report(SCRIPT, strategy, "move-result-false");
            return false;
        }

        Decided?.Invoke(strategy);
        return true;
    }

    /// <summary>
    /// The current player's move for the throw, and the rule that chose it, from the listed legal
    /// moves; nothing changes. Null, with an error report, when no rule finds a move.
    /// </summary>
    public (Move Move, string Strategy)? ChooseMove() => Decide() is { } strategy ? (mChoice, strategy) : null;

    /// <summary>Notes the choice for the throw (see <see cref="ChooseMove"/>) and returns the rule that made it.</summary>
    private string? Decide()
    {
        var seat = Controller.CurrentPlayerId;
        mKept = Controller.KeptMoves(seat);
        if (mKept is null)
        {
            Controller.ListMoves(seat, mListed);
        }

        // The entries worked out stand for this choice only: a rule called on its own later works them out anew.
        NoteEntryDistances();
        mSingles.Invalidate();
        var strategy = Choose();
        mSingles.Invalidate();
        return strategy;
    }

    public bool AICaptureOpponentPiece(bool group)
    {
        var player = Controller.CurrentPlayer;
        var opponents = Controller.OpponentMask(player.id);
        if (!group)
        {
            var singles = Singles();
            for (var k = 0; k < singles.Count; k++)
            {
                ref readonly var single = ref singles[k];
                if (GameController.InMask(opponents, single.Position))
                {
                    return Pick(singles.PieceOf(single), false, single.Entry);
                }
            }

            return false;
        }

        foreach (var piece in player.Pieces)
        {
            if (piece.inFinishHouse || piece.group is null)
            {
                continue;
            }

            var possibilities = Possibilities(piece, true);
            for (var i = 0; i < possibilities.Length; i++)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var position = player.GetPieceNewPosition(piece, Distance(piece, i));
                if (GameController.InMask(opponents, position) && Pick(piece, true, i))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool AIMoveToSafe(bool group)
    {
        var castles = Controller.castleFieldsEnabled;
        if (!group)
        {
            var singles = Singles();
            for (var k = 0; k < singles.Count; k++)
            {
                ref readonly var single = ref singles[k];
                var piece = singles.PieceOf(single);
                if (piece.inStartHouse || piece.inSafeSquare)
                {
                    continue;
                }

                if (single.Position == -1 || (castles && app.Board.IsCastleField(single.Position)))
                {
                    return Pick(piece, false, single.Entry);
                }
            }

            return false;
        }

        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (piece.inFinishHouse || piece.inStartHouse || piece.inSafeSquare || piece.group is null)
            {
                continue;
            }

            var possibilities = Possibilities(piece, true);
            for (var i = 0; i < possibilities.Length; i++)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var position = player.GetPieceNewPosition(piece, Distance(piece, i));
                var safe = position == -1 || (castles && app.Board.IsCastleField(position));
                if (safe && Pick(piece, true, i))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The first listed entry of the first piece in its start house.</summary>
    public bool AIPutNewPiece()
    {
        var singles = Singles();
        for (var k = 0; k < singles.Count; k++)
        {
            ref readonly var single = ref singles[k];
            var piece = singles.PieceOf(single);
            if (piece.inStartHouse)
            {
                return Pick(piece, false, single.Entry);
            }
        }

        return false;
    }

    public bool AIJoinPieces(bool group)
    {
        var player = Controller.CurrentPlayer;
        if (!group)
        {
            var singles = Singles();
            for (var k = 0; k < singles.Count; k++)
            {
                ref readonly var single = ref singles[k];
                var piece = singles.PieceOf(single);
                if (single.Target != piece.moved ? singles.IsOccupied(single.Target) : IsJoinedInPlace(player, piece))
                {
                    return Pick(piece, false, single.Entry);
                }
            }

            return false;
        }

        foreach (var piece in player.Pieces)
        {
            if (piece.inFinishHouse || piece.group is null)
            {
                continue;
            }

            var possibilities = Possibilities(piece, true);
            for (var i = 0; i < possibilities.Length; i++)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var distance = Distance(piece, i);
                if (distance != 0 ? player.PiecesCountByMoved(piece.moved + distance) > 0 : IsJoinedInPlace(player, piece))
                {
                    return Pick(piece, true, i);
                }
            }
        }

        return false;
    }

    /// <summary>A move of no fields joins another piece where the piece stands, unless that piece is in its group.</summary>
    private static bool IsJoinedInPlace(Player player, Piece piece)
    {
        foreach (var other in player.Pieces)
        {
            if (other != piece && (piece.group is null || other.group != piece.group) && other.moved == piece.moved)
            {
                return true;
            }
        }

        return false;
    }

    public bool AIMoveGroupCloseToJoinPiece()
    {
        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (piece.group is null || piece.inFinishHouse)
            {
                continue;
            }

            var possibilities = Possibilities(piece, true);
            for (var i = possibilities.Length - 1; i >= 0; i--)
            {
                if (!possibilities[i])
                {
                    continue;
                }

                var target = piece.moved + Distance(piece, i);
                foreach (var other in player.Pieces)
                {
                    if (other.group == piece.group || other.moved < piece.moved)
                    {
                        continue;
                    }

                    var joined = piece.group.piecesCount + (other.group?.piecesCount ?? 1);
                    if (target < other.moved && Controller.maxPiecesOnField >= joined
                        && Pick(piece, true, i))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    public bool AIMoveMostAheadGroup() => MoveMostAhead(true);

    public bool AIMoveClosePieceToJoin()
    {
        if (Controller.maxPiecesOnField < 2)
        {
            return false;
        }

        // Piece by piece, each piece's entries from the largest combination down.
        var player = Controller.CurrentPlayer;
        var singles = Singles();
        for (var first = 0; first < singles.Count;)
        {
            var piece = singles.PieceOf(singles[first]);
            var end = singles.EndOfPiece(first);
            if (piece.group is null)
            {
                for (var k = end - 1; k >= first; k--)
                {
                    if (IsCloseToJoin(player, piece, singles[k].Target))
                    {
                        return Pick(piece, false, singles[k].Entry);
                    }
                }
            }

            first = end;
        }

        return false;
    }

    /// <summary>A piece of the seat at or ahead of <paramref name="piece"/> stands at most nine fields past <paramref name="target"/> with room to take it.</summary>
    private bool IsCloseToJoin(Player player, Piece piece, int target)
    {
        foreach (var other in player.Pieces)
        {
            if (other == piece || other.moved < piece.moved)
            {
                continue;
            }

            var gap = other.moved - target;
            if (target < other.moved && gap <= 9 && Controller.maxPiecesOnField >= (other.group?.piecesCount ?? 1) + 1)
            {
                return true;
            }
        }

        return false;
    }

    public bool AIMoveMostAheadPiece() => MoveMostAhead(false);

    public bool AICowrieMoveToFinish()
    {
        if (!Dice.anotherTurn)
        {
            return false;
        }

        var player = Controller.CurrentPlayer;
        foreach (var piece in player.Pieces)
        {
            if (player.GetPieceRemainingDistance(piece) == 1)
            {
                var move = new Move(player.id, piece.id, piece.group is not null, MoveType.OneStep);
                if (!Moves.Contains(move))
                {
                    Error.Report(SCRIPT, nameof(AICowrieMoveToFinish), "move-result-false");
                    return false;
                }

                mChoice = move;
                return true;
            }
        }

        return false;
    }

    private string? Choose()
    {
        if (Controller.allPiecesNeedsToBeOutOfHome && Controller.CurrentPlayer.piecesInStartHouse > 0)
        {
            if (AIPutNewPiece())
            {
                return nameof(AIPutNewPiece);
            }

            Error.Report(SCRIPT, "AIMove", "piece-in-start-AIPutNewPiece-move-result-false");
            return null;
        }

        var name = TryStrategies();
        if (name is null)
        {
            Error.Report(SCRIPT, "AIMove", "no-move");
        }

        return name;
    }

    private string? TryStrategies()
    {
        // The rules of thumb for groups pick only listed group moves.
        var groups = Moves.HasGroupMoves;
        if ((groups && AICaptureOpponentPiece(true)) || AICaptureOpponentPiece(false))
        {
            return nameof(AICaptureOpponentPiece);
        }

        if ((groups && AIMoveToSafe(true)) || AIMoveToSafe(false))
        {
            return nameof(AIMoveToSafe);
        }

        if (AIPutNewPiece())
        {
            return nameof(AIPutNewPiece);
        }

        if ((groups && AIJoinPieces(true)) || AIJoinPieces(false))
        {
            return nameof(AIJoinPieces);
        }

        if (groups && AIMoveGroupCloseToJoinPiece())
        {
            return nameof(AIMoveGroupCloseToJoinPiece);
        }

        if (groups && AIMoveMostAheadGroup())
        {
            return nameof(AIMoveMostAheadGroup);
        }

        if (AIMoveClosePieceToJoin())
        {
            return nameof(AIMoveClosePieceToJoin);
        }

        if (AIMoveMostAheadPiece())
        {
            return nameof(AIMoveMostAheadPiece);
        }

        if (Dice.diceType == DiceController.DiceType.Cowries && AICowrieMoveToFinish())
        {
            return nameof(AICowrieMoveToFinish);
        }

        return null;
    }

    private void ThrowAfterPause()
    {
        if (Controller.AIThrowEnabled)
        {
            Controller.ThrowDice();
        }
        else if (Controller.gameState == GameController.GameState.Running)
        {
            Error.Report(SCRIPT, "AIThrowDice", "can-not-throw-after-wait", false);
        }
    }

    private void MoveAfterPause()
    {
        if (Controller.AIMoveEnabled)
        {
            MakeMove();
        }
        else if (Controller.gameState == GameController.GameState.Running)
        {
            Error.Report(SCRIPT, "AIMove", "can-not-move-after-wait", false);
        }
    }

    /// <summary>The listed possibilities of the piece alone or with its group.</summary>
    private ReadOnlySpan<bool> Possibilities(Piece piece, bool group) => Moves.Possibilities(piece.id, group);

    /// <summary>
    /// The first piece (with group: the first piece in a group) that can move, with the largest
    /// combination first; pieces already in a common finish are left out.
    /// </summary>
    private bool MoveMostAhead(bool group)
    {
        var commonFinish = app.Board.isCommonFinish;
        foreach (var piece in Controller.CurrentPlayer.Pieces)
        {
            if ((group && piece.group is null) || (piece.inFinishHouse && commonFinish))
            {
                continue;
            }

            var possibilities = Possibilities(piece, group);
            for (var i = possibilities.Length - 1; i >= 0; i--)
            {
                if (possibilities[i] && Pick(piece, group, i))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The fields the entry moves the piece, as <see cref="GameController.TypeOfEntry"/> and <see cref="GameController.DistanceOf"/> give them.</summary>
    private int Distance(Piece piece, int entry) => mGraceEntry && piece.inStartHouse ? 1 : mEntryDistances[entry];

    /// <summary>
    /// The throw does not change while the computer chooses: its entries' distances are read once,
    /// from the listing (the dice combinations in entry order: each die, the sums of two, all three).
    /// </summary>
    private void NoteEntryDistances()
    {
        var controller = Controller;
        mGraceEntry = controller.pieceEnterOnlyWithGrace && !controller.firstPieceEnterWithAnyThrow && Dice.grace;
        Moves.Distances.CopyTo(mEntryDistances);
    }

    /// <summary>The listed single-piece entries of the choice, worked out at the first rule that reads them.</summary>
    private SingleEntries Singles()
    {
        if (!mSingles.IsCurrent)
        {
            var player = Controller.CurrentPlayer;
            var pieces = player.pieces;
            var route = player.CurrentRoute;
            mSingles.Clear(pieces);
            for (var slot = 0; slot < pieces.Length; slot++)
            {
                if (pieces[slot] is not { inFinishHouse: false } piece)
                {
                    continue;
                }

                var possibilities = Possibilities(piece, false);
                for (var i = 0; i < possibilities.Length; i++)
                {
                    if (possibilities[i])
                    {
                        var target = piece.moved + Distance(piece, i);
                        mSingles.Add(new SingleEntry(slot, i, target, route.Position(target)));
                    }
                }
            }
        }

        return mSingles;
    }

    /// <summary>Notes the move of a listed entry as the choice.</summary>
    private bool Pick(Piece piece, bool group, int entry)
    {
        mChoice = new Move(piece.playerId, piece.id, group, Controller.TypeOfEntry(piece, entry));
        return true;
    }

    /// <summary>A listed entry of a piece alone (by its place among the seat's pieces): the <c>moved</c> value it reaches and that value's board field.</summary>
    private readonly record struct SingleEntry(int Slot, int Entry, int Target, int Position);

    /// <summary>The listed single-piece entries in piece order, each piece's entries in entry order.</summary>
    private sealed class SingleEntries
    {
        private const int PIECES = 4;

        private readonly SingleEntry[] mEntries = new SingleEntry[PIECES * MoveList.MAX_ENTRIES];

        /// <summary>The <c>moved</c> value of each of the seat's pieces, finished ones too; none for a piece not created.</summary>
        private readonly int?[] mMoved = new int?[PIECES];
        private Piece?[] mPieces = [];

        public int Count { get; private set; }

        /// <summary>Whether the entries are those of the choice now made.</summary>
        public bool IsCurrent { get; private set; }

        public ref readonly SingleEntry this[int index] => ref mEntries[index];

        /// <summary>The index after the last entry of the piece whose entries start at <paramref name="first"/>.</summary>
        public int EndOfPiece(int first)
        {
            var end = first + 1;
            while (end < Count && mEntries[end].Slot == mEntries[first].Slot)
            {
                end++;
            }

            return end;
        }

        public void Invalidate() => IsCurrent = false;

        public Piece PieceOf(in SingleEntry entry) => mPieces[entry.Slot]!;

        /// <summary>Whether a piece of the seat has gone <paramref name="moved"/> fields, as <see cref="Player.PiecesCountByMoved"/> counts them.</summary>
        public bool IsOccupied(int moved)
        {
            foreach (var value in mMoved)
            {
                if (value == moved)
                {
                    return true;
                }
            }

            return false;
        }

        public void Clear(Piece?[] pieces)
        {
            mPieces = pieces;
            for (var slot = 0; slot < mMoved.Length; slot++)
            {
                mMoved[slot] = slot < pieces.Length ? pieces[slot]?.moved : null;
            }

            Count = 0;
            IsCurrent = true;
        }

        public void Add(SingleEntry entry) => mEntries[Count++] = entry;
    }
}
