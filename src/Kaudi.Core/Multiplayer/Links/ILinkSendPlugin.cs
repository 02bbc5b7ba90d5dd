namespace Kaudi.Core.Multiplayer.Links;

/// <summary>The sends a local link's plug-in offers: a whole message text to every connected device or to some.</summary>
public interface ILinkSendPlugin
{
    void SendMessageToAll(string message);

    void SendMessage(string[] addresses, string message);
}
