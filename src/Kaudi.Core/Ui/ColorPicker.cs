/*
 * Lets the user pick one cell colour of the colour range and hands the result to a callback. The
 * constructor builds the card once and registers for frame updates and layout changes; Show opens
 * it with a start colour and a callback. While it is open, Update takes a touch or mouse press,
 * Pick maps its screen point to a cell colour, and SetPreview moves the frame and recolours the
 * preview. Confirm, Cancel and OnBack end in Hide, which reports mCurrentColor, so that field must
 * hold the final answer before Hide runs.
 */
using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The small dialog in which a colour is picked from the colour range, offered as cells of one
/// colour each; the chosen cell is framed and the colour shown beneath.
/// </summary>
public sealed class ColorPicker : FrameUpdate, INavigationScreen
{
    private const float FRAME = 5;
    /// <summary>
    /// Limit for the three channel differences added up, not for each one: a cell off by 0.005 in
    /// r, g and b sums to 0.015 and matches, one off by 0.01 in each sums to 0.03 and does not.
    /// </summary>
    private const float SAME_COLOR = 0.02f;

    private readonly KaudiApp mApp;
    private const float HEIGHT = 700;
    private const float LOW_HEIGHT = 620;

    private readonly UiElement mCard;
    private readonly UiImage mHsvImage;
    private readonly UiImage mColorImage;
    private readonly UiElement mChosen;
    private Color mOldColor;
    private Color mCurrentColor;
    /// <summary>
    /// Set when a touch begins while the dialog is open and cleared only by Show, so a finger
    /// already down at opening picks nothing until a new touch begins.
    /// </summary>
    private bool mTouchStarted;
    private bool mSkipFrame;
    private bool mProcessing;
    private Action<Color>? mCallback;

    public ColorPicker(KaudiApp app)
        : base(true)
    {
        mApp = app;
        panel = new UiElement("ColorPickerPanel") { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        var card = panel.Add(UiFactory.Card("Dialog"));
        mCard = card;
        card.At(0, 0, 700, HEIGHT);
        card.Add(UiFactory.Text("Title", "रंग चुनें", UiStyle.HEADING_SIZE, true)).Anchor(0.5f, 1).At(0, -30, 600, 80);
        mHsvImage = card.Add(new UiImage("HSVImage", ColorRangePicture.SPRITE));
        mHsvImage.Anchor(0.5f, 1).At(0, -130, ColorRangePicture.WIDTH, ColorRangePicture.HEIGHT);
        AddSwatches(mHsvImage);
        mChosen = AddFrame(mHsvImage);
        mColorImage = new UiImage("ColorImage", "") { CornerRadius = 12 };
        var preview = card.Add(new UiElement("ColorFrame") { Background = UiStyle.Field, CornerRadius = 16 });
        preview.Anchor(0.5f, 0).At(0, 146, 300, 56);
        preview.Add(mColorImage);
        mColorImage.At(0, 0, 288, 44);
        var cancel = card.Add(UiFactory.Button("CancelButton", "रद्द करें"));
        cancel.Anchor(0, 0).At(50, 30, 280, 110);
        cancel.Click += Cancel;
        var confirm = card.Add(UiFactory.Button("ConfirmButton", "ठीक है", true));
        confirm.Anchor(1, 0).At(-50, 30, 280, 110);
        confirm.Click += Confirm;
        // LayOut looks up the title, preview and buttons by name, so it is hooked up only once
        // they are in the card; a renamed element must be renamed there too.
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
        app.AddUpdate(this);
    }

    public static ColorPicker Instance => KaudiApp.Current.ColorPicker;

    /// <summary>
    /// The title, the colour field, the preview and the buttons one under another; on a low canvas
    /// the preview stands between the buttons in one row and the card is lower.
    /// </summary>
    private void LayOut()
    {
        var banner = mApp.UIController.bannerOffset.Y;
        // With exactly 700 units left between banner and margins the full card still fits and the
        // layout is not low.
        var low = mApp.Canvas.Size.Y - banner - (2 * UiFactory.CARD_MARGIN) < HEIGHT;
        mCard.At(0, banner / 2, 700, low ? LOW_HEIGHT : HEIGHT);
        mCard.Get<UiElement>("Title").AnchoredPosition = new Vector2(0, low ? -20 : -30);
        mHsvImage.AnchoredPosition = new Vector2(0, low ? -100 : -130);
        var preview = mCard.Get<UiElement>("ColorFrame");
        // In the low row 30 + 200 + 20 + 200 + 20 + 200 + 30 fills the card's 700 units. The
        // preview's 57 puts its middle at 85, level with the buttons' middle at 30 + 110 / 2.
        var button = low ? 200f : 280f;
        preview.At(0, low ? 57 : 146, low ? button : 300, 56);
        mColorImage.SizeDelta = new Vector2(preview.SizeDelta.X - 12, 44);
        mCard.Get<UiElement>("CancelButton").At(low ? 30 : 50, 30, button, 110);
        mCard.Get<UiElement>("ConfirmButton").At(low ? -30 : -50, 30, button, 110);
    }

    public UiElement panel { get; }

    public override bool NeedsEveryFrame => mProcessing;

    /// <summary>Opens the picker on <paramref name="startColor"/>; the callback gets the colour when it closes.</summary>
    public void Show(Color startColor, Action<Color> callback)
    {
        LayOut();
        mProcessing = true;
        // Both start equal, so confirming without a pick returns the start colour unchanged, even
        // one that no cell has.
        mCurrentColor = mOldColor = startColor;
        SetPreview(startColor);
        mTouchStarted = false;
        // The first update after opening reads no input, so a press still reported from that
        // moment cannot pick a cell.
        mSkipFrame = true;
        mCallback = callback;
        mApp.UIController.screens.Push(this);
    }

    public void Hide()
    {
        mApp.UIController.screens.Pop(this);
        // The callback is taken out and the state reset before it is invoked, so it may call Show
        // again without its new callback or mProcessing being wiped, and a repeated Hide does not
        // report twice.
        var callback = mCallback;
        mCallback = null;
        mProcessing = false;
        callback?.Invoke(mCurrentColor);
    }

    public void Confirm() => Hide();

    public void OnBack() => Cancel();

    public void Cancel()
    {
        // The callback runs on cancelling too; restoring the start colour first is what makes it
        // receive the old value instead of the last pick.
        mCurrentColor = mOldColor;
        SetPreview(mOldColor);
        Hide();
    }

    public override void Update()
    {
        if (!mProcessing)
        {
            return;
        }

        if (mSkipFrame)
        {
            mSkipFrame = false;
            return;
        }

        var input = mApp.Input;
        // After a touch has begun, later frames pick whatever its phase, so dragging across the
        // cells works. With two or more fingers down neither branch runs and the colour stays.
        if (input.Touches.Count == 1)
        {
            var touch = input.Touches[0];
            if (mTouchStarted || touch.phase == TouchPhase.Began)
            {
                mTouchStarted = true;
                Pick(touch.position);
            }
        }
        else if (input.Touches.Count == 0 && input.MouseHeld && (mTouchStarted || input.MouseDown))
        {
            Pick(input.MousePosition);
        }
    }

    /// <summary>Reads the pixel of the colour-range picture under a screen point (pixels from the top left).</summary>
    private void Pick(Vector2 point)
    {
        var scale = mApp.UIController.canvasScaler;
        var screenHeight = mApp.Screen.Height;
        var centre = mApp.Canvas.ScreenCenterOf(mHsvImage);
        var width = mHsvImage.SizeDelta.X;
        var height = mHsvImage.SizeDelta.Y;
        var x = (int)MathF.Round((point.X - (centre.X - (width * scale / 2))) / scale);
        // Screen y runs down and picture rows run up, so this measures from the picture's bottom
        // edge. With scale 0.5 and centre.Y 500 that edge is at 500 + 360 * 0.5 / 2 = 590; a point
        // at 560 gives 30 / 0.5 = row 60, the second row of cells.
        var y = (int)MathF.Round((screenHeight - point.Y - (screenHeight - centre.Y - (height * scale / 2))) / scale);
        // CellColorAt clamps its arguments, so without this check a press beside the picture would
        // pick a cell at its edge. Outside, the current colour is kept.
        if (x >= 0 && x < width && y >= 0 && y < height)
        {
            mCurrentColor = ColorRangePicture.CellColorAt(x, y);
            SetPreview(mCurrentColor);
        }
    }

    /// <summary>The picture drawn as its cells, each in the one colour a pick in it gives.</summary>
    private static void AddSwatches(UiImage image)
    {
        var patches = image.Add(new UiElement("Patches"));
        patches.Stretch();
        for (var y = 0; y < ColorRangePicture.HEIGHT; y += ColorRangePicture.CELL_HEIGHT)
        {
            for (var x = 0; x < ColorRangePicture.WIDTH; x += ColorRangePicture.CELL_WIDTH)
            {
                // Any pixel of a cell yields the colour of its middle, so the corner is enough:
                // (50, 60) reads pixel (75, 90).
                var patch = patches.Add(new UiElement("Patch") { Background = ColorRangePicture.CellColorAt(x, y) });
                patch.Anchor(0, 0).At(x, y, ColorRangePicture.CELL_WIDTH, ColorRangePicture.CELL_HEIGHT);
            }
        }
    }

    /// <summary>A frame of a cell's size, a dark edge round a white one, that marks the chosen cell.</summary>
    private static UiElement AddFrame(UiImage image)
    {
        var frame = image.Add(new UiElement("Chosen"));
        frame.Anchor(0, 0).At(0, 0, ColorRangePicture.CELL_WIDTH, ColorRangePicture.CELL_HEIGHT);
        // Two rings that meet without overlapping: the dark one runs from 2 units outside the cell
        // to 3 inside, the white one from 3 to 6 inside. For a 50 by 60 cell the dark ring
        // measures 54 by 64 and the white one 44 by 54.
        foreach (var (inset, width, color) in new[] { (-2f, FRAME, UiStyle.TextDark), (FRAME - 2, FRAME - 2, Color.White) })
        {
            var w = ColorRangePicture.CELL_WIDTH - (2 * inset);
            var h = ColorRangePicture.CELL_HEIGHT - (2 * inset);
            frame.Add(new UiElement("Top") { Background = color }).Anchor(0, 0).At(inset, inset + h - width, w, width);
            frame.Add(new UiElement("Bottom") { Background = color }).Anchor(0, 0).At(inset, inset, w, width);
            frame.Add(new UiElement("Left") { Background = color }).Anchor(0, 0).At(inset, inset, width, h);
            frame.Add(new UiElement("Right") { Background = color }).Anchor(0, 0).At(inset + w - width, inset, width, h);
        }

        frame.SetActive(false);
        return frame;
    }

    /// <summary>Shows the colour beneath the cells and frames the cell of that colour, if one has it.</summary>
    private void SetPreview(Color color)
    {
        mColorImage.Background = color;
        mColorImage.Color = color;
        for (var y = 0; y < ColorRangePicture.HEIGHT; y += ColorRangePicture.CELL_HEIGHT)
        {
            for (var x = 0; x < ColorRangePicture.WIDTH; x += ColorRangePicture.CELL_WIDTH)
            {
                var cell = ColorRangePicture.CellColorAt(x, y);
                if (MathF.Abs(cell.r - color.r) + MathF.Abs(cell.g - color.g) + MathF.Abs(cell.b - color.b) < SAME_COLOR)
                {
                    mChosen.At(x, y, ColorRangePicture.CELL_WIDTH, ColorRangePicture.CELL_HEIGHT);
                    mChosen.SetActive(true);
                    return;
                }
            }
        }

        // Reached for a start colour off the grid, such as white: even the palest row has a
        // saturation of about 0.29.
        mChosen.SetActive(false);
    }
}
