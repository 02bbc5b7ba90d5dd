namespace Kaudi.Server.Rooms;

/// <summary>Hub group names: everyone in a room, one participant of a room, every connection of a user.</summary>
public static class RoomGroups
{
    public static string Room(string roomId) => "room:" + roomId;

    public static string Participant(string roomId, string participantId) => "part:" + roomId + ":" + participantId;

    public static string User(string userId) => "user:" + userId;
}
