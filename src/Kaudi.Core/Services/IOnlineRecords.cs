namespace Kaudi.Core.Services;

/// <summary>The signed-in player's achievements and the leaderboards, as the online service keeps them. Answers come on the frame loop; null when they could not be loaded.</summary>
public interface IOnlineRecords
{
    void LoadAchievements(Action<IReadOnlyList<AchievementRecord>?> done);

    /// <summary>The player's friends around the player, or the public top scores.</summary>
    void LoadLeaderboard(string leaderboard, bool friends, Action<IReadOnlyList<LeaderboardRecord>?> done);
}
