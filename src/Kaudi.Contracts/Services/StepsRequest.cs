/*
 * Carries a number of steps as an int, the type AchievementState counts in.
 */
namespace Kaudi.Contracts.Services;

public sealed record StepsRequest(int Steps);
