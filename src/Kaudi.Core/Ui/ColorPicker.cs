using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The small dialog in which a colour is picked from the picture of the colour range.</summary>
public sealed class ColorPicker : IFrameUpdate, INavigationScreen
{
    private const int PATCH = 15;

    private readonly KaudiApp mApp;
    private readonly UiImage mHsvImage;
    private readonly UiImage mColorImage;
    private Color mOldColor;
    private Color mCurrentColor;
    private bool mTouchStarted;
    private bool mSkipFrame;
    private bool mProcessing;
    private Action<Color>? mCallback;

    public ColorPicker(KaudiApp app)
    {
        mApp = app;
        panel = new UiElement("ColorPickerPanel") { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        var card = panel.Add(UiFactory.Card("Dialog"));
        card.At(0, 0, 700, 700);
        card.Add(UiFactory.Text("Title", "रंग चुनें", UiStyle.HEADING_SIZE, true)).Anchor(0.5f, 1).At(0, -30, 600, 80);
        mHsvImage = card.Add(new UiImage("HSVImage", ColorRangePicture.SPRITE));
        mHsvImage.Anchor(0.5f, 1).At(0, -130, ColorRangePicture.WIDTH, ColorRangePicture.HEIGHT);
        AddSwatches(mHsvImage);
        mColorImage = card.Add(new UiImage("ColorImage", "") { CornerRadius = 12 });
        mColorImage.Anchor(0.5f, 0).At(0, 150, 240, 50);
        var cancel = card.Add(UiFactory.Button("CancelButton", "रद्द करें"));
        cancel.Anchor(0, 0).At(50, 30, 280, 110);
        cancel.Click += Cancel;
        var confirm = card.Add(UiFactory.Button("ConfirmButton", "ठीक है", true));
        confirm.Anchor(1, 0).At(-50, 30, 280, 110);
        confirm.Click += Confirm;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
        app.AddUpdate(this);
    }

    public static ColorPicker Instance => KaudiApp.Current.ColorPicker;

    public UiElement panel { get; }

    public bool NeedsEveryFrame => mProcessing;

    /// <summary>Opens the picker on <paramref name="startColor"/>; the callback gets the colour when it closes.</summary>
    public void Show(Color startColor, Action<Color> callback)
    {
        mProcessing = true;
        mCurrentColor = mOldColor = startColor;
        SetPreview(startColor);
        mTouchStarted = false;
        mSkipFrame = true;
        mCallback = callback;
        mApp.UIController.screens.Push(this);
    }

    public void Hide()
    {
        mApp.UIController.screens.Pop(this);
        var callback = mCallback;
        mCallback = null;
        mProcessing = false;
        callback?.Invoke(mCurrentColor);
    }

    public void Confirm() => Hide();

    public void OnBack() => Cancel();

    public void Cancel()
    {
        mCurrentColor = mOldColor;
        SetPreview(mOldColor);
        Hide();
    }

    public void Update()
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
        var y = (int)MathF.Round((screenHeight - point.Y - (screenHeight - centre.Y - (height * scale / 2))) / scale);
        if (x >= 0 && x < width && y >= 0 && y < height)
        {
            mCurrentColor = ColorRangePicture.ColorAt(x, y);
            SetPreview(mCurrentColor);
        }
    }

    /// <summary>
    /// The picture drawn as small patches of its own colours, so every renderer shows what a pick
    /// will read; the pick itself reads the exact pixel.
    /// </summary>
    private static void AddSwatches(UiImage image)
    {
        var patches = image.Add(new UiElement("Patches"));
        patches.Stretch();
        for (var y = 0; y < ColorRangePicture.HEIGHT; y += PATCH)
        {
            for (var x = 0; x < ColorRangePicture.WIDTH; x += PATCH)
            {
                var patch = patches.Add(new UiElement("Patch") { Background = ColorRangePicture.ColorAt(x + (PATCH / 2), y + (PATCH / 2)) });
                patch.Anchor(0, 0).At(x, y, PATCH, PATCH);
            }
        }
    }

    private void SetPreview(Color color)
    {
        mColorImage.Background = color;
        mColorImage.Color = color;
    }
}
