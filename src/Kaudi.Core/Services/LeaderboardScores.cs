using Kaudi.Engine.Storage;

namespace Kaudi.Core.Services;

/// <summary>
/// The last score posted to each leaderboard, kept on this computer for each account, so a score
/// that could not be loaded is added to this account's own last score and never to another's.
/// </summary>
public sealed class LeaderboardScores(PrefsStore prefs)
{
    public const string ONLINE_GAME_LEADERBOARD_SCORE = "online_game_leaderboard_score";
    public const string SINGLEPLAYER_LEADERBOARD_SCORE = "singleplayer_leaderboard_score";
    public const string LEADERBOARD_ONLINE_GAME = "leaderboard_online_game";

    /// <summary>The stored key of a leaderboard's last score for an account.</summary>
    public static string Key(string leaderboard, string account) =>
        (leaderboard == LEADERBOARD_ONLINE_GAME ? ONLINE_GAME_LEADERBOARD_SCORE : SINGLEPLAYER_LEADERBOARD_SCORE) + "@" + account;

    public int Last(string leaderboard, string account) => Math.Max(0, prefs.Load(Key(leaderboard, account), 0));

    public void Keep(string leaderboard, string account, long score) => prefs.Save(Key(leaderboard, account), (int)Math.Clamp(score, 0, int.MaxValue));
}
