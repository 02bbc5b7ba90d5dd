/*
 * Holds the toggles that joined through UiToggle.Group, in joining order, and switches the others
 * off when one turns on.
 */
namespace Kaudi.Engine.Ui;

/// <summary>Toggles of which at most one is on.</summary>
public sealed class UiToggleGroup
{
    private readonly List<UiToggle> mToggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => mToggles;

    internal void Register(UiToggle toggle) => mToggles.Add(toggle);

    internal void Unregister(UiToggle toggle) => mToggles.Remove(toggle);

    internal void TurnOthersOff(UiToggle on)
    {
        foreach (var toggle in mToggles)
        {
            if (toggle != on && toggle.IsOn)
            {
                // SetIsOn(false) does not come back into this method; these listeners hear before
                // those of the toggle turned on.
                toggle.SetIsOn(false);
            }
        }
    }

    public UiToggle? ActiveToggle => mToggles.FirstOrDefault(t => t.IsOn);
}
