namespace Kaudi.Contracts.Services;

/// <summary>One achievement of the signed-in user; an unlockable one has one step.</summary>
public sealed record AchievementState(string Id, bool Incremental, int CurrentSteps, int TotalSteps, bool Unlocked);
