using System.Globalization;

namespace Kaudi.Core.Game;

/// <summary>
/// What a new game is: the variant (the custom game takes its options from the stored settings) and
/// the seats taking part; every other seat of the board stays empty. The seed is the app's random
/// source, chosen when the app is built.
/// </summary>
public sealed record GameDescription(int Variant, IReadOnlyList<SeatDescription> Seats)
{
    /// <summary>A board kind in place of the variant's (a saved game keeps the board it was played on); null: the variant's.</summary>
    public int? BoardType { get; init; }

    /// <summary>A camera view in place of the stored setting; null keeps the setting.</summary>
    public GameController.CameraView? View { get; init; }

    /// <summary>Seats 1 to <paramref name="count"/> of a board, each named by <paramref name="name"/> from its number.</summary>
    public static IReadOnlyList<SeatDescription> NumberedSeats(int count, bool computers, Func<string, string> name) =>
        [.. Enumerable.Range(1, count).Select(id => new SeatDescription(id, computers, name(id.ToString(CultureInfo.InvariantCulture))))];
}
