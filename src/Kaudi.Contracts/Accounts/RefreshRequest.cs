/*
 * Carries a refresh token alone, such as the one a TokenPair holds.
 */
namespace Kaudi.Contracts.Accounts;

public sealed record RefreshRequest(string RefreshToken);
