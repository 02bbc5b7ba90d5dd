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

    /// <summary>A dimmed panel over the whole canvas, shut, holding a "Dialog" card of <paramref name="height"/> with a "Title" and a "Hint" under it.</summary>
    public static (UiElement Panel, UiElement Card) TitledCard(string name, float height, string title, string hint)
    {
        var panel = new UiElement(name) { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        var card = panel.Add(UiFactory.Card("Dialog"));
        card.At(0, 0, 900, height);
        card.Add(UiFactory.Text("Title", title, UiStyle.HEADING_SIZE, true)).Anchor(0.5f, 1).At(0, -40, 820, 90);
        card.Add(UiFactory.Text("Hint", hint, UiStyle.SMALL_SIZE)).Anchor(0.5f, 1).At(0, -130, 820, 50);
        panel.SetActive(false);
        return (panel, card);
    }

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
