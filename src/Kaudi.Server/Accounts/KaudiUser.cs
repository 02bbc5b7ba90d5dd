using Microsoft.AspNetCore.Identity;

namespace Kaudi.Server.Accounts;

/// <summary>A player's account; the user name is the name other players see and invite.</summary>
public sealed class KaudiUser : IdentityUser
{
}
