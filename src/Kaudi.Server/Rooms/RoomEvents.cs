/*
 * Turns one RoomUpdate into events for the room's group, chosen by its status and by whether that
 * status just changed. Call it after the save, since clients take the events as fact. A closed
 * room sends nothing.
 */
using Kaudi.Contracts.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace Kaudi.Server.Rooms;

/// <summary>Tells a room's members what a saved change did to it.</summary>
public static class RoomEvents
{
    public static async Task Publish(IHubClients<IRoomClient> clients, RoomUpdate update)
    {
        var group = clients.Group(RoomGroups.Room(update.Room.Id));
        var snapshot = update.Snapshot();
        switch (update.Room.Status)
        {
            // Sent on each update during setup, as a join or answer alters the progress even when
            // the status stays.
            case RoomStatus.Setup:
                await group.RoomSetupProgress(update.Room.Id, update.Percent());
                await group.WaitingRoomChanged(snapshot);
                break;
            // Only the change that starts the room matches; a member leaving a running game sends
            // nothing here.
            case RoomStatus.Connected when update.StatusChanged:
                await group.RoomSetupProgress(update.Room.Id, 100);
                await group.RoomConnected(true, snapshot);
                await group.PeersConnected(update.Room.Id, update.JoinedIds());
                break;
            case RoomStatus.Failed when update.StatusChanged:
                await group.RoomConnected(false, snapshot);
                break;
        }
    }
}
