using System.Numerics;
using System.Runtime.CompilerServices;
using Kaudi.Core.Game.Boards;
using Kaudi.Core.Rules;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>The board of the current game: its fields, seats and every position on it.</summary>
public sealed class Board
{
    public const int BOARD_TYPE_CHAUPAR = (int)BoardKind.Chaupar;
    public const int BOARD_TYPE_LUDO = (int)BoardKind.Ludo;
    public const int BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED = (int)BoardKind.ManDoNotGetAnnoyed;
    public const int BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS = (int)BoardKind.ManDoNotGetAnnoyed6Players;

    /// <summary>The most seats a board has.</summary>
    public const int MAX_SEATS = 6;

    private readonly KaudiApp mApp;
    private readonly List<Player> mPlayers = [];
    private readonly List<Vector3> mLongDicePositions = [];
    private readonly List<Vector3> mCubicalDicePositions = [];
    private readonly List<Vector3> mCowriesPositions = [];
    private readonly List<Vector3> mFireworkPositions = [];
    private readonly List<Vector3> mFieldPositions = [];
    private SceneNode? mBoard;
    private BoardTemplate? mTemplate;
    private int mBoardType;
    private SceneNode? mFields;
    private SceneNode? mStartFields;
    private SceneNode? mSafeFields;
    private SceneNode? mFinishFields;
    private HashSet<int> mCastleFields = [];

    /// <summary>Set when a game was cleared for the next one: a board of the same kind is then used again instead of built.</summary>
    private bool mKept;

    /// <summary>Per seat and piece, the list a piece's path is written into, kept when boards and pieces are built afresh.</summary>
    private readonly List<Vector3>[] mMovePaths = [.. Enumerable.Range(0, MAX_SEATS * 4).Select(_ => new List<Vector3>())];

    public Board(KaudiApp app)
    {
        mApp = app;
        node = new SceneNode("Board");
    }

    public static Board Instance => KaudiApp.Current.Board;

    /// <summary>The scene object the board instance is placed under.</summary>
    public SceneNode node { get; }

    public BoardTemplate? template => mTemplate;

    public int currentBoardType
    {
        get => mBoardType;
        set
        {
            if (value is < BOARD_TYPE_CHAUPAR or > BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)
            {
                Error.Report("Board", "currentBoardType", "unknown-type");
                return;
            }

            mBoardType = value;
        }
    }

    public bool isCommonFinish { get; private set; }

    public bool areSafeFields { get; private set; }

    public bool beginAtStartField { get; private set; }

    public int movesToFinishField { get; private set; }

    public int movesToSafeField { get; private set; }

    public int maxMoves { get; private set; }

    public IReadOnlyList<Player> players => mPlayers;

    /// <summary>The seats as a list, for loops of the rule checks that read every seat.</summary>
    internal List<Player> PlayerList => mPlayers;

    /// <summary>
    /// Counts every change of what the rule checks read of the position: a piece's place, state or
    /// group, a seat taking part or finishing, the board built or put back. What is worked out from
    /// the position holds while this is unchanged.
    /// </summary>
    internal int PositionVersion { get; private set; }

    /// <summary>Notes a change of the position that belongs to no seat (the board and its seats built or put back).</summary>
    internal void NotePositionChange() => PositionVersion++;

    /// <summary>Notes a change of seat <paramref name="playerId"/>'s pieces or state.</summary>
    internal void NotePositionChange(int playerId)
    {
        PositionVersion++;
        if ((uint)(playerId - 1) < (uint)mPlayers.Count)
        {
            mPlayers[playerId - 1].NoteChange();
        }
    }

    public bool boardActive => mBoard is { ActiveSelf: true };

    public SceneNode? wood => mBoard?.FindChild("Wood");

    public int fieldsCount { get; private set; }

    public int safeFieldsCount { get; private set; }

    public int finishFieldsCount { get; private set; }

    private BoardType Config => mTemplate?.config ?? throw new InvalidOperationException("no board");

    public float camera2DPortraitSize => Config.camera2DPortraitSize;

    public float camera3DPortraitSize => Config.camera3DPortraitSize;

    public float camera2DLandscapeSize => Config.camera2DLandscapeSize;

    public float camera3DLandscapeSize => Config.camera3DLandscapeSize;

    public Vector2 diceRoom => Config.diceRoom;

    public Vector2? cowriesCorner => Config.cowriesCorner;

    public Vector3 longDiceNormalSize => Config.longDiceNormalSize;

    public Vector3 longDiceSmallSize => Config.longDiceSmallSize;

    public Vector3 cubicalDiceNormalSize => Config.cubicalDiceNormalSize;

    public Vector3 cubicalDiceSmallSize => Config.cubicalDiceSmallSize;

    public Vector3 cowriesNormalSize => Config.cowriesNormalSize;

    public Vector3 cowriesSmallSize => Config.cowriesSmallSize;

    public static int GetBoardType(int gameVariant)
    {
        switch (gameVariant)
        {
            case GameController.GAME_VARIANT_CHAUPAR:
            case GameController.GAME_VARIANT_PACHISI:
                return BOARD_TYPE_CHAUPAR;
            case GameController.GAME_VARIANT_LUDO:
                return BOARD_TYPE_LUDO;
            case GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED:
                return BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED;
            case GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS:
                return BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS;
            default:
                Error.Report("Board", "GetBoardType", "unknown-game-type");
                return BOARD_TYPE_CHAUPAR;
        }
    }

    public Vector3 NormalSize(GameController.PieceType type) => type switch
    {
        GameController.PieceType.Pawn => Config.pawnNormalSize,
        GameController.PieceType.Knob => Config.knobNormalSize,
        _ => Config.capsuleNormalSize,
    };

    public Vector3 FinishSize(GameController.PieceType type) => type switch
    {
        GameController.PieceType.Pawn => Config.pawnFinishSize,
        GameController.PieceType.Knob => Config.knobFinishSize,
        _ => Config.capsuleFinishSize,
    };

    public void CreateBoard()
    {
        if (mBoardType == 0)
        {
            Error.Report("Board", "CreateBoard", "board-type-not-assigned");
            return;
        }

        DestroyBoard();
        mTemplate = BoardTemplates.Create(mBoardType);
        mBoard = mTemplate.root;
        node.AddChild(mBoard);
        var config = mTemplate.config;
        isCommonFinish = config.commonFinish;
        areSafeFields = config.safeFields;
        beginAtStartField = config.beginAtStartField;
        movesToFinishField = config.movesToFinishField;
        movesToSafeField = config.movesToSafeField;
        maxMoves = config.maxMoves;
        mCastleFields = [.. config.castleFields];
        var board = mBoard.FindChild("Board")!;
        mFields = board.FindChild("Fields")!;
        mStartFields = board.FindChild("StartFields")!;
        mSafeFields = board.FindChild("SafeFields")!;
        mFinishFields = board.FindChild("FinishFields")!;
        mFieldPositions.Clear();
        foreach (var field in mFields.Children)
        {
            mFieldPositions.Add(field.Position);
        }

        fieldsCount = mFields.ChildCount;
        safeFieldsCount = areSafeFields && mSafeFields.ChildCount > 0 ? mSafeFields.GetChild(0).ChildCount : 0;
        finishFieldsCount = isCommonFinish || mFinishFields.ChildCount == 0 ? 1 : mFinishFields.GetChild(0).ChildCount;
        var seats = mBoard.FindChild("Players")!;
        foreach (var seat in mTemplate.seats)
        {
            mPlayers.Add(new Player(mApp, seats.GetChild(seat.id - 1), seat));
        }

        Record(mLongDicePositions, "LongDicePositions");
        Record(mCubicalDicePositions, "CubicalDicePositions");
        Record(mCowriesPositions, "CowriesPositions");
        Record(mFireworkPositions, "FireworkPositions");
        foreach (var player in mPlayers)
        {
            player.color = player.defaultColor;
        }

        NotePositionChange();
    }

    /// <summary>The path list of piece <paramref name="pieceId"/> of seat <paramref name="playerId"/>, emptied; the same list for every board.</summary>
    internal List<Vector3> MovePathOf(int playerId, int pieceId)
    {
        var path = mMovePaths[((playerId - 1) * 4) + pieceId - 1];
        path.Clear();
        return path;
    }

    public void HideBoard() => mBoard?.SetActive(false);

    /// <summary>Puts every seat back as a newly built board has it and keeps the board for a next game of its kind.</summary>
    public void ClearForNextGame()
    {
        foreach (var player in mPlayers)
        {
            player.ResetToNew();
        }

        NotePositionChange();
        mKept = mBoard is not null;
    }

    /// <summary>
    /// True, with the board shown, when the board kept by <see cref="ClearForNextGame"/> is of
    /// <paramref name="boardType"/>; otherwise a new board is to be built. Either way it is kept no longer.
    /// </summary>
    public bool TakeKept(int boardType)
    {
        var kept = mKept && mBoard is not null && boardType == mBoardType;
        mKept = false;
        if (kept)
        {
            mBoard!.SetActive(true);
        }

        return kept;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Player GetPlayer(int playerId) => mPlayers[playerId - 1];

    public Vector3 GetFieldPosition(int index)
    {
        if (index < 0 || index >= fieldsCount)
        {
            Error.Report("Board", "GetFieldPosition", "index-out-of-range");
            return Vector3.Zero;
        }

        return mFieldPositions[index];
    }

    public Vector3 GetSafeFieldPosition(int playerId, int index)
    {
        var fields = areSafeFields ? mSafeFields?.GetChild(playerId - 1) : null;
        if (fields is null || index < 0 || index >= fields.ChildCount)
        {
            Error.Report("Board", "GetSafeFieldPosition", "index-out-of-range");
            return Vector3.Zero;
        }

        return fields.GetChild(index).Position;
    }

    public Vector3 GetStartPosition(int playerId, int pieceId) => mStartFields!.GetChild(playerId - 1).GetChild(pieceId - 1).Position;

    public Vector3 GetFinishPosition(int playerId, int pieceId) => mFinishFields!.GetChild(playerId - 1).GetChild(pieceId - 1).Position;

    public Vector3 GetFinishFieldPosition(int playerId, int index)
    {
        var fields = mFinishFields?.GetChild(playerId - 1);
        if (isCommonFinish || fields is null || index < 0 || index >= fields.ChildCount)
        {
            Error.Report("Board", "GetFinishFieldPosition", "index-out-of-range");
            return Vector3.Zero;
        }

        return fields.GetChild(index).Position;
    }

    public Vector3 GetDicePosition(int playerId)
    {
        var positions = mApp.DiceController.diceType switch
        {
            DiceController.DiceType.LongDice => mLongDicePositions,
            DiceController.DiceType.CubicalDice => mCubicalDicePositions,
            DiceController.DiceType.Cowries => mCowriesPositions,
            _ => null,
        };
        if (positions is null)
        {
            Error.Report("Board", "GetDicePosition", "unknown-dice-type");
            return Vector3.Zero;
        }

        return positions[playerId - 1];
    }

    public Vector3 GetFireworkPosition(int playerId) => mFireworkPositions[playerId - 1];

    public bool IsCastleField(int index) => mCastleFields.Contains(index);

    private void DestroyBoard()
    {
        foreach (var player in mPlayers)
        {
            player.ClearPieces();
        }

        mPlayers.Clear();
        mBoard?.Destroy();
        mBoard = null;
        NotePositionChange();
    }

    private void Record(List<Vector3> positions, string nodeName)
    {
        positions.Clear();
        foreach (var child in mBoard!.FindChild(nodeName)!.Children)
        {
            positions.Add(child.Position);
        }
    }
}
