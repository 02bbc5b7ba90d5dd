namespace Kaudi.Contracts.Services;

/// <summary>One row of a leaderboard; rank 1 is the highest score.</summary>
public sealed record LeaderboardEntry(int Rank, string UserName, long Score, bool IsMe);
