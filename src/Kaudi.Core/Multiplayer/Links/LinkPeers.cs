using Kaudi.Core.Game;
using Kaudi.Core.Ui;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>How a local link's match and lobby follow a peer that joins or drops.</summary>
internal static class LinkPeers
{
    /// <summary>This device reached its host: the match setup starts as a client and the lobby shows both.</summary>
    public static void JoinedHost(KaudiApp app, Technology technology, LinkLobbyUI lobby, string myAddress, string myName, string hostAddress, string hostName)
    {
        app.GameController.gameType = GameController.GameType.Multiplayer;
        var match = Multiplayer.Instance;
        match.technology = technology;
        match.communicationRole = CommunicationRole.Client;
        if (!match.StartMatchSetup(myAddress, myName))
        {
            return;
        }

        match.OnParticipantConnected(hostAddress, hostName);
        match.SendHelloMessage(hostAddress);
        lobby.HideScanPanel(true);
        lobby.ShowClientPanel();
        lobby.ClientAddConnectedDevice(match.MyParticipant?.id ?? "", "आप");
        lobby.ClientAddConnectedDevice(hostAddress, hostName);
    }

    /// <summary>A peer dropped: its connection closes on the host, the match and the lobby follow.</summary>
    public static void Dropped(string address, Action<string> closeOnHost, LinkLobbyUI lobby)
    {
        var match = Multiplayer.Instance;
        if (match.communicationRole == CommunicationRole.Server)
        {
            closeOnHost(address);
        }

        if (match.GetParticipant(address) is null)
        {
            return;
        }

        match.OnParticipantDisconnected(address);
        if (match.state != MatchState.MatchSetup)
        {
            return;
        }

        if (match.communicationRole == CommunicationRole.Server)
        {
            lobby.HostRemoveConnectedDevice(address);
        }
        else
        {
            lobby.HideClientPanel(true);
        }
    }
}
