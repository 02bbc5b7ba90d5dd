namespace Kaudi.Core.Services;

/// <summary>One row of a leaderboard; <c>IsMe</c> marks the signed-in player.</summary>
public sealed record LeaderboardRecord(int Rank, string UserName, long Score, bool IsMe);
