namespace Kaudi.Core.Game.Boards;

/// <summary>Heights and spacings the boards share.</summary>
internal static class BoardScale
{
    /// <summary>
    /// Portrait camera size on a 9:16 screen; the camera set-up recomputes it from the screen, and
    /// the view is then 96 units wide whatever the screen.
    /// </summary>
    public const float PORTRAIT_SIZE = 85.3f;

    /// <summary>The same for the Ludo board, whose portrait view is about 81.5 units wide.</summary>
    public const float LUDO_PORTRAIT_SIZE = 72.5f;

    /// <summary>Height of resting dice, just above the surface so that they do not sink into it.</summary>
    public const float DICE_REST_Z = -1.5f;

    /// <summary>Height of a seat's firework above the board.</summary>
    public const float FIREWORK_Z = -10;

    /// <summary>Spacing of the four finish places in a common finish, as far apart as the members of a group.</summary>
    public const float FINISH_SPACING = 2.34f;
}
