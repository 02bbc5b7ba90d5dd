namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// One device's end of an <see cref="InMemoryNetwork"/>, behind the match's link seam: it hosts, or
/// joins a host, and then carries whole message texts. Like the local links it reaches only the
/// devices it has a connection to (a client only its host). Everything it reports to the match runs
/// on its app's frame loop.
/// </summary>
public sealed class InMemoryLink : IMultiplayerLink
{
    private readonly InMemoryNetwork mNetwork;
    private readonly KaudiApp mApp;
    private readonly List<string> mConnections = [];

    internal InMemoryLink(InMemoryNetwork network, KaudiApp app, string address, string name)
    {
        mNetwork = network;
        mApp = app;
        Address = address;
        Name = name;
    }

    public string Address { get; }

    public string Name { get; }

    public bool IsHost { get; private set; }

    public KaudiApp App => mApp;

    public IReadOnlyList<string> Connections => mConnections;

    /// <summary>Starts hosting a match with this technology's architecture.</summary>
    public void StartHost(Technology technology)
    {
        IsHost = true;
        Post(() =>
        {
            var match = mApp.Multiplayer;
            match.technology = technology;
            match.communicationRole = CommunicationRole.Server;
            match.SetLink(technology, this);
            match.StartMatchSetup(Address, Name);
        });
    }

    /// <summary>Connects to a hosting device; both ends learn of it on their next frame.</summary>
    public void StartClient(string hostAddress, Technology technology)
    {
        var host = mNetwork.Find(hostAddress);
        if (host is null || !host.IsHost)
        {
            return;
        }

        IsHost = false;
        mConnections.Add(hostAddress);
        host.mConnections.Add(Address);
        host.Post(() => host.mApp.Multiplayer.OnParticipantConnected(Address, Name));
        Post(() =>
        {
            var match = mApp.Multiplayer;
            match.technology = technology;
            match.communicationRole = CommunicationRole.Client;
            match.SetLink(technology, this);
            if (match.StartMatchSetup(Address, Name))
            {
                match.OnParticipantConnected(hostAddress, host.Name);
                match.SendHelloMessage(hostAddress);
            }
        });
    }

    public bool IsConnectedTo(string address) => mConnections.Contains(address);

    public void SendMessageToAll(string message)
    {
        foreach (var address in mConnections.ToList())
        {
            mNetwork.Send(this, address, message);
        }
    }

    public void SendMessage(string participantId, string message) => mNetwork.Send(this, participantId, message);

    public void SendMessage(IReadOnlyList<string> participantIds, string message)
    {
        foreach (var address in participantIds)
        {
            mNetwork.Send(this, address, message);
        }
    }

    /// <summary>Closes the connection to a participant that stopped answering or said bye.</summary>
    public void OnParticipantDropped(string participantId)
    {
        Close(participantId);
        mApp.Multiplayer.OnParticipantDisconnected(participantId);
    }

    public void LeaveMatch() => CloseAll(true);

    internal void Receive(string from, string text) => Post(() => mApp.MultiplayerCommunication.OnMessageReceived(from, text));

    /// <summary>Closes every connection; the other ends hear of it on their next frame, this end too when <paramref name="tellSelf"/>.</summary>
    internal void CloseAll(bool tellSelf)
    {
        foreach (var address in mConnections.ToList())
        {
            Close(address);
            if (tellSelf)
            {
                Post(() => mApp.Multiplayer.OnParticipantDisconnected(address));
            }
        }

        IsHost = false;
    }

    private void Close(string address)
    {
        if (!mConnections.Remove(address) || mNetwork.Find(address) is not { } other)
        {
            return;
        }

        other.mConnections.Remove(Address);
        var me = Address;
        other.Post(() => other.mApp.Multiplayer.OnParticipantDisconnected(me));
    }

    private void Post(Action action) => mApp.Post(action);
}
