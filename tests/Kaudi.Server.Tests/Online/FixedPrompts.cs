/*
 * Answers each sign-in, invitee or invitation prompt at once, inside the asking call, with values
 * fixed at construction.
 */
using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Rooms;
using Kaudi.Links.Online;

namespace Kaudi.Server.Tests.Online;

/// <summary>A player who always answers the same way.</summary>
public sealed class FixedPrompts(Credentials credentials, string[]? invitees = null) : IOnlinePrompts
{
    public void AskCredentials(Action<Credentials?> answer) => answer(credentials);

    public void AskInvitees(int minOpponents, int maxOpponents, Action<string[]?> answer) => answer(invitees);

    /// <summary>
    /// Picks the first invitation, or answers null when the list is empty.
    /// </summary>
    public void ChooseInvitation(IReadOnlyList<Invitation> invitations, Action<string?> answer) =>
        answer(invitations.FirstOrDefault()?.InvitationId);
}
