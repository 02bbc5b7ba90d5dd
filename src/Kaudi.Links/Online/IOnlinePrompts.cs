using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Rooms;

namespace Kaudi.Links.Online;

/// <summary>
/// What the online service asks of the player: the user name and password of an interactive sign-in,
/// the friends to invite, the invitation to accept from the inbox. Each answer may come later, on any
/// thread; null means the player gave up.
/// </summary>
public interface IOnlinePrompts
{
    void AskCredentials(Action<Credentials?> answer);

    void AskInvitees(int minOpponents, int maxOpponents, Action<string[]?> answer);

    void ChooseInvitation(IReadOnlyList<Invitation> invitations, Action<string?> answer);
}
