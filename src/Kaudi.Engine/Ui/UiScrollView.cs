namespace Kaudi.Engine.Ui;

/// <summary>
/// A vertically scrolling view: its children are laid out by its layout over the content length and
/// shifted by <see cref="ScrollOffset"/>; the renderer clips them to the view.
/// </summary>
public sealed class UiScrollView : UiElement
{
    public UiScrollView(string name)
        : base(name)
    {
        RaycastTarget = true;
        Layout = new UiVerticalLayout();
    }

    /// <summary>How far the content is scrolled down, in canvas units.</summary>
    public float ScrollOffset { get; private set; }

    public float ContentLength => Layout?.PreferredLength(this) ?? Rect.height;

    public float MaxOffset => Math.Max(0, ContentLength - Rect.height);

    public void ScrollBy(float delta) => ScrollOffset = Math.Clamp(ScrollOffset + delta, 0, MaxOffset);

    public void ScrollTo(float offset) => ScrollOffset = Math.Clamp(offset, 0, MaxOffset);

    protected override UiRect ContentRect()
    {
        var length = Math.Max(Rect.height, ContentLength);
        return new UiRect(Rect.x, Rect.yMax - length + ScrollOffset, Rect.width, length);
    }
}
