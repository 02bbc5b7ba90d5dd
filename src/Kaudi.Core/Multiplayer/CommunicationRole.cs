/*
 * Tells a host from a client, so that a link knows which side to shut down.
 */
namespace Kaudi.Core.Multiplayer;

public enum CommunicationRole
{
    Client,
    Server,
    None,
}
