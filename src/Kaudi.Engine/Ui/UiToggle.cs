namespace Kaudi.Engine.Ui;

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public sealed class UiToggle : UiSelectable
{
    private UiToggleGroup? mGroup;

    public UiToggle(string name)
        : base(name)
    {
    }

    public event Action<bool>? ValueChanged;

    public bool IsOn { get; private set; }

    public UiToggleGroup? Group
    {
        get => mGroup;
        set
        {
            mGroup?.Unregister(this);
            mGroup = value;
            mGroup?.Register(this);
        }
    }

    /// <summary>Sets the value and tells the listeners when it changed.</summary>
    public void SetIsOn(bool on)
    {
        if (IsOn == on)
        {
            return;
        }

        IsOn = on;
        if (on)
        {
            mGroup?.TurnOthersOff(this);
        }

        ValueChanged?.Invoke(on);
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        IsOn = on;
        if (on)
        {
            foreach (var other in mGroup?.Toggles ?? [])
            {
                if (other != this)
                {
                    other.IsOn = false;
                }
            }
        }
    }

    internal override void Activate()
    {
        if (IsOn && mGroup is { AllowSwitchOff: false })
        {
            return;
        }

        SetIsOn(!IsOn);
    }
}
