using Microsoft.AspNetCore.SignalR;

namespace Kaudi.Server.Rooms;

/// <summary>A refused room call; the client sees the short reason.</summary>
public sealed class RoomException(string reason) : HubException(reason);
