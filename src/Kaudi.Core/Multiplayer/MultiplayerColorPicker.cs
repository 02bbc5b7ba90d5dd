using System.Globalization;
using System.Numerics;
using Kaudi.Core.Ui;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// The dialog in which a participant picks a colour of the colour table: swatches "Color1" … in rows
/// of six, one row per colour family; the rows other seated participants hold are not offered.
/// Confirm hands the choice to the callback; cancel goes back to the colour it opened on and tells nobody.
/// </summary>
public sealed class MultiplayerColorPicker : INavigationScreen
{
    public delegate void ColorCallback(int index, Color color);

    public const string TITLE = "रंग चुनें";

    private const float TAKEN_ALPHA = 0.25f;

    private readonly KaudiApp mApp;
    private readonly UiToggleGroup mGroup = new();
    private readonly UiElement mCard;
    private readonly UiText mTitle;
    private readonly UiButton mCancel;
    private readonly UiButton mConfirm;
    private int mOldIndex = 1;
    private int mCurrentIndex = 1;
    private Color mCurrentColor = MultiplayerColors.Get(1);
    private ColorCallback? mCallback;

    public MultiplayerColorPicker(KaudiApp app)
    {
        mApp = app;
        panel = new UiElement("MultiplayerColorPickerPanel") { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        mCard = panel.Add(UiFactory.Card("Dialog"));
        mTitle = mCard.Add(UiFactory.Text("Title", TITLE, UiStyle.HEADING_SIZE, true));
        mColorGroup = mCard.Add(new UiElement("ColorGroup"));
        for (var index = 1; index <= MultiplayerColors.Count; index++)
        {
            var chosen = index;
            var swatch = mColorGroup.Add(new UiToggle("Color" + index.ToString(CultureInfo.InvariantCulture)) { Group = mGroup, CornerRadius = 14 });
            var image = swatch.Add(new UiImage("Image", "") { Color = MultiplayerColors.Get(index), Background = MultiplayerColors.Get(index), CornerRadius = 12 });
            UiFactory.Inset(image, 6, 6, 6, 6);
            var check = swatch.Add(new UiImage("Checkmark", UiFactory.CHECKMARK_SPRITE) { Color = CheckColor(MultiplayerColors.Get(index)) });
            UiFactory.Inset(check, 18, 18, 18, 18);
            check.SetActive(false);
            swatch.ValueChanged += on =>
            {
                check.SetActive(on);
                ColorChanged(chosen, on);
            };
        }

        mCancel = mCard.Add(UiFactory.Button("CancelButton", "रद्द करें"));
        mCancel.Click += Cancel;
        mConfirm = mCard.Add(UiFactory.Button("ConfirmButton", "ठीक है", true));
        mConfirm.Click += Confirm;
        LayOut();
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public static MultiplayerColorPicker Instance => KaudiApp.Current.MultiplayerColorPicker;

    public UiElement panel { get; }

    /// <summary>The swatches, "Color1" … "Color42".</summary>
    public UiElement mColorGroup { get; }

    public bool isVisible => panel.ActiveInHierarchy;

    /// <summary>The colour of the current selection.</summary>
    public Color color => mCurrentColor;

    /// <summary>The current selection; setting it switches the swatches of the current and the old index off and the new one on.</summary>
    public int selectedIndex
    {
        get => mCurrentIndex;
        set
        {
            Swatch(mCurrentIndex)?.SetIsOn(false);
            Swatch(mOldIndex)?.SetIsOn(false);
            mCurrentIndex = value;
            if (Swatch(value) is { } swatch)
            {
                swatch.SetIsOn(true);
                mCurrentColor = GetColorOnIndex(value);
            }
        }
    }

    /// <summary>Opens the picker on <paramref name="startIndex"/>; the callback gets the colour when the choice is confirmed.</summary>
    public void Show(int startIndex, ColorCallback callback)
    {
        mCallback = callback;
        mOldIndex = mCurrentIndex;
        selectedIndex = startIndex;
        mOldIndex = mCurrentIndex;
        LayOut();
        mApp.UIController.screens.Push(this);
    }

    /// <summary>Closes the dialog without a choice (the match's clearing restores the old selection first).</summary>
    public void Hide()
    {
        mCallback = null;
        mApp.UIController.screens.Pop(this);
    }

    public void Confirm()
    {
        var callback = mCallback;
        Hide();
        callback?.Invoke(mCurrentIndex, mCurrentColor);
    }

    /// <summary>Back to the colour the picker opened on; nothing is reported.</summary>
    public void Cancel()
    {
        selectedIndex = mOldIndex;
        Hide();
    }

    public void OnBack() => Cancel();

    /// <summary>The match's clearing: an open picker gets its old selection back and closes.</summary>
    public void Clear()
    {
        if (isVisible)
        {
            Cancel();
        }
    }

    public Color GetColorOnIndex(int index) => MultiplayerColors.Get(index);

    public bool IsRowEnabled(int row) => Swatch((row * MultiplayerColors.ROW_LENGTH) + 1) is { Interactable: true };

    public void EnableAllRows()
    {
        for (var index = 1; index <= MultiplayerColors.Count; index++)
        {
            SetOffered(index, true);
        }
    }

    /// <summary>The row's swatches are no longer offered; a selection in it moves to the middle of the first free row.</summary>
    public void DisableRow(int row)
    {
        var first = (row * MultiplayerColors.ROW_LENGTH) + 1;
        for (var index = first; index < first + MultiplayerColors.ROW_LENGTH; index++)
        {
            SetOffered(index, false);
        }

        if (MultiplayerColors.Row(mCurrentIndex) == row && GetAvailableRow() is var free and >= 0)
        {
            Swatch(mCurrentIndex)?.SetIsOn(false);
            Swatch((free * MultiplayerColors.ROW_LENGTH) + 3)!.SetIsOn(true);
        }
    }

    /// <summary>The first row whose third swatch is offered, over every row of the table; -1 when every row is taken.</summary>
    public int GetAvailableRow()
    {
        var rows = MultiplayerColors.Count / MultiplayerColors.ROW_LENGTH;
        for (var row = 0; row < rows; row++)
        {
            if (Swatch((row * MultiplayerColors.ROW_LENGTH) + 3) is { Interactable: true })
            {
                return row;
            }
        }

        return -1;
    }

    private void ColorChanged(int index, bool on)
    {
        if (on)
        {
            mCurrentIndex = index;
            mCurrentColor = GetColorOnIndex(index);
        }
    }

    private UiToggle? Swatch(int index) =>
        MultiplayerColors.IsValid(index) ? (UiToggle)mColorGroup.Children[index - 1] : null;

    private void SetOffered(int index, bool offered)
    {
        var swatch = Swatch(index)!;
        swatch.Interactable = offered;
        var image = swatch.Get<UiImage>("Image");
        image.Background = image.Background with { a = offered ? 1 : TAKEN_ALPHA };
        image.Color = image.Background;
    }

    /// <summary>Rows of six swatches; smaller in a wide window, and on a small canvas, so the seven rows fit its height.</summary>
    private void LayOut()
    {
        var landscape = mApp.UIController.isLandscape;
        var canvas = mApp.Canvas.Size;
        const float title = 100;
        const float buttons = 150;
        var rows = MultiplayerColors.Count / MultiplayerColors.ROW_LENGTH;
        // The card stands in the middle, clear of the chat button's corner below it.
        var room = new Vector2(canvas.X - (2 * UiFactory.CARD_MARGIN) - 80, canvas.Y - mApp.UIController.bannerOffset.Y - (2 * Chat.CORNER_RESERVE) - 30 - title - 20 - buttons);
        var cell = MathF.Min(landscape ? 96f : 128f, MathF.Min(room.X / MultiplayerColors.ROW_LENGTH, room.Y / rows));
        var gridWidth = cell * MultiplayerColors.ROW_LENGTH;
        var gridHeight = cell * rows;
        var width = Math.Max(gridWidth + 80, MathF.Min(700, canvas.X - (2 * UiFactory.CARD_MARGIN)));
        var button = MathF.Min(280, (width - 100) / 2);
        var height = 30 + title + gridHeight + 20 + buttons;
        mCard.At(0, mApp.UIController.bannerOffset.Y / 2, width, height);
        mTitle.Anchor(0.5f, 1).At(0, -30, width - 60, title - 20);
        mColorGroup.Anchor(0.5f, 1).At(0, -30 - title, gridWidth, gridHeight);
        for (var i = 0; i < mColorGroup.Children.Count; i++)
        {
            var column = i % MultiplayerColors.ROW_LENGTH;
            var line = i / MultiplayerColors.ROW_LENGTH;
            mColorGroup.Children[i].Anchor(0, 1).At((column * cell) + 5, -((line * cell) + 5), cell - 10, cell - 10);
        }

        mCancel.Anchor(0, 0).At(40, 30, button, 110);
        mConfirm.Anchor(1, 0).At(-40, 30, button, 110);
    }

    /// <summary>A check mark that stands out on the swatch: dark on light colours, light on dark ones.</summary>
    private static Color CheckColor(Color swatch) =>
        (0.299f * swatch.r) + (0.587f * swatch.g) + (0.114f * swatch.b) > 0.55f ? UiStyle.TextDark : Color.White;
}
