/*
 * Stacks active children in order, each at its own height, and measures that stack for scroll
 * content.
 */
namespace Kaudi.Engine.Ui;

/// <summary>Stacks children from the top down; with <see cref="StretchWidth"/> they take the full width.</summary>
public sealed class UiVerticalLayout : UiLayout
{
    public bool StretchWidth { get; set; } = true;

    internal override void Arrange(UiElement element, UiRect rect)
    {
        var top = rect.yMax - PaddingTop;
        foreach (var child in Active(element))
        {
            var width = StretchWidth ? rect.width - PaddingLeft - PaddingRight : child.SizeDelta.X;
            var height = child.SizeDelta.Y;
            var x = StretchWidth ? rect.x + PaddingLeft : rect.center.X - (width / 2);
            // A rect starts at its bottom edge: top 100, height 30, spacing 5 gives y 70, next top
            // 65.
            child.SetRect(new UiRect(x, top - height, width, height));
            top -= height + Spacing;
        }
    }

    public override float PreferredLength(UiElement element)
    {
        var children = Active(element).ToList();
        // Spacing counts only between children; Max keeps an empty list from subtracting one.
        return PaddingTop + PaddingBottom + children.Sum(c => c.SizeDelta.Y) + (Spacing * Math.Max(0, children.Count - 1));
    }
}
