using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Rooms;
using Kaudi.Core;
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Links.Online;

/// <summary>Asks the player in the window: the sign-in dialog, the friends to invite, the inbox. Each dialog opens on the app's frame loop.</summary>
public sealed class ScreenPrompts(KaudiApp app) : IOnlinePrompts
{
    public void AskCredentials(Action<Credentials?> answer) => app.Post(() =>
        app.OnlineSignInUI.Ask((name, password) => answer(new Credentials(name, password)), () => answer(null)));

    public void AskInvitees(int minOpponents, int maxOpponents, Action<string[]?> answer) => app.Post(() =>
        app.OnlineInviteUI.Ask(maxOpponents, names => answer(names?.ToArray())));

    public void ChooseInvitation(IReadOnlyList<Invitation> invitations, Action<string?> answer) => app.Post(() =>
        app.OnlineInboxUI.Ask(invitations.Select(i => new RoomInvitation(i.InvitationId, i.InviterName)).ToList(), answer));
}
