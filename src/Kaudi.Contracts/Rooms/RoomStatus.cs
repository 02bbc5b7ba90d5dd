/*
 * Numbers the states a RoomSnapshot reports; Setup is 0, so it is also the default value.
 */
namespace Kaudi.Contracts.Rooms;

public enum RoomStatus
{
    Setup = 0,
    Connected = 1,
    Failed = 2,
    Closed = 3,
}
