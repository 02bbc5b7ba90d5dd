using Kaudi.Core.Services;
using Kaudi.Core.Ui;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// The sends of a local link through its current plug-in. With none (it was released while the match
/// still sends) the send is reported, the link cleared and the match left for the main menu.
/// </summary>
internal sealed class LinkSender(string script, string missingReport, Func<ILinkSendPlugin?> plugin, Action clearLink)
{
    public void SendMessageToAll(string message)
    {
        if (plugin() is { } current)
        {
            current.SendMessageToAll(message);
        }
        else
        {
            Lost("SendMessageToAll");
        }
    }

    public void SendMessage(IReadOnlyList<string> participantIds, string message)
    {
        if (plugin() is { } current)
        {
            current.SendMessage([.. participantIds], message);
        }
        else
        {
            Lost("SendMessage");
        }
    }

    private void Lost(string method)
    {
        Error.Report(script, method, missingReport);
        clearLink();
        MainMenuUI.Instance.Show();
        Multiplayer.Instance.Clear();
    }
}
