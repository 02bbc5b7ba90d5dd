namespace Kaudi.Core.Services;

/// <summary>One achievement of the signed-in player: its steps so far out of its total, and whether it is unlocked.</summary>
public sealed record AchievementRecord(string Id, bool Incremental, int CurrentSteps, int TotalSteps, bool Unlocked);
