namespace Kaudi.Core.Multiplayer;

public enum CommunicationArchitecture
{
    /// <summary>Clients talk only to the host, which relays.</summary>
    ClientServer,

    /// <summary>Every device talks to every other.</summary>
    PeerToPeer,
}
