/*
 * Fetches achievements and leaderboard rows through the shared ServiceHttp and reshapes the
 * answers into the records the game shows. Its callbacks arrive on the frame loop; a null answer
 * stays null, so a failed load can be told from an empty list.
 */
using System.Globalization;
using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Kaudi.Core.Services;

namespace Kaudi.Links.Online;

/// <summary>Loads the signed-in player's achievements and the leaderboards for the records screen.</summary>
internal sealed class OnlineRecordsClient(ServiceHttp http) : IOnlineRecords
{
    public const int LEADERBOARD_ROWS = 13;

    public void LoadAchievements(Action<IReadOnlyList<AchievementRecord>?> done) =>
        http.Get<AchievementState[]>(ServicePaths.ACHIEVEMENTS, states =>
            done(states?.Select(s => new AchievementRecord(s.Id, s.Incremental, s.CurrentSteps, s.TotalSteps, s.Unlocked)).ToList()));

    public void LoadLeaderboard(string leaderboard, bool friends, Action<IReadOnlyList<LeaderboardRecord>?> done)
    {
        var query = string.Create(CultureInfo.InvariantCulture, $"?collection={(friends ? "friends" : "public")}&maxResults={LEADERBOARD_ROWS}");
        // Escaping keeps a slash or question mark in the name inside one path segment.
        http.Get<LeaderboardEntry[]>(ServicePaths.LEADERBOARDS + "/" + Uri.EscapeDataString(leaderboard) + query, entries =>
            done(entries?.Select(e => new LeaderboardRecord(e.Rank, e.UserName, e.Score, e.IsMe)).ToList()));
    }
}
