using Kaudi.Core.Game;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>One seat at the board: its pieces and groups, its route, and the movement rules.</summary>
public sealed partial class Player
{
    public static readonly int[] PIECE_POSITION = [6, 7, 9, 10];

    private static readonly string[] PIECE_NAMES = ["Piece1", "Piece2", "Piece3", "Piece4"];

    private readonly KaudiApp mApp;
    private readonly SceneNode mSeat;
    private readonly SceneNode mNameLabel;
    private readonly SceneNode mInfoLabel;
    private readonly SceneNode mMedal;
    private readonly string? mNameText;
    private readonly Color mNameColor;
    private readonly string? mInfoText;
    private readonly int mMedalVariant;
    private bool mIsPlaying;
    private bool mHasFinished;
    private string mPlayerName = "";

    public Player(KaudiApp app, SceneNode seat, SeatConfig config)
    {
        mApp = app;
        mSeat = seat;
        seat.Owner = this;
        id = config.id;
        firstFieldNumber = config.firstFieldNumber;
        defaultColor = config.defaultColor;
        pieceMaterial = new Material("Player" + id + "Piece", defaultColor);
        fieldMaterial = new Material("Player" + id + "Field", defaultColor);
        mNameLabel = seat.FindChild("Name") ?? seat;
        mInfoLabel = seat.FindChild("Info") ?? seat;
        mMedal = seat.FindChild("Medal") ?? seat;
        mNameLabel.Visual ??= new Visual(VisualKind.Label);
        mInfoLabel.Visual ??= new Visual(VisualKind.Label);
        mMedal.Visual ??= new Visual(VisualKind.Medal);
        mNameLabel.SetActive(false);
        mInfoLabel.SetActive(false);
        mMedal.SetActive(false);
        (mNameText, mNameColor, mInfoText, mMedalVariant) = (mNameLabel.Visual.Text, mNameLabel.Visual.Color, mInfoLabel.Visual.Text, mMedal.Visual.Variant);
        piecesGroups = [new PiecesGroup(1), new PiecesGroup(2)];
    }

    public int id { get; }

    public Piece?[] pieces { get; } = new Piece?[4];

    /// <summary>The pieces of the last game kept by <see cref="ClearPieces"/> for the next one, by place.</summary>
    private readonly Piece?[] mSpares = new Piece?[4];

    public PiecesGroup[] piecesGroups { get; }

    public int firstFieldNumber { get; }

    public Color defaultColor { get; }

    public Material pieceMaterial { get; }

    public Material fieldMaterial { get; }

    public SceneNode seat => mSeat;

    public SceneNode nameText => mNameLabel;

    public SceneNode infoText => mInfoLabel;

    public SceneNode medal => mMedal;

    /// <summary>The turn text while this seat plays on another device or as the computer.</summary>
    public string turnText { get; private set; } = " की बारी";

    /// <summary>The seat's name; the name label in the scene follows.</summary>
    public string playerName
    {
        get => mPlayerName;
        set
        {
            mPlayerName = value;
            turnText = value + " की बारी";
            mNameLabel.Visual!.Text = value;
        }
    }

    public Color color
    {
        get => pieceMaterial.color;
        set
        {
            pieceMaterial.color = value;
            fieldMaterial.color = value;
        }
    }

    public bool isPlaying
    {
        get => mIsPlaying;
        set
        {
            mIsPlaying = value;
            mApp.Board.NotePositionChange(id);
            foreach (var piece in pieces)
            {
                piece?.node.SetActive(value);
            }
        }
    }

    public bool isAI { get; set; }

    public bool hasFinished
    {
        get => mHasFinished;
        set
        {
            mHasFinished = value;
            mApp.Board.NotePositionChange(id);
        }
    }

    /// <summary>Counts the changes of this seat's pieces and state; see <see cref="Board.PositionVersion"/>.</summary>
    internal int Version { get; private set; }

    public int finishedAs { get; set; }

    /// <summary>The four pieces; only valid after <see cref="CreatePieces"/>.</summary>
    public PlayerPieces Pieces => new(pieces);

    public int piecesInStartHouse => CountPieces(inFinishHouse: false);

    public bool allPiecesInStartHouse => AllPieces(inFinishHouse: false);

    public int piecesInFinishHouse => CountPieces(inFinishHouse: true);

    public bool allPiecesInFinishHouse => AllPieces(inFinishHouse: true);

    public PiecesGroup? freePiecesGroup
    {
        get
        {
            foreach (var group in piecesGroups)
            {
                if (group.piecesCount == 0)
                {
                    return group;
                }
            }

            return null;
        }
    }

    public Piece GetPiece(int pieceId) => pieces[pieceId - 1] ?? throw new InvalidOperationException("pieces not created");

    public void Init()
    {
        foreach (var group in piecesGroups)
        {
            group.Init();
        }

        CreatePieces();
        finishedAs = 0;
        hasFinished = false;
        mMedal.SetActive(false);
        HideInfoText();
    }

    public void Clear()
    {
        isPlaying = false;
        isAI = false;
        color = defaultColor;
        ClearPieces();
    }

    /// <summary>The seat as a newly built board has it: cleared, no name, labels and medal hidden and as built.</summary>
    internal void ResetToNew()
    {
        Clear();
        mPlayerName = "";
        turnText = " की बारी";
        hasFinished = false;
        finishedAs = 0;
        foreach (var group in piecesGroups)
        {
            group.Init();
        }

        mNameLabel.Visual!.Text = mNameText;
        mNameLabel.Visual.Color = mNameColor;
        mInfoLabel.Visual!.Text = mInfoText;
        mMedal.Visual!.Variant = mMedalVariant;
        mNameLabel.SetActive(false);
        mInfoLabel.SetActive(false);
        mMedal.SetActive(false);
    }

    public void CreatePieces()
    {
        ClearPieces();
        var controller = mApp.GameController;
        var board = mApp.Board;
        var kind = PieceModels.KindOf(controller.pieceType);
        for (var pieceId = 1; pieceId <= 4; pieceId++)
        {
            var start = board.GetStartPosition(id, pieceId);
            var finish = board.GetFinishPosition(id, pieceId);
            var normal = board.NormalSize(controller.pieceType);
            var path = board.MovePathOf(id, pieceId);
            var piece = Spare(pieceId, kind, path, controller.seatMarks);
            if (piece is null)
            {
                var model = PieceModels.Create(controller.pieceType, pieceMaterial);
                model.Name = PIECE_NAMES[pieceId - 1];
                piece = new Piece(mApp, model.node, model.smallSize)
                {
                    id = pieceId,
                    playerId = id,
                    MovePath = path,
                };
                if (controller.seatMarks)
                {
                    PieceModels.AddSeatMark(model.node, id);
                }
            }

            mSeat.AddChild(piece.node);
            piece.MakeNew(start, finish, normal);
            piece.markAnimation = controller.cameraView == GameController.CameraView.ThreeDimensional;
            piece.Init();
            pieces[pieceId - 1] = piece;
            if (controller.piecesStartsOutsideHome)
            {
                var m = PIECE_POSITION[pieceId - 1];
                piece.InitPosition(m, GetPieceNewPosition(piece, m), CalculatePiecePosition(piece, m));
            }

            if (!isPlaying)
            {
                piece.node.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Takes the pieces out of the scene. One that can be made as new again (see <see cref="Piece.CanBeMadeNew"/>)
    /// is kept for the next game on this board, the others are destroyed.
    /// </summary>
    public void ClearPieces()
    {
        for (var i = pieces.Length - 1; i >= 0; i--)
        {
            if (pieces[i] is { } piece)
            {
                mApp.Sequencer.StopAll(piece);
                if (piece.CanBeMadeNew)
                {
                    piece.node.SetParent(null);
                    mSpares[i] = piece;
                }
                else
                {
                    piece.node.Destroy();
                }

                pieces[i] = null;
                mApp.Board.NotePositionChange(id);
            }
        }
    }

    /// <summary>The kept piece <paramref name="pieceId"/> when it is the model and path a new one would get; a kept one that is not is destroyed.</summary>
    private Piece? Spare(int pieceId, VisualKind kind, List<System.Numerics.Vector3> path, bool seatMark)
    {
        var spare = mSpares[pieceId - 1];
        if (spare is null)
        {
            return null;
        }

        mSpares[pieceId - 1] = null;
        if (spare.node.Visual?.Kind == kind && ReferenceEquals(spare.MovePath, path) && (spare.node.FindChild(PieceModels.SEAT_MARK) is not null) == seatMark)
        {
            return spare;
        }

        spare.node.Destroy();
        return null;
    }

    public void SetFinished(int order, int medalPlace)
    {
        finishedAs = order;
        hasFinished = true;
        mMedal.Visual!.Variant = medalPlace;
        UnmarkPieces();
    }

    public void ShowMedal() => mMedal.SetActive(true);

    public void ShowInfoText(string text)
    {
        mInfoLabel.Visual!.Text = text;
        mInfoLabel.SetActive(true);
    }

    public void HideInfoText() => mInfoLabel.SetActive(false);

    public void SetNameLabelVisible(bool visible) => mNameLabel.SetActive(visible);

    internal void NoteChange() => Version++;

    /// <summary>Whether every piece is created and in the finish house, or else in the start house: the first that is not answers.</summary>
    private bool AllPieces(bool inFinishHouse)
    {
        foreach (var piece in pieces)
        {
            if (piece is null || !(inFinishHouse ? piece.inFinishHouse : piece.inStartHouse))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The pieces in the finish house, or else in the start house; no predicate delegate, as the turn cycle asks often.</summary>
    private int CountPieces(bool inFinishHouse)
    {
        var count = 0;
        foreach (var piece in pieces)
        {
            count += piece is not null && (inFinishHouse ? piece.inFinishHouse : piece.inStartHouse) ? 1 : 0;
        }

        return count;
    }
}
