/*
 * Holds one user's single score on one leaderboard, keyed by both ids.
 */
namespace Kaudi.Server.Storage;

public sealed class LeaderboardScore
{
    public string UserId { get; set; } = "";

    public string LeaderboardId { get; set; } = "";

    public long Score { get; set; }
}
