using System.Numerics;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>Builds the elements the screens are made of, in the look of <see cref="UiStyle"/>.</summary>
public static class UiFactory
{
    public const string CHECKMARK_SPRITE = "check";

    /// <summary>A full-screen panel on the screen colour that keeps clicks from reaching the board.</summary>
    public static UiElement Screen(string name)
    {
        var panel = new UiElement(name) { Background = UiStyle.Screen, RaycastTarget = true };
        panel.Stretch();
        return panel;
    }

    /// <summary>A full-screen panel without a background, over the board.</summary>
    public static UiElement Overlay(string name)
    {
        var panel = new UiElement(name);
        panel.Stretch();
        return panel;
    }

    public static UiElement Card(string name)
    {
        return new UiElement(name) { Background = UiStyle.Card, CornerRadius = UiStyle.CORNER, RaycastTarget = true };
    }

    public static UiText Text(string name, string text, float size, bool bold = false)
    {
        return new UiText(name, text) { FontSize = size, Bold = bold, Color = UiStyle.Text };
    }

    public static UiButton Button(string name, string label, bool primary = false, float fontSize = UiStyle.BUTTON_SIZE)
    {
        var button = new UiButton(name)
        {
            Background = primary ? UiStyle.Primary : UiStyle.Secondary,
            CornerRadius = UiStyle.CORNER,
        };
        var text = button.Add(Text("Text", label, fontSize, primary));
        text.Color = primary ? UiStyle.TextDark : UiStyle.Text;
        text.Stretch();
        return button;
    }

    /// <summary>The back button of a screen, in the top left corner; it runs the back rule.</summary>
    public static UiButton BackButton(UiElement panel, Action back)
    {
        var button = panel.Add(Button("BackButton", "वापस"));
        button.Anchor(0, 1).At(30, -30, 170, 100);
        button.Click += back;
        return button;
    }

    /// <summary>Room a header leaves at each side of the top row for a corner button such as back.</summary>
    public const float HEADER_SIDE_ROOM = 230;

    public const float HEADER_WIDTH = 520;

    /// <summary>A header text at the top centre of a screen, clear of the corner buttons however narrow the canvas.</summary>
    public static UiText Header(UiElement parent, string name, string text)
    {
        var header = parent.Add(Text(name, text, UiStyle.HEADING_SIZE, true));
        PlaceHeader(header, HEADER_SIDE_ROOM, HEADER_SIDE_ROOM);
        return header;
    }

    /// <summary>Centres a header between the room kept free at the left and right of the top row.</summary>
    public static void PlaceHeader(UiText header, float leftRoom, float rightRoom) =>
        PlaceInTopRow(header, leftRoom, rightRoom, -80, 100, HEADER_WIDTH);

    /// <summary>
    /// Centres an element <paramref name="y"/> below the top edge between the room kept free at the
    /// left and right, at most <paramref name="maxWidth"/> wide.
    /// </summary>
    public static void PlaceInTopRow(UiElement element, float leftRoom, float rightRoom, float y, float height, float maxWidth)
    {
        element.AnchorMin = new Vector2(0, 1);
        element.AnchorMax = Vector2.One;
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.MaxWidth = maxWidth;
        element.SizeDelta = new Vector2(-(leftRoom + rightRoom), height);
        element.AnchoredPosition = new Vector2((leftRoom - rightRoom) / 2, y);
    }

    /// <summary>A switch with a box, a check mark ("Background/Checkmark") and a label.</summary>
    public static UiToggle Toggle(string name, string label, float width, float height = 90)
    {
        var toggle = new UiToggle(name) { SizeDelta = new Vector2(width, height) };
        var box = toggle.Add(new UiElement("Background") { Background = UiStyle.Field, CornerRadius = 12 });
        box.Anchor(0, 0.5f).At(0, 0, 64, 64);
        var check = box.Add(new UiImage("Checkmark", CHECKMARK_SPRITE) { Color = Color.Black });
        Inset(check, 8, 8, 8, 8);
        check.SetActive(false);
        var text = toggle.Add(Text("Label", label, UiStyle.BODY_SIZE));
        text.Alignment = TextAlignment.Left;
        Inset(text, 84, 0, 0, 0);
        toggle.ValueChanged += on => check.SetActive(on);
        return toggle;
    }

    public static UiImage Checkmark(UiToggle toggle) => toggle.Get<UiImage>("Background/Checkmark");

    /// <summary>Sets a switch without running its handlers; the others of its group follow.</summary>
    public static void SetToggle(UiToggle toggle, bool on)
    {
        toggle.SetIsOnWithoutNotify(on);
        foreach (var member in toggle.Group?.Toggles ?? [toggle])
        {
            Checkmark(member).SetActive(member.IsOn);
        }
    }

    /// <summary>Locks a switch (not interactable, grey check mark) or frees it (black check mark).</summary>
    public static void SetLocked(UiToggle toggle, bool locked)
    {
        toggle.Interactable = !locked;
        Checkmark(toggle).Color = locked ? UiStyle.LockedCheck : Color.Black;
    }

    /// <summary>A confirmation dialog: a dimmed panel whose first child holds the text and "Buttons".</summary>
    public static UiElement Dialog(string name, string message, string negative, string positive, string positiveName = "PositiveButton")
    {
        var panel = new UiElement(name) { Background = UiStyle.Dim, RaycastTarget = true };
        panel.Stretch();
        var card = panel.Add(Card("Dialog"));
        card.At(0, 0, 900, 440);
        var text = card.Add(Text("Text", message, UiStyle.BODY_SIZE));
        text.Anchor(0.5f, 1).At(0, -40, 820, 220);
        var buttons = card.Add(new UiElement("Buttons"));
        buttons.Anchor(0.5f, 0).At(0, 40, 820, 120);
        buttons.Add(Button("NegativeButton", negative)).Anchor(0, 0.5f).At(0, 0, 380, 120);
        buttons.Add(Button(positiveName, positive, true)).Anchor(1, 0.5f).At(0, 0, 380, 120);
        FitToCanvasWidth(card);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Room a card keeps free at each side of a narrow canvas.</summary>
    public const float CARD_MARGIN = 20;

    private const float ROW_GAP = 20;

    /// <summary>
    /// Lets a card laid out at a fixed width around the canvas centre narrow with the canvas: it keeps
    /// <see cref="CARD_MARGIN"/> free at each side, its centred children that span most of it keep
    /// their side margins, and a two-button row ("Buttons") splits into halves.
    /// </summary>
    public static T FitToCanvasWidth<T>(T card) where T : UiElement
    {
        var width = card.SizeDelta.X;
        card.AnchorMin = new Vector2(0, card.AnchorMin.Y);
        card.AnchorMax = new Vector2(1, card.AnchorMax.Y);
        card.SizeDelta = new Vector2(-2 * CARD_MARGIN, card.SizeDelta.Y);
        card.MaxWidth = width;
        foreach (var child in card.Children)
        {
            Narrow(child, width);
        }

        return card;
    }

    /// <summary>A centred child spanning most of a card of <paramref name="width"/> keeps its side margins as the card narrows.</summary>
    public static void Narrow(UiElement child, float width)
    {
        var centred = child.AnchorMin.X == 0.5f && child.AnchorMax.X == 0.5f && child.Pivot.X == 0.5f;
        if (!centred || child.SizeDelta.X < width / 2)
        {
            return;
        }

        var own = child.SizeDelta.X;
        child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
        child.AnchorMax = new Vector2(1, child.AnchorMax.Y);
        child.SizeDelta = new Vector2(own - width, child.SizeDelta.Y);
        if (child.Name == "Buttons")
        {
            foreach (var button in child.Children)
            {
                Halve(button);
            }
        }
    }

    /// <summary>A button at the left or right end of a row takes at most that half of it.</summary>
    private static void Halve(UiElement button)
    {
        var side = button.AnchorMin.X;
        if (side is not (0 or 1) || button.AnchorMax.X != side)
        {
            return;
        }

        button.MaxWidth = button.SizeDelta.X;
        button.AnchorMin = new Vector2(side == 0 ? 0 : 0.5f, button.AnchorMin.Y);
        button.AnchorMax = new Vector2(side == 0 ? 0.5f : 1, button.AnchorMax.Y);
        button.Pivot = new Vector2(side, button.Pivot.Y);
        button.SizeDelta = new Vector2(-ROW_GAP / 2, button.SizeDelta.Y);
    }

    /// <summary>Stretches an element over its parent, leaving the given margins free.</summary>
    public static T Inset<T>(T element, float left, float right, float bottom, float top) where T : UiElement
    {
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.One;
        element.Pivot = new Vector2(0.5f, 0.5f);
        element.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        element.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return element;
    }

    /// <summary>A vertical scroll view "ScrollView" whose first child "Viewport" holds "Content".</summary>
    public static UiElement ScrollContent(UiScrollView view, float length)
    {
        var viewport = view.Add(new UiElement("Viewport") { SizeDelta = new Vector2(0, length) });
        var content = viewport.Add(new UiElement("Content"));
        content.Stretch();
        return content;
    }
}
