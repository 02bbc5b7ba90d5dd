/*
 * Keeps the service's paths as compile-time constants, so an assembly built against them holds its
 * own copy and needs rebuilding when one changes.
 */
namespace Kaudi.Contracts;

/// <summary>The service's paths, relative to its base address.</summary>
public static class ServicePaths
{
    /// <summary>
    /// The leading slash makes Uri resolve a path from the host's root, dropping any path in the
    /// base address.
    /// </summary>
    public const string ROOM_HUB = "/hub/rooms";
    public const string HEALTH = "/health";
    /// <summary>
    /// Lies beneath HEALTH, so a prefix match on that path also catches this one.
    /// </summary>
    public const string STATUS = "/health/status";
    public const string REGISTER = "/account/register";
    public const string SIGN_IN = "/account/signin";
    public const string REFRESH = "/account/refresh";
    public const string SIGN_OUT = "/account/signout";
    public const string FRIENDS = "/account/friends";
    public const string ACHIEVEMENTS = "/achievements";
    public const string LEADERBOARDS = "/leaderboards";
    public const string ERROR_REPORT = "/app/error";
    public const string FEEDBACK = "/app/feedback";
    public const string ANALYTICS = "/analytics/batch";
    public const string HOUSE_ADS = "/ads/house";
}
