using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The dialog over any screen that tells of an invitation to an online room and lets the player accept or decline it.</summary>
public sealed class OnlineGameInvitationUI : INavigationScreen
{
    private readonly KaudiApp mApp;
    private readonly UiText mText;

    public OnlineGameInvitationUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Dialog("OnlineGameInvitationPanel", "", "अस्वीकार करें", "स्वीकार करें");
        mText = panel.Get<UiText>("Dialog/Text");
        panel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += DeclineInvitation;
        panel.Get<UiButton>("Dialog/Buttons/PositiveButton").Click += AcceptInvitation;
        app.Canvas.Root.Add(panel);
    }

    public static OnlineGameInvitationUI Instance => KaudiApp.Current.OnlineGameInvitationUI;

    public UiElement panel { get; }

    public string text => mText.Text;

    /// <summary>The inviter's name is shown as typed: markup in it stays text.</summary>
    public static string InvitationText(string? inviterName) => "<b>" + RichTextEscape.Escape(inviterName) + "</b> से आमंत्रण प्राप्त";

    public void Show(string? inviterName)
    {
        mText.Text = InvitationText(inviterName);
        mApp.UIController.screens.Push(this);
    }

    /// <summary>Back does nothing while the dialog is open: the player answers it.</summary>
    public void OnBack()
    {
    }

    public void DeclineInvitation()
    {
        mApp.UIController.screens.Pop(this);
        mApp.OnlineGame.DeclineInvitation();
    }

    /// <summary>A game of this computer is saved and closed, a match is left; the room is joined once that leave has finished.</summary>
    public void AcceptInvitation()
    {
        mApp.UIController.screens.Pop(this);
        var game = mApp.GameController;
        if (game.gameState == GameController.GameState.Running && game.gameType == GameController.GameType.Singleplayer)
        {
            game.SaveGame();
            game.Clear();
        }

        if (mApp.Multiplayer.state is MatchState.Connected or MatchState.MatchSetup)
        {
            mApp.Multiplayer.LeaveMatch();
        }

        if (mApp.Multiplayer.state == MatchState.StandBy && mApp.Multiplayer.MyParticipant is null)
        {
            mApp.OnlineGameUI.ShowAccepting();
        }

        mApp.OnlineGame.AcceptInvitation();
    }
}
