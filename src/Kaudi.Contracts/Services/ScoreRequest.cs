/*
 * Carries one score as a long, the type LeaderboardEntry uses for its score.
 */
namespace Kaudi.Contracts.Services;

public sealed record ScoreRequest(long Score);
