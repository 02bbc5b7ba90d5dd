using System.Numerics;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The seat cards of the set-up screens at the size their place allows: as wide as the room gives,
/// and, where the cards stand three above one another in a low window, shorter with smaller type.
/// </summary>
public static class SeatCard
{
    public const float WIDTH = 300;
    public const float FOLDED_HEIGHT = 96;

    /// <summary>The least share of its size a card shrinks to.</summary>
    private const float MIN_SHARE = 0.45f;

    private const float GAP = 16;

    /// <summary>Cards keep their width unless three to a row in a tall window need less.</summary>
    public static float Width(float canvasWidth, int seats, bool landscape) =>
        landscape || seats < 6 ? WIDTH : MathF.Min(WIDTH, (canvasWidth / 3) - GAP);

    /// <summary>The share of <paramref name="height"/> a card keeps so that <paramref name="count"/> fit one above another in <paramref name="room"/>.</summary>
    public static float Share(float room, int count, float height) => Math.Clamp(((room / count) - GAP) / height, MIN_SHARE, 1);

    /// <summary>Lays out a card's switches, name field, colour button and ready mark for its width and share.</summary>
    public static void Fit(UiElement seat, float width, float share)
    {
        var k = share;
        seat.SizeDelta = new Vector2(width, seat.SizeDelta.Y);
        if (seat.Find("PlayToggle") is UiToggle play)
        {
            play.Anchor(0, 1).At(20 * k, -16 * k, width - (40 * k), 64 * k);
            ScaleToggle(play, k);
        }

        if (seat.Find("AIToggle") is UiToggle ai)
        {
            ai.Anchor(0, 0).At(20 * k, 16 * k, width - (40 * k), 64 * k);
            ScaleToggle(ai, k);
        }

        if (seat.Find("NameInputField") is UiInputField name)
        {
            name.Anchor(0, 1).At(20 * k, -90 * k, width - (120 * k), 70 * k);
            name.FontSize = (UiStyle.SMALL_SIZE + 2) * k;
        }

        seat.Find("Color")?.Anchor(1, 1).At(-20 * k, -90 * k, 70 * k, 70 * k);
        if (seat.Find("ReadyText") is UiText ready)
        {
            ready.Anchor(0, 0).At(20 * k, 16 * k, width - (40 * k), 60 * k);
            ready.FontSize = (UiStyle.SMALL_SIZE + 2) * k;
        }
    }

    private static void ScaleToggle(UiToggle toggle, float k)
    {
        toggle.Get<UiElement>("Background").At(0, 0, 64 * k, 64 * k);
        var label = toggle.Get<UiText>("Label");
        UiFactory.Inset(label, 84 * k, 0, 0, 0);
        label.FontSize = UiStyle.BODY_SIZE * k;
    }
}
