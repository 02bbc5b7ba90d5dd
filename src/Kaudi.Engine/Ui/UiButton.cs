namespace Kaudi.Engine.Ui;

public sealed class UiButton : UiSelectable
{
    public UiButton(string name)
        : base(name)
    {
    }

    public event Action? Click;

    internal override void Activate() => Click?.Invoke();

    /// <summary>Clicks the button as the pointer would; false when it is hidden or not interactable.</summary>
    public bool Press()
    {
        if (!ActiveInHierarchy || !Interactable)
        {
            return false;
        }

        Activate();
        return true;
    }
}
