/*
 * Carries a user name and password together as one immutable value, compared by content.
 */
namespace Kaudi.Contracts.Accounts;

public sealed record Credentials(string UserName, string Password);
