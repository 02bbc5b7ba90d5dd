namespace Kaudi.Core.Services;

/// <summary>Achievements and leaderboards of the online service.</summary>
public interface IPlayServices
{
    void IncrementAchievement(string achievement, int steps);

    void UnlockAchievement(string achievement);

    void IncrementLeaderboardScore(string leaderboard, int points);
}
