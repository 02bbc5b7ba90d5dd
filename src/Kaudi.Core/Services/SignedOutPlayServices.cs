namespace Kaudi.Core.Services;

/// <summary>Play services while nobody is signed in: every call does nothing.</summary>
public sealed class SignedOutPlayServices : IPlayServices
{
    public void IncrementAchievement(string achievement, int steps)
    {
    }

    public void UnlockAchievement(string achievement)
    {
    }

    public void IncrementLeaderboardScore(string leaderboard, int points)
    {
    }
}
