using Kaudi.Contracts.Services;
using Kaudi.Server.Storage;

namespace Kaudi.Server.Achievements;

/// <summary>
/// The achievements and leaderboards the service keeps, and the most a single report may add: a game
/// gives at most 3 steps to one achievement at a time (a win) and at most 3 points to a leaderboard.
/// </summary>
public static class AchievementCatalogue
{
    public const int MAX_STEPS_PER_REPORT = 3;
    public const long MAX_POINTS_PER_REPORT = 3;

    public static readonly IReadOnlyList<AchievementDefinition> ACHIEVEMENTS =
    [
        new(AchievementIds.FIRST_WIN, false, 1),
        new(AchievementIds.HOBBY, true, 10),
        new(AchievementIds.PROFESSIONAL, true, 50),
        new(AchievementIds.MASTER, true, 200),
        new(AchievementIds.DONT_BE_ANGRY, false, 1),
        new(AchievementIds.HELLO_THERE, true, 1),
        new(AchievementIds.CONNECTED, true, 25),
        new(AchievementIds.PLAYER, true, 10),
        new(AchievementIds.FAN, true, 100),
        new(AchievementIds.GROW, true, 100),
        new(AchievementIds.BOARD, true, 100),
        new(AchievementIds.MY_PLACE, true, 10),
        new(AchievementIds.GET_OUT_OF_MY_WAY, true, 100),
    ];

    public static readonly IReadOnlyList<string> LEADERBOARDS =
        [AchievementIds.LEADERBOARD_ONLINE_GAME, AchievementIds.LEADERBOARD_SINGLEPLAYER];

    public static AchievementDefinition? Find(string id) => ACHIEVEMENTS.FirstOrDefault(a => a.Id == id);

    /// <summary>Every achievement and score of a new account starts at zero, so updates are single statements.</summary>
    public static void AddStartingRows(KaudiDbContext db, string userId)
    {
        foreach (var achievement in ACHIEVEMENTS)
        {
            db.Achievements.Add(new AchievementProgress { UserId = userId, AchievementId = achievement.Id });
        }

        foreach (var leaderboard in LEADERBOARDS)
        {
            db.Scores.Add(new LeaderboardScore { UserId = userId, LeaderboardId = leaderboard });
        }
    }
}
