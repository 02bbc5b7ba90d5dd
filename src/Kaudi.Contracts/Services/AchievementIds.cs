/*
 * Names achievements and leaderboards by constant strings, which are compiled into the assemblies
 * that use them; after a change, those must be rebuilt or they keep sending the old identifier.
 */
namespace Kaudi.Contracts.Services;

/// <summary>The thirteen achievements and the two leaderboards by their identifiers.</summary>
public static class AchievementIds
{
    /// <summary>
    /// The prefix is part of the identifier, so comparisons need the whole string, in this exact
    /// case.
    /// </summary>
    public const string FIRST_WIN = "achievement_first_win";
    public const string HOBBY = "achievement_hobby";
    public const string PROFESSIONAL = "achievement_professional";
    public const string MASTER = "achievement_master";
    public const string DONT_BE_ANGRY = "achievement_dont_be_angry";
    public const string HELLO_THERE = "achievement_hello_there";
    public const string CONNECTED = "achievement_connected";
    public const string PLAYER = "achievement_player";
    public const string FAN = "achievement_fan";
    public const string GROW = "achievement_grow";
    public const string BOARD = "achievement_board";
    public const string MY_PLACE = "achievement_my_place";
    public const string GET_OUT_OF_MY_WAY = "achievement_get_out_of_my_way";

    /// <summary>
    /// Leaderboards have their own prefix, which keeps their identifiers apart from those of
    /// achievements.
    /// </summary>
    public const string LEADERBOARD_ONLINE_GAME = "leaderboard_online_game";
    public const string LEADERBOARD_SINGLEPLAYER = "leaderboard_singleplayer";
}
