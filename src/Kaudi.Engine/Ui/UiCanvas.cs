/*
 * Owns the element tree and turns each frame's input into hover, press, scroll, click and text
 * editing. LayOut sets the scale and every shown element's rect, and hit-testing relies on both,
 * so ProcessInput lays out before it works the pointer. A press and its release may fall in
 * different frames; the pressed element and the dragged scroll view are remembered in between.
 * Clicks from the pointer and from TryClick meet in Click, which either focuses a field or
 * activates the element. The canvas tracks the one focused field and passes it the keyboard input.
 */
using System.Numerics;
using Kaudi.Engine.Input;

namespace Kaudi.Engine.Ui;

/// <summary>
/// The one canvas of the app: a root element scaled from a reference resolution to the screen,
/// hit-testing, focus and pointer handling. Children later in the tree are drawn on top.
/// </summary>
public sealed class UiCanvas
{
    private const float WHEEL_STEP = 60;

    /// <summary>
    /// Set by a press on an interactable element and cleared by the release, which clicks only if
    /// it lands on the same element.
    /// </summary>
    private UiSelectable? mPressed;
    private UiSelectable? mHovered;
    /// <summary>
    /// Chosen at the press and kept until release, so a drag goes on scrolling after the pointer
    /// leaves the view.
    /// </summary>
    private UiScrollView? mDragged;
    /// <summary>
    /// Stands in until the first LayOut; with the initial scale of 1, Size is then 1280 by 720.
    /// </summary>
    private Vector2 mScreenSize = new(1280, 720);

    public UiCanvas()
    {
        Root = new UiElement("Canvas").Stretch();
    }

    public UiElement Root { get; }

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales with the width, 1 with the height, in between on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor { get; private set; } = 1;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => mScreenSize / ScaleFactor;

    public UiInputField? FocusedField { get; private set; }

    public UiElement? Find(string path) => path == Root.Name ? Root : Root.Find(StripRoot(path));

    /// <summary>Lays the whole tree out for a screen of the given pixel size.</summary>
    public void LayOut(Vector2 screenSize)
    {
        mScreenSize = screenSize;
        var logWidth = Math.Log2(screenSize.X / ReferenceResolution.X);
        var logHeight = Math.Log2(screenSize.Y / ReferenceResolution.Y);
        // Blending logarithms gives a geometric mean at 0.5. A 3840x1080 screen against 1920x1080
        // has logs 1 and 0, so the scale is 2^0.5, about 1.414, and the canvas about 2715 by 764
        // units.
        ScaleFactor = (float)Math.Pow(2, logWidth + ((logHeight - logWidth) * MatchWidthOrHeight));
        var size = Size;
        Root.SetRect(new UiRect(0, 0, size.X, size.Y));
    }

    /// <summary>
    /// Screen y runs down from the top and canvas y up from the bottom, hence the flip. On a
    /// 1280x720 screen with scale 2/3, pixel (100, 120) becomes (150, 900).
    /// </summary>
    public Vector2 ScreenToCanvas(Vector2 pixel) => new(pixel.X / ScaleFactor, (mScreenSize.Y - pixel.Y) / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 point) => new(point.X * ScaleFactor, mScreenSize.Y - (point.Y * ScaleFactor));

    /// <summary>The centre of an element in screen pixels, where a click on it lands.</summary>
    public Vector2 ScreenCenterOf(UiElement element) => CanvasToScreen(element.Rect.center);

    /// <summary>The topmost raycast target under a screen point.</summary>
    public UiElement? HitTest(Vector2 pixel)
    {
        var point = ScreenToCanvas(pixel);
        UiElement? hit = null;
        Visit(Root, point, ref hit);
        return hit;
    }

    /// <summary>Works the pointer, the wheel and the keyboard of one frame.</summary>
    public void ProcessInput(InputState input, Vector2 screenSize)
    {
        // With an idle pointer the layout and hit test are skipped, so the hovered element keeps
        // its state even if the tree changes beneath it.
        var pointerActive = input.MouseDown || input.MouseUp || input.MouseHeld || input.Wheel != 0 || input.MouseDelta != Vector2.Zero;
        if (pointerActive)
        {
            LayOut(screenSize);
            ProcessPointer(input);
        }

        if (FocusedField is { } field)
        {
            // A field hidden or disabled while focused is blurred, which raises its EndEdit, and
            // gets no input this frame.
            if (!field.ActiveInHierarchy || !field.Interactable)
            {
                Blur();
            }
            else
            {
                field.HandleInput(input);
                // Enter makes the field blur itself and raise EndEdit, so only the reference is
                // left to drop.
                if (!field.Focused)
                {
                    FocusedField = null;
                }
            }
        }
    }

    /// <summary>Clicks the element at <paramref name="path"/>; the reason when that cannot be done.</summary>
    public string? TryClick(string path)
    {
        // The element is found by path and not by hit-testing, so one covered by another can still
        // be clicked.
        var element = Find(path);
        if (element is null)
        {
            return "no element " + path;
        }

        if (!element.ActiveInHierarchy)
        {
            return "element " + path + " is not shown";
        }

        if (element is not UiSelectable selectable)
        {
            return "element " + path + " is not clickable";
        }

        if (!selectable.Interactable)
        {
            return "element " + path + " is not interactable";
        }

        Click(selectable);
        return null;
    }

    public void Focus(UiInputField field)
    {
        // Another field gets its EndEdit before the new one takes focus; focusing the same field
        // again raises nothing and only moves its caret to the end.
        if (FocusedField != field)
        {
            Blur();
        }

        FocusedField = field;
        field.Focus();
    }

    public void Blur()
    {
        FocusedField?.Blur();
        FocusedField = null;
    }

    private void Click(UiSelectable selectable)
    {
        if (selectable is UiInputField field)
        {
            Focus(field);
            return;
        }

        // Blurring first lets EndEdit handlers run before the click's own handlers, which then see
        // the finished edit.
        Blur();
        selectable.Activate();
    }

    private void ProcessPointer(InputState input)
    {
        var hit = HitTest(input.MousePosition);
        // A hit on a child, such as a caption that is a raycast target, counts for the nearest
        // selectable above it.
        var selectable = SelectableOf(hit);
        if (mHovered != selectable)
        {
            mHovered?.SetPointerState(SelectionState.Normal);
            mHovered = selectable;
            mHovered?.SetPointerState(SelectionState.Hovered);
        }

        if (input.Wheel != 0 && ScrollViewOf(hit) is { } wheelView)
        {
            // The sign is turned: a wheel value of 1 scrolls by -60.
            wheelView.ScrollBy(-input.Wheel * WHEEL_STEP);
            input.PointerOverUi = true;
        }

        if (input.MouseDown)
        {
            input.PointerOverUi |= hit is not null;
            // A disabled element is not remembered, so enabling it before the release does not
            // produce a click.
            mPressed = selectable is { Interactable: true } ? selectable : null;
            mPressed?.SetPointerState(SelectionState.Pressed);
            mDragged = ScrollViewOf(hit);
            // A press on a field leaves the focus alone; the click on release moves it through
            // Focus.
            if (selectable is not UiInputField)
            {
                Blur();
            }
        }
        else if (input.MouseHeld && mDragged is not null && input.MouseDelta.Y != 0)
        {
            // The delta is in pixels and the view scrolls in canvas units: 30 pixels at scale 1.5
            // are 20 units.
            mDragged.ScrollBy(input.MouseDelta.Y / ScaleFactor);
            input.PointerOverUi = true;
        }

        // Tested apart from MouseDown, so a press and release within one frame still click.
        if (input.MouseUp)
        {
            // Both fields are cleared before Click runs handlers, so these find no press in
            // progress.
            var pressed = mPressed;
            mPressed = null;
            mDragged = null;
            pressed?.SetPointerState(pressed == selectable ? SelectionState.Hovered : SelectionState.Normal);
            if (pressed is not null && pressed == selectable && pressed.Interactable && pressed.ActiveInHierarchy)
            {
                input.PointerOverUi = true;
                Click(pressed);
            }
        }
    }

    private static UiSelectable? SelectableOf(UiElement? element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e is UiSelectable selectable)
            {
                return selectable;
            }
        }

        return null;
    }

    private static UiScrollView? ScrollViewOf(UiElement? element)
    {
        for (var e = element; e is not null; e = e.Parent)
        {
            if (e is UiScrollView view)
            {
                return view;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks parents before children and siblings in order, so the last match, the one drawn on
    /// top, overwrites earlier ones. Testing ActiveSelf is enough because an inactive element ends
    /// the walk of its whole branch.
    /// </summary>
    private static void Visit(UiElement element, Vector2 point, ref UiElement? hit)
    {
        if (!element.ActiveSelf)
        {
            return;
        }

        if (element.RaycastTarget && element.Rect.Contains(point))
        {
            hit = element;
        }

        // Only a scroll view cuts off its children; those of other elements can be hit outside
        // their parent's rect.
        if (element is UiScrollView && !element.Rect.Contains(point))
        {
            return;
        }

        foreach (var child in element.Children)
        {
            Visit(child, point, ref hit);
        }
    }

    /// <summary>
    /// Lets a path start with or without the root: "Canvas/Menu/Play" and "Menu/Play" find the same
    /// element.
    /// </summary>
    private string StripRoot(string path) => path.StartsWith(Root.Name + "/", StringComparison.Ordinal) ? path[(Root.Name.Length + 1)..] : path;
}
