namespace Kaudi.Server.Rooms;

/// <summary>
/// The rooms one hub connection has joined, with its participant id in each. Only that connection's own
/// calls change it, so it answers the membership check of every call without a database read.
/// </summary>
public sealed class ConnectionRooms
{
    private const string ITEM_KEY = "kaudi.rooms";

    private readonly Dictionary<string, string> mParticipantIds = [];

    public IReadOnlyCollection<string> RoomIds => mParticipantIds.Keys;

    public static ConnectionRooms Of(IDictionary<object, object?> items)
    {
        if (items.TryGetValue(ITEM_KEY, out var value) && value is ConnectionRooms rooms)
        {
            return rooms;
        }

        rooms = new ConnectionRooms();
        items[ITEM_KEY] = rooms;
        return rooms;
    }

    public void Add(string roomId, string participantId) => mParticipantIds[roomId] = participantId;

    public void Remove(string roomId) => mParticipantIds.Remove(roomId);

    /// <summary>The connection's participant id in the room, or null when it is not a member.</summary>
    public string? ParticipantId(string roomId) => mParticipantIds.GetValueOrDefault(roomId);
}
