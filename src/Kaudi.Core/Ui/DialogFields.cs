using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The text fields and button rows the dialogs share.</summary>
internal static class DialogFields
{
    public static UiInputField Field(string name, string placeholder, int limit) => new(name)
    {
        Placeholder = placeholder,
        CharacterLimit = limit,
        FontSize = UiStyle.SMALL_SIZE + 4,
        TextColor = UiStyle.TextDark,
        Background = UiStyle.Field,
        CornerRadius = 12,
    };

    /// <summary>"Buttons" at the bottom of a card: "NegativeButton" on the left, "PositiveButton" on the right.</summary>
    public static UiElement Buttons(UiElement card, string negative, string positive)
    {
        var buttons = card.Add(new UiElement("Buttons"));
        buttons.Anchor(0.5f, 0).At(0, 40, 820, 120);
        buttons.Add(UiFactory.Button("NegativeButton", negative)).Anchor(0, 0.5f).At(0, 0, 390, 120);
        buttons.Add(UiFactory.Button("PositiveButton", positive, true)).Anchor(1, 0.5f).At(0, 0, 390, 120);
        return buttons;
    }
}
