using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Engine.Ui;

/// <summary>
/// A node of the UI tree, laid out like a rect transform: anchors as fractions of the parent's rect,
/// a pivot, an anchored position and a size delta, all in canvas units with y upwards.
/// </summary>
public class UiElement
{
    private readonly List<UiElement> mChildren = [];

    public UiElement(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public UiElement? Parent { get; private set; }

    public IReadOnlyList<UiElement> Children => mChildren;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The widest the element gets from its anchors and size delta; a layout of its parent places it without this bound.</summary>
    public float MaxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>Fill colour of the element's background; clear draws nothing.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Rounded corners of the background, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether pointer input stops at this element.</summary>
    public bool RaycastTarget { get; set; }

    public UiLayout? Layout { get; set; }

    /// <summary>Set by the layout pass: where the element is on the canvas.</summary>
    public UiRect Rect { get; internal set; }

    public void SetActive(bool active) => ActiveSelf = active;

    public T Add<T>(T child) where T : UiElement
    {
        child.Parent?.mChildren.Remove(child);
        child.Parent = this;
        mChildren.Add(child);
        return child;
    }

    public void Remove(UiElement child)
    {
        if (mChildren.Remove(child))
        {
            child.Parent = null;
        }
    }

    public void ClearChildren()
    {
        foreach (var child in mChildren)
        {
            child.Parent = null;
        }

        mChildren.Clear();
    }

    /// <summary>Draws this element after its siblings, so it is on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } parent)
        {
            parent.mChildren.Remove(this);
            parent.mChildren.Add(this);
        }
    }

    public UiElement? Find(string path)
    {
        var element = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            element = element.FindChild(slash < 0 ? rest : rest[..slash]);
            if (element is null || slash < 0)
            {
                return element;
            }

            rest = rest[(slash + 1)..];
        }
    }

    public T Get<T>(string path) where T : UiElement =>
        Find(path) as T ?? throw new InvalidOperationException($"no {typeof(T).Name} at {Name}/{path}");

    public UiElement? FindChild(string name) => FindChild(name.AsSpan());

    private UiElement? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in mChildren)
        {
            if (name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    public string PathFromRoot => Parent is null ? Name : Parent.PathFromRoot + "/" + Name;

    /// <summary>Stretches the element over its whole parent.</summary>
    public UiElement Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent (0..1 each) with the same pivot.</summary>
    public UiElement Anchor(float x, float y)
    {
        AnchorMin = new Vector2(x, y);
        AnchorMax = new Vector2(x, y);
        Pivot = new Vector2(x, y);
        return this;
    }

    public UiElement At(float x, float y, float width, float height)
    {
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    internal void LayOut(UiRect parent)
    {
        var anchorMinX = parent.x + (AnchorMin.X * parent.width);
        var anchorMinY = parent.y + (AnchorMin.Y * parent.height);
        var anchorWidth = (AnchorMax.X - AnchorMin.X) * parent.width;
        var anchorHeight = (AnchorMax.Y - AnchorMin.Y) * parent.height;
        var width = Math.Min(anchorWidth + SizeDelta.X, MaxWidth);
        var height = anchorHeight + SizeDelta.Y;
        var pivotX = anchorMinX + (anchorWidth * Pivot.X) + AnchoredPosition.X;
        var pivotY = anchorMinY + (anchorHeight * Pivot.Y) + AnchoredPosition.Y;
        SetRect(new UiRect(pivotX - (Pivot.X * width), pivotY - (Pivot.Y * height), width, height));
    }

    internal void SetRect(UiRect rect)
    {
        Rect = rect;
        var inner = ContentRect();
        if (Layout is not null)
        {
            Layout.Arrange(this, inner);
        }
        else
        {
            foreach (var child in mChildren)
            {
                if (child.ActiveSelf)
                {
                    child.LayOut(inner);
                }
            }
        }
    }

    /// <summary>The rect the children are laid out in; a scroll view shifts it.</summary>
    protected virtual UiRect ContentRect() => Rect;

    public override string ToString() => PathFromRoot;
}
