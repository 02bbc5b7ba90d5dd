/*
 * Holds one user's steps and unlocked flag for one achievement, keyed by both ids.
 */
namespace Kaudi.Server.Storage;

public sealed class AchievementProgress
{
    public string UserId { get; set; } = "";

    public string AchievementId { get; set; } = "";

    public int CurrentSteps { get; set; }

    public bool Unlocked { get; set; }
}
