namespace Kaudi.Server.Achievements;

/// <summary>An achievement: incremental ones complete after <see cref="TotalSteps"/>, unlockable ones have one step.</summary>
public sealed record AchievementDefinition(string Id, bool Incremental, int TotalSteps);
