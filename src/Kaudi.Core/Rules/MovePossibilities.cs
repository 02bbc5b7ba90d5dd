/*
 * Builds the move-choice pop-up once, then reuses it by switching its elements on and off. Init
 * fits it to the kind and number of dice, SetPoints writes the throw on the buttons, and one of
 * the two Show methods opens it for a piece. Move clicks hand the piece, a group flag and a move
 * type to the GameController, then close the panel through Hide. While it is open, Update turns
 * the button in focus into previewTarget and the two rings. Init must run before the dice panel
 * opens, since Show does not choose its buttons or columns.
 */
using System.Globalization;
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Rules;

/// <summary>
/// The move-choice pop-up: with two or three dice the dice panel picks which dice to use; with one die
/// or cowries the chooser picks the piece alone or its group. While a choice is open, the button the
/// pointer or the keyboard is on rings the piece and the field its move would reach.
/// </summary>
public sealed class MovePossibilities : FrameUpdate
{
    /// <summary>Canvas units per unit of the panel's own layout.</summary>
    public const float PANEL_UNIT = 3.2f;

    /// <summary>How far the panel may follow a piece from the board's centre, in board units.</summary>
    public const float CLAMP = 32;

    public static readonly Color SELECTED_MODE_TINT = Color.FromBytes(101, 253, 247);
    public static readonly Color CLICKABLE_TINT = Color.FromBytes(116, 244, 13);

    /// <summary>The light dim laid over the window outside the panel; the board stays in sight.</summary>
    public static readonly Color OUTSIDE_DIM = new(0, 0, 0, 0.12f);

    /// <summary>
    /// Canvas units kept free between the panel and the canvas edge; Place gives them up when the
    /// canvas is too small for the panel.
    /// </summary>
    private const float PANEL_MARGIN = 16;

    /// <summary>The top of the canvas the back button, the turn line and the throw line take.</summary>
    private const float TOP_LINES = 270;

    private static readonly Color RING_COLOR = new(1, 0.86f, 0.2f, 0.6f);

    /// <summary>Per face (1 to 6) the dots shown, a bit per dot; other points show none.</summary>
    private static readonly int[] DICE_DOTS =
    [
        0,
        0b0000001,
        0b0100100,
        0b0100101,
        0b1100110,
        0b1100111,
        0b1111110,
    ];

    /// <summary>
    /// One row per button of the dice panel. The constructor, Init, SetInteractable and
    /// FocusedDistance walk the same rows and find the button again by its ButtonName, so the names
    /// must differ.
    /// </summary>
    private static readonly MoveTypeInfo[] BUTTONS = [.. MoveTypeInfo.Buttons];

    /// <summary>The sums a throw can show, written once.</summary>
    private static readonly string[] NUMBERS = [.. Enumerable.Range(0, 40).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    private readonly KaudiApp mApp;
    private readonly UiElement mDicePanel;
    private readonly UiElement mChooser;
    private readonly UiButton mBackground;
    private readonly UiButton mPieceModeButton;
    private readonly UiButton mGroupModeButton;
    private readonly UiButton mPieceButton;
    private readonly UiButton mGroupButton;
    /// <summary>
    /// The first index is the die less one, the second the dot's number, which is also its bit in
    /// DICE_DOTS.
    /// </summary>
    private readonly UiElement[][] mDots;
    /// <summary>The label of each sum button and the dice (a bit each) it adds up.</summary>
    private readonly (int DiceMask, UiText Text)[] mSumTexts;
    private readonly UiElement mPieceRing;
    private readonly UiElement mTargetRing;
    /// <summary>
    /// Set by both Show methods and kept after Hide, so a piece here does not mean that a choice is
    /// open; isVisible tells that.
    /// </summary>
    private Piece? mPiece;
    /// <summary>
    /// MoveTypeClick sets this and mGroupMove as opposites; both are false before its first call.
    /// The chooser leaves them alone, as its buttons carry their own group flag.
    /// </summary>
    private bool mPieceMove;
    private bool mGroupMove;
    /// <summary>
    /// Indexed by move type less one, as is the group's array. Show replaces null with an empty
    /// array, so readers need no null check.
    /// </summary>
    private bool[] mPiecePossibilities = [];
    private bool[] mGroupPossibilities = [];

    public MovePossibilities(KaudiApp app)
        : base(true)
    {
        mApp = app;
        panel = new UiElement("MovePossibilitiesPanel").Stretch();
        mDicePanel = panel.Add(new UiElement("DicePanel").Stretch());
        var outside = mDicePanel.Add(new UiButton("OutsidePanel") { Background = OUTSIDE_DIM });
        outside.Stretch();
        outside.Click += OutsidePanelClick;
        mPieceRing = mDicePanel.Add(Ring("PieceRing"));
        mTargetRing = mDicePanel.Add(Ring("TargetRing"));
        // An element without size that Place moves about; the background and all its buttons hang
        // on it and follow.
        var anchor = mDicePanel.Add(new UiElement("Anchor"));
        anchor.At(0, 0, 0, 0);
        mBackground = anchor.Add(new UiButton("Background") { Background = new Color(0.98f, 0.95f, 0.88f, 0.97f), CornerRadius = 24 });
        var grid = mBackground.Add(new UiElement("Buttons").Stretch());
        grid.Layout = new UiGridLayout { CellSize = new Vector2(26 * PANEL_UNIT, 26 * PANEL_UNIT), Columns = 3, Spacing = 3 * PANEL_UNIT, PaddingTop = 4 * PANEL_UNIT };
        foreach (var row in BUTTONS)
        {
            // Declared inside the loop so that each click handler captures its own move type.
            var type = (int)row.Type;
            var button = grid.Add(new UiButton(row.ButtonName!) { Background = new Color(0.92f, 0.92f, 0.92f), CornerRadius = 14 });
            button.Click += () => MoveButtonClick(type);
            // A row with a label is a sum of dice and gets a number over that label; a row without
            // one is a single die and gets dots. SetPoints depends on this split.
            if (row.Label is { } label)
            {
                var sum = button.Add(new UiText("Text", "") { Color = Color.Black, FontSize = 44, Bold = true });
                sum.Stretch();
                sum.AnchorMin = new Vector2(0, 0.38f);
                var dice = button.Add(new UiText("Dice", label) { Color = new Color(0.25f, 0.25f, 0.28f), FontSize = 24 });
                dice.Stretch();
                dice.AnchorMin = new Vector2(0, 0.04f);
                dice.AnchorMax = new Vector2(1, 0.42f);
            }
            else
            {
                AddDots(button);
            }
        }

        mPieceModeButton = mBackground.Add(new UiButton("PieceMove") { Background = Color.White, CornerRadius = 12 });
        mPieceModeButton.Anchor(0, 0).At(2 * PANEL_UNIT, -18 * PANEL_UNIT, 40 * PANEL_UNIT, 15 * PANEL_UNIT);
        mPieceModeButton.Add(new UiText("Text", "मोहरा") { Color = Color.Black, FontSize = 34 }).Stretch();
        mPieceModeButton.Click += () => MoveTypeClick(0);
        mGroupModeButton = mBackground.Add(new UiButton("GroupMove") { Background = Color.White, CornerRadius = 12 });
        mGroupModeButton.Anchor(1, 0).At(-2 * PANEL_UNIT, -18 * PANEL_UNIT, 40 * PANEL_UNIT, 15 * PANEL_UNIT);
        mGroupModeButton.Add(new UiText("Text", "समूह") { Color = Color.Black, FontSize = 34 }).Stretch();
        mGroupModeButton.Click += () => MoveTypeClick(1);

        mChooser = panel.Add(new UiElement("Chooser"));
        mChooser.At(0, 0, 0, 0);
        mChooser.Layout = new UiHorizontalLayout { Spacing = 20 };
        mPieceButton = mChooser.Add(new UiButton("PieceButton") { Background = new Color(0.98f, 0.95f, 0.88f), CornerRadius = 20 });
        mPieceButton.SizeDelta = new Vector2(220, 110);
        mPieceButton.Add(new UiText("Text", "मोहरा") { Color = Color.Black, FontSize = 40 }).Stretch();
        mPieceButton.Click += PieceButtonClick;
        mGroupButton = mChooser.Add(new UiButton("GroupButton") { Background = new Color(0.98f, 0.95f, 0.88f), CornerRadius = 20 });
        mGroupButton.SizeDelta = new Vector2(220, 110);
        mGroupButton.Add(new UiText("Text", "समूह") { Color = Color.Black, FontSize = 40 }).Stretch();
        mGroupButton.Click += GroupButtonClick;
        // Runs after the loop above, as Button searches the finished tree. These three names must
        // belong to rows without a label, or Dots finds no dots and the constructor throws.
        mDots = [Dots(Button("Dice1Points")), Dots(Button("Dice2Points")), Dots(Button("Dice3Points"))];
        // The cast and the null-forgiving lookup hold because the loop above gives each row with a
        // label a UiText child named "Text".
        mSumTexts = [.. BUTTONS.Where(row => row.Label is not null).Select(row => (row.DiceMask, (UiText)Button(row.ButtonName!).Find("Text")!))];
        panel.SetActive(false);
    }

    /// <summary>
    /// Frames are asked for while the panel is up, since the focus can move from button to button
    /// at any time.
    /// </summary>
    public override bool NeedsEveryFrame => panel.ActiveSelf;

    /// <summary>Where the move of the button in focus would take the piece; none while no allowed button is in focus.</summary>
    public Vector3? previewTarget { get; private set; }

    public static MovePossibilities Instance => KaudiApp.Current.MovePossibilities;

    public UiElement panel { get; }

    public bool isVisible => panel.ActiveSelf;

    /// <summary>The board point the panel was placed at, after clamping.</summary>
    public Vector3 panelPosition { get; private set; }

    public bool pieceMode => mPieceMove;

    public bool groupMode => mGroupMove;

    public Piece? piece => mPiece;

    /// <summary>
    /// Chooses between dice panel and chooser: three ordinary dice give the panel, while one die,
    /// or cowries of any number, gives the chooser and leaves the panel's buttons and size as they
    /// were.
    /// </summary>
    public void Init()
    {
        var dice = mApp.DiceController;
        var dicePanel = dice.diceType != DiceController.DiceType.Cowries && dice.numberOfDice > 1;
        mDicePanel.SetActive(dicePanel);
        mChooser.SetActive(!dicePanel);
        if (!dicePanel)
        {
            return;
        }

        var three = dice.numberOfDice == 3;
        // The width for three dice is 3 cells of 26, 2 gaps of 3 and 8 to spare, 92 in all; for
        // two it is 2 cells, 1 gap and 8, which makes 63. Show repeats these sizes, so change both
        // together.
        mBackground.SizeDelta = three ? new Vector2(92, 92) * PANEL_UNIT : new Vector2(63, 63) * PANEL_UNIT;
        mBackground.AnchoredPosition = Vector2.Zero;
        foreach (var row in BUTTONS)
        {
            // Rows with ForDice 0 serve both numbers of dice; the others show just for their own
            // number.
            Button(row.ButtonName!).SetActive(row.ForDice == 0 || row.ForDice == dice.numberOfDice);
        }

        ((UiGridLayout)Button("Dice1Points").Parent!.Layout!).Columns = three ? 3 : 2;
    }

    /// <summary>The chooser: the piece alone or with its group.</summary>
    public void Show(Piece piece, bool piecePossibility, bool groupPossibility)
    {
        mPiece = piece;
        Place(mChooser, piece, new Vector2(460, 110));
        mPieceButton.Interactable = piecePossibility;
        mGroupButton.Interactable = groupPossibility;
        mDicePanel.SetActive(false);
        mChooser.SetActive(true);
        panel.SetActive(true);
        // Comes last because it reads the element's rect, which depends on the position and
        // visibility set above.
        AvoidSeatCards(mChooser);
    }

    /// <summary>The dice panel with the piece's and its group's possibilities.</summary>
    public void Show(Piece piece, bool[]? piecePossibilities, bool[]? groupPossibilities)
    {
        // Taken with this object as the holder; Hide releases it with the same object, so each way
        // of closing the dice panel has to go through Hide.
        mApp.GameController.InputLock.Take(this);
        mPiece = piece;
        mPiecePossibilities = piecePossibilities ?? [];
        mGroupPossibilities = groupPossibilities ?? [];
        // Needs both arrays stored first, as it sets the buttons from one of them. The panel opens
        // in group mode when the group has any move, else in piece mode.
        MoveTypeClick(IsAnyPossibility(mGroupPossibilities) ? 1 : 0);
        // The switch between piece and group appears just where pieces can share a field and this
        // piece has a group with pieces in it.
        var modes = mApp.GameController.maxPiecesOnField > 1 && piece.group is { piecesCount: > 0 };
        var three = mApp.DiceController.numberOfDice == 3;
        mBackground.SizeDelta = (three ? new Vector2(92, 92) : new Vector2(63, 63)) * PANEL_UNIT;
        // Place centres the size it is given, so 40 extra units of height leave 20 below the
        // panel, where the mode buttons hang at -18.
        Place(mBackground.Parent!, piece, mBackground.SizeDelta + (modes ? new Vector2(0, 40 * PANEL_UNIT) : Vector2.Zero));
        mPieceModeButton.SetActive(modes);
        mGroupModeButton.SetActive(modes);
        mChooser.SetActive(false);
        mDicePanel.SetActive(true);
        panel.SetActive(true);
        AvoidSeatCards(mBackground);
    }

    public void Hide()
    {
        panel.SetActive(false);
        mApp.GameUI.seatPanels.Avoid(null);
        mApp.GameController.InputLock.Release(this);
    }

    /// <summary>
    /// Takes one value per die, in die order. With fewer than three values the dots of the
    /// remaining dice stay as they were.
    /// </summary>
    public void SetPoints(ReadOnlySpan<int> points)
    {
        for (var i = 1; i <= 3 && i <= points.Length; i++)
        {
            SetDots(mDots[i - 1], points[i - 1]);
        }

        foreach (var (mask, text) in mSumTexts)
        {
            // Bit 0 of the mask is the first die. For points 5, 2, 6 a mask of 0b101 adds 5 and 6
            // and shows 11; bits beyond the last die add nothing.
            var sum = 0;
            for (var die = 0; die < points.Length; die++)
            {
                sum += ((mask >> die) & 1) != 0 ? points[die] : 0;
            }

            text.Text = sum >= 0 && sum < NUMBERS.Length ? NUMBERS[sum] : sum.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Follows the button in focus with the rings on the piece and on the field its move reaches.</summary>
    public override void Update()
    {
        // Null as soon as one link fails: panel closed, no piece, no allowed button in focus, a
        // distance of zero, or one beyond what the piece has left. A piece that has moved 10 with
        // 6 in focus previews position 16, but with just 5 fields left it previews nothing.
        previewTarget = panel.ActiveSelf && mPiece is { } piece && FocusedDistance() is { } distance and > 0
            && mApp.GameController.GetPlayer(piece.playerId) is var player && distance <= player.GetPieceRemainingDistance(piece)
            ? player.CalculatePiecePosition(piece, piece.moved + distance)
            : null;
        // The chooser sets previewTarget too, but the rings lie inside the dice panel and show
        // with that alone.
        var ringed = previewTarget is not null && mDicePanel.ActiveSelf;
        mPieceRing.SetActive(ringed);
        mTargetRing.SetActive(ringed);
        if (ringed)
        {
            PlaceRing(mPieceRing, mPiece!.worldPosition);
            PlaceRing(mTargetRing, previewTarget!.Value);
        }
    }

    public static bool IsAnyPossibility(bool[]? possibilities) => possibilities is not null && possibilities.Any(p => p);

    /// <summary>
    /// Type 1 is the group; any other value is the piece alone. Switching reloads the buttons from
    /// the stored possibilities, so it can be repeated while the panel is open.
    /// </summary>
    public void MoveTypeClick(int type)
    {
        mGroupMove = type == 1;
        mPieceMove = !mGroupMove;
        TintModeButtons();
        SetInteractable(mGroupMove ? mGroupPossibilities : mPiecePossibilities);
    }

    /// <summary>Each button of the dice in play takes the possibility of its entry (the move type less one).</summary>
    public void SetInteractable(bool[] possibilities)
    {
        // The length gives the number of dice: three dice have 3 singles, 3 pairs and 1 sum of
        // all, 7 entries; two dice have 2 singles and 1 sum, 3 entries.
        var dice = possibilities.Length switch
        {
            7 => 3,
            3 => 2,
            _ => 0,
        };
        foreach (var row in BUTTONS)
        {
            var entry = (int)row.Type - 1;
            if (row.ForDice == 0)
            {
                EditPossibilityButton(row.ButtonName!, At(possibilities, entry));
            }
            else if (row.ForDice == dice)
            {
                // Indexed without a check, so a row meant for two dice must have an entry below 3,
                // and one for three dice an entry below 7.
                EditPossibilityButton(row.ButtonName!, possibilities[entry]);
            }
        }
    }

    public void EditPossibilityButton(string name, bool interactable)
    {
        var button = Button(name);
        button.Interactable = interactable;
        button.Tint = interactable ? CLICKABLE_TINT : Color.White;
    }

    private static void SetDots(UiElement[] dots, int points)
    {
        // Points outside the table light no dot. Face 3 is 0b0100101, which lights dots 0, 2 and
        // 5: the middle and two opposite corners.
        var shown = points >= 0 && points < DICE_DOTS.Length ? DICE_DOTS[points] : 0;
        for (var j = 0; j < dots.Length; j++)
        {
            dots[j].SetActive(((shown >> j) & 1) != 0);
        }
    }

    private static UiElement[] Dots(UiElement display)
    {
        var dots = new UiElement[7];
        for (var j = 0; j < dots.Length; j++)
        {
            dots[j] = display.Find("Dot" + j.ToString(CultureInfo.InvariantCulture)) ?? throw new InvalidOperationException("no dot " + j);
        }

        return dots;
    }

    /// <summary>
    /// The move is made inside the condition, while the panel is still open and the input lock
    /// held. A refused move is reported, and the panel closes either way.
    /// </summary>
    public void MoveButtonClick(int type)
    {
        if (mPiece is { } piece && !mApp.GameController.MovePieceOrGroup(piece, mGroupMove, type))
        {
            Error.Report("MovePossibilities", "MoveButtonClick", string.Create(
                CultureInfo.InvariantCulture,
                $"move-result-false;\r\ntype-{type};piece-playerId-{piece.playerId};piece-id-{piece.id};groupMove-{(mGroupMove ? "True" : "False")}"));
        }

        Hide();
    }

    public void PieceButtonClick() => ChooserClick(false, "PieceButtonClick");

    public void GroupButtonClick() => ChooserClick(true, "GroupButtonClick");

    public void OutsidePanelClick() => Hide();

    /// <summary>
    /// Looks among the dice buttons first, then directly under the background, where the two mode
    /// buttons are. An unknown name throws rather than returning null.
    /// </summary>
    public UiButton Button(string name) => mBackground.Find("Buttons/" + name) as UiButton
        ?? mBackground.Find(name) as UiButton
        ?? throw new InvalidOperationException("no button " + name);

    private void ChooserClick(bool group, string method)
    {
        // Move type 0 matches no button of the dice panel, whose types start at 1; FocusedDistance
        // previews this choice with the full points of the throw.
        if (mPiece is { } piece && !mApp.GameController.MovePieceOrGroup(piece, group, 0))
        {
            Error.Report("MovePossibilities", method, string.Create(
                CultureInfo.InvariantCulture,
                $"move-result-false;\r\npiece-playerId-{piece.playerId};piece-id-{piece.id}"));
        }

        Hide();
    }

    private void TintModeButtons()
    {
        mPieceModeButton.Tint = mPieceMove ? SELECTED_MODE_TINT : Color.White;
        mGroupModeButton.Tint = mGroupMove ? SELECTED_MODE_TINT : Color.White;
    }

    /// <summary>
    /// Puts the panel beside the board, on the piece's side and at its height (its left or right in a
    /// wide window, above or below it in a tall one), so the board stays in view while choosing.
    /// </summary>
    private void Place(UiElement element, Piece piece, Vector2 size)
    {
        var position = piece.worldPosition;
        panelPosition = new Vector3(Math.Clamp(position.X, -CLAMP, CLAMP), Math.Clamp(position.Y, -CLAMP, CLAMP), position.Z);
        var canvas = mApp.Canvas;
        // The canvas is laid out for the present screen size before its size and conversions are
        // used below.
        canvas.LayOut(mApp.ScreenSize);
        var half = canvas.Size / 2;
        var point = ToCanvas(panelPosition);
        var (boardMin, boardMax) = BoardRect();
        Vector2 place;
        if (canvas.Size.X >= canvas.Size.Y)
        {
            // The panel is centred in the gap between board and window edge. With half the canvas
            // 960 wide and the board from -500 to 500, a piece left of the middle gives (-500 -
            // 960) / 2 = -730.
            var left = point.X < (boardMin.X + boardMax.X) / 2;
            place = new Vector2(left ? (boardMin.X - half.X) / 2 : (boardMax.X + half.X) / 2, point.Y);
        }
        else
        {
            // Above the board the turn and throw lines take their share; the panel goes where it fits, by the piece if both fit.
            var roomAbove = half.Y - TOP_LINES - boardMax.Y;
            var banner = mApp.UIController.bannerOffset.Y;
            var roomBelow = boardMin.Y + half.Y - banner;
            // Below is taken when the panel does not fit above, even if it does not fit below
            // either. When both fit, the half of the board the piece is on decides.
            var below = roomAbove < size.Y || (roomBelow >= size.Y && point.Y < (boardMin.Y + boardMax.Y) / 2);
            place = new Vector2(point.X, below ? (boardMin.Y - half.Y + banner) / 2 : (boardMax.Y + half.Y - TOP_LINES) / 2);
        }

        // Never negative, so a panel larger than the canvas is centred across it instead of giving
        // Math.Clamp a minimum above its maximum, which throws.
        var room = Vector2.Max(Vector2.Zero, half - (size / 2) - new Vector2(PANEL_MARGIN));
        // Keeps the panel under the top lines: with half a height of 540 and a panel 294.4 high,
        // its centre goes no higher than 540 - 270 - 147.2 = 122.8. The bottom limit rises by the
        // banner's offset but is capped at this top, so the clamp's limits stay in order.
        var top = Math.Max(-room.Y, half.Y - TOP_LINES - (size.Y / 2));
        var bottom = Math.Min(-room.Y + mApp.UIController.bannerOffset.Y, top);
        element.AnchoredPosition = new Vector2(Math.Clamp(place.X, -room.X, room.X), Math.Clamp(place.Y, bottom, Math.Min(room.Y, top)));
    }

    /// <summary>Seat cards under the panel step aside while it is open, so none peeks out from under it.</summary>
    private void AvoidSeatCards(UiElement shown)
    {
        mApp.Canvas.LayOut(mApp.ScreenSize);
        mApp.GameUI.seatPanels.Avoid(shown.Rect);
    }

    /// <summary>A board point in canvas units from the canvas centre.</summary>
    private Vector2 ToCanvas(Vector3 world)
    {
        var canvas = mApp.Canvas;
        var screen = Physics.WorldToScreenPoint(mApp.MainCamera, world, mApp.Screen.Width, mApp.Screen.Height);
        return canvas.ScreenToCanvas(screen) - (canvas.Size / 2);
    }

    /// <summary>The rect the board's base covers on the canvas, from its centre.</summary>
    private (Vector2 min, Vector2 max) BoardRect()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var wood = mApp.Board.wood;
        // Four corners of one face of the base, in its own unit-cube space. All four are
        // projected, as the camera's view may put any of them outermost.
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f) })
        {
            // Without a base the corners become 0.5 * 2 * 32 = 32, a square as wide as the panel's
            // clamping range.
            var point = ToCanvas(wood?.TransformPoint(corner) ?? (corner * 2 * CLAMP));
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        return (min, max);
    }

    /// <summary>The distance of the allowed button the pointer is over or the keyboard points at.</summary>
    private int? FocusedDistance()
    {
        var dice = mApp.DiceController;
        if (mChooser.ActiveSelf)
        {
            // Piece and group go equally far here, so either button gives the whole throw.
            return mPieceButton.Interactable && Focused(mPieceButton) || mGroupButton.Interactable && Focused(mGroupButton) ? dice.points : null;
        }

        foreach (var row in BUTTONS)
        {
            var button = Button(row.ButtonName!);
            // ActiveSelf matters because SetInteractable skips rows for another number of dice, so
            // a hidden button can still hold an older Interactable.
            if (button.ActiveSelf && button.Interactable && Focused(button))
            {
                return row.Distance(dice);
            }
        }

        return null;
    }

    private static bool Focused(UiButton button) => button.Highlighted || button.State is SelectionState.Hovered or SelectionState.Pressed;

    private void PlaceRing(UiElement ring, Vector3 world)
    {
        var at = ToCanvas(world);
        // One field's width is measured on the canvas, so the ring follows the view's scale. A
        // field 40 units wide gives a ring of 46; one of 15 would give 17.25 and is raised to 24.
        // Half the side as corner radius makes it round.
        var side = Math.Max(24, Vector2.Distance(at, ToCanvas(world + new Vector3(mApp.Board.template?.fieldSize ?? 4, 0, 0))) * 1.15f);
        ring.SizeDelta = new Vector2(side, side);
        ring.CornerRadius = side / 2;
        ring.AnchoredPosition = at;
    }

    private static UiElement Ring(string name)
    {
        var ring = new UiElement(name) { Background = RING_COLOR };
        ring.At(0, 0, 40, 40);
        ring.SetActive(false);
        return ring;
    }

    /// <summary>
    /// An entry past the end counts as not possible, so an empty array switches the shared buttons
    /// off. A negative index is not caught; button types must be 1 or more.
    /// </summary>
    private static bool At(bool[] possibilities, int index) => index < possibilities.Length && possibilities[index];

    private static void AddDots(UiButton button)
    {
        // The order is that of the bits in DICE_DOTS: 0 is the middle, 1 and 2 one row, 3 and 4
        // the middle row's sides, 5 and 6 the opposite row. Reordering it would garble the faces.
        float[][] places = [[0, 0], [-1, 1], [1, 1], [-1, 0], [1, 0], [-1, -1], [1, -1]];
        for (var j = 0; j < 7; j++)
        {
            var dot = button.Add(new UiElement("Dot" + j.ToString(CultureInfo.InvariantCulture)) { Background = Color.Black, CornerRadius = 2.5f * PANEL_UNIT });
            dot.At(places[j][0] * 7 * PANEL_UNIT, places[j][1] * 7 * PANEL_UNIT, 5 * PANEL_UNIT, 5 * PANEL_UNIT);
            dot.SetActive(false);
        }
    }
}
