using Kaudi.Engine.Scene;

namespace Kaudi.Engine.Ui;

public enum SelectionState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>An element the pointer can work: button, toggle, input field.</summary>
public abstract class UiSelectable : UiElement
{
    protected UiSelectable(string name)
        : base(name)
    {
        RaycastTarget = true;
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The tint multiplied into the normal look (the game sets it to mark choices).</summary>
    public Color Tint { get; set; } = Color.White;

    public SelectionState State => !Interactable ? SelectionState.Disabled : mState;

    /// <summary>Set when keyboard navigation points at the element.</summary>
    public bool Highlighted { get; set; }

    private SelectionState mState;

    internal void SetPointerState(SelectionState state) => mState = state;

    /// <summary>What a completed click does.</summary>
    internal abstract void Activate();
}
