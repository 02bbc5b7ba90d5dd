namespace Kaudi.Engine.Ui;

/// <summary>Places the active children of an element; children keep their own size unless told.</summary>
public abstract class UiLayout
{
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public float Padding
    {
        set => PaddingLeft = PaddingRight = PaddingTop = PaddingBottom = value;
    }

    internal abstract void Arrange(UiElement element, UiRect rect);

    /// <summary>The size the content needs along the layout's direction, for scroll content.</summary>
    public abstract float PreferredLength(UiElement element);

    protected static IEnumerable<UiElement> Active(UiElement element) => element.Children.Where(c => c.ActiveSelf);
}
