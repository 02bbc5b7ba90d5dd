using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Rooms;

namespace Kaudi.Links.Online;

/// <summary>The answers of a player who is not there: one account, a fixed list of friends to invite, the newest invitation.</summary>
public sealed class AccountPrompts(Credentials credentials, IReadOnlyList<string>? invitees = null) : IOnlinePrompts
{
    public void AskCredentials(Action<Credentials?> answer) => answer(credentials);

    public void AskInvitees(int minOpponents, int maxOpponents, Action<string[]?> answer) => answer(invitees?.ToArray());

    public void ChooseInvitation(IReadOnlyList<Invitation> invitations, Action<string?> answer) =>
        answer(invitations.Count > 0 ? invitations[0].InvitationId : null);
}
