namespace Kaudi.Engine.Ui;

/// <summary>Places children side by side from the left, centred vertically.</summary>
public sealed class UiHorizontalLayout : UiLayout
{
    public bool StretchHeight { get; set; }

    /// <summary>Centre the row of children in the rect instead of starting at the left.</summary>
    public bool Centered { get; set; } = true;

    internal override void Arrange(UiElement element, UiRect rect)
    {
        var children = Active(element).ToList();
        var total = children.Sum(c => c.SizeDelta.X) + (Spacing * Math.Max(0, children.Count - 1));
        var left = Centered ? rect.center.X - (total / 2) : rect.x + PaddingLeft;
        foreach (var child in children)
        {
            var height = StretchHeight ? rect.height - PaddingTop - PaddingBottom : child.SizeDelta.Y;
            child.SetRect(new UiRect(left, rect.center.Y - (height / 2), child.SizeDelta.X, height));
            left += child.SizeDelta.X + Spacing;
        }
    }

    public override float PreferredLength(UiElement element)
    {
        var children = Active(element).ToList();
        return PaddingLeft + PaddingRight + children.Sum(c => c.SizeDelta.X) + (Spacing * Math.Max(0, children.Count - 1));
    }
}
