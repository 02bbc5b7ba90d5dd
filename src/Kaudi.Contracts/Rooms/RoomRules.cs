/*
 * Holds the limits on opponents and quick-match variants, and picks the upper opponent limit by
 * variant.
 */
namespace Kaudi.Contracts.Rooms;

/// <summary>How many opponents a room may hold.</summary>
public static class RoomRules
{
    public const int MIN_OPPONENTS = 1;
    public const int MAX_OPPONENTS = 3;
    public const int MAX_OPPONENTS_SIX_SEATS = 5;
    public const int SIX_SEAT_VARIANT = 5;
    public const int MIN_QUICK_GAME_VARIANT = 1;
    public const int MAX_QUICK_GAME_VARIANT = 5;

    /// <summary>
    /// Opponents exclude the player: variant 5 gives 5 for six seats, every other number gives 3,
    /// even one out of range.
    /// </summary>
    public static int MaxOpponents(int variant) => variant == SIX_SEAT_VARIANT ? MAX_OPPONENTS_SIX_SEATS : MAX_OPPONENTS;
}
