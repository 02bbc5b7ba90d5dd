/*
 * Collects seats, pieces, options and settings through chained calls and creates nothing until
 * Build. Build then applies them in a fixed order: stored settings, game set-up, options, start,
 * pieces, groups and finally the turn. Computer and PieceAt refer to the seat named last, so they
 * must follow the Player call they belong to.
 */
using Kaudi.Core.Game;

namespace Kaudi.Core.Tests;

/// <summary>
/// A game position for a test: <c>PositionBuilder.Ludo().Player(1).PieceAt(1, 12).Player(2).Build()</c>.
/// Seats named with <see cref="Player"/> take part (humans unless <see cref="Computer"/>); the first named
/// seat has the turn; pieces not placed stay in their start houses.
/// </summary>
internal sealed class PositionBuilder
{
    private readonly int mVariant;
    private readonly List<(int Player, int Piece, int Moved)> mPieces = [];
    private readonly List<int> mSeats = [];
    private readonly HashSet<int> mComputers = [];
    private readonly List<Action<KaudiApp>> mOptions = [];
    private readonly List<Action<Kaudi.Engine.Storage.PrefsStore>> mPrefs = [];
    /// <summary>
    /// 0 means that no seat has been given the turn yet, so seat ids must not be 0.
    /// </summary>
    private int mTurn;
    private int mLast;

    private PositionBuilder(int variant)
    {
        mVariant = variant;
    }

    public static PositionBuilder Chaupar() => new(GameController.GAME_VARIANT_CHAUPAR);

    public static PositionBuilder Pachisi() => new(GameController.GAME_VARIANT_PACHISI);

    public static PositionBuilder Ludo() => new(GameController.GAME_VARIANT_LUDO);

    public static PositionBuilder ManDoNotGetAnnoyed() => new(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED);

    public static PositionBuilder SixPlayers() => new(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS);

    public static PositionBuilder Custom() => new(GameController.GAME_VARIANT_CUSTOM_GAME);

    public PositionBuilder Player(int id)
    {
        // Naming a seat again does not add it twice but makes it the current one, so more pieces
        // can be placed for it later in the chain.
        if (!mSeats.Contains(id))
        {
            mSeats.Add(id);
        }

        // Player(2).Player(1) leaves the turn with 2. A call to Turn wins whether it comes before
        // or after the seats.
        mTurn = mTurn == 0 ? id : mTurn;
        mLast = id;
        return this;
    }

    public PositionBuilder Computer()
    {
        mComputers.Add(mLast);
        return this;
    }

    public PositionBuilder PieceAt(int pieceId, int moved)
    {
        mPieces.Add((mLast, pieceId, moved));
        return this;
    }

    public PositionBuilder Turn(int playerId)
    {
        mTurn = playerId;
        return this;
    }

    /// <summary>Changes options after the variant set them, before the pieces are placed.</summary>
    public PositionBuilder With(Action<GameController> option)
    {
        mOptions.Add(app => option(app.GameController));
        return this;
    }

    /// <summary>Stores settings before the game is prepared, as the option screens would.</summary>
    public PositionBuilder WithPrefs(Action<Kaudi.Engine.Storage.PrefsStore> store)
    {
        mPrefs.Add(store);
        return this;
    }

    public KaudiApp Build(int seed = 1)
    {
        var app = KaudiApp.CreateHeadless(seed);
        // The app stays entered until Build returns, as all the steps below work on it.
        using var scope = app.Enter();
        foreach (var store in mPrefs)
        {
            store(app.Prefs);
        }

        var controller = app.GameController;
        // Seats keep the order in which they were named and get names such as "P1".
        controller.SetUpGame(new GameDescription(mVariant, [.. mSeats.Select(id => new SeatDescription(id, mComputers.Contains(id), "P" + id))]));
        foreach (var option in mOptions)
        {
            option(app);
        }

        controller.Init();
        controller.StartGame();
        // Brings the pieces back to their initial state after the start, so that the position
        // depends on PieceAt alone.
        foreach (var player in controller.Players)
        {
            foreach (var piece in player.Pieces)
            {
                piece.Init();
            }
        }

        foreach (var (playerId, pieceId, moved) in mPieces)
        {
            var player = controller.GetPlayer(playerId);
            Place(player, player.GetPiece(pieceId), moved);
        }

        // Waits until the last piece is placed, because groups depend on where the other pieces
        // stand.
        foreach (var player in controller.Players)
        {
            Regroup(player);
        }

        // Stops what starting the game has set going before the turn is handed over, so that the
        // start's own turn does not run beside the one begun here.
        app.Sequencer.StopAll(controller);
        app.AIController.Clear();
        controller.BeginTurnOf(mTurn);
        return app;
    }

    private static void Place(Kaudi.Core.Rules.Player player, Piece piece, int moved)
    {
        piece.Init();
        // A distance of 0 leaves the piece as Init put it. Otherwise the player works out both the
        // field and the drawing position from the distance moved.
        if (moved > 0)
        {
            piece.InitPosition(moved, player.GetPieceNewPosition(moved), player.CalculatePiecePosition(piece, moved));
        }
    }

    private static void Regroup(Kaudi.Core.Rules.Player player)
    {
        foreach (var group in player.piecesGroups)
        {
            group.Init();
        }

        // Pieces must let go of their old groups first, since the loop below treats a piece that
        // has a group as done.
        foreach (var piece in player.Pieces)
        {
            piece.group = null;
        }

        foreach (var piece in player.Pieces)
        {
            // Checking one piece can also put others into its group, so those are skipped when
            // their turn comes. Pieces in the start or finish house are not grouped.
            if (piece.group is null && !piece.inStartHouse && !piece.inFinishHouse)
            {
                player.CheckPiecesGroup(piece);
            }
        }

        // Alignment is left to groups of two or more; a lone piece stays where it was placed.
        foreach (var group in player.piecesGroups.Where(g => g.piecesCount >= 2))
        {
            group.AlignPieces();
        }
    }
}
