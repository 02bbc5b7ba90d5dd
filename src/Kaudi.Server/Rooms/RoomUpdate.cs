/*
 * Carries a saved room change to whoever announces it, as when the sweeper gets one from the store
 * and publishes it; the snapshot, joined ids and percentage are all computed from the same room
 * and member list.
 */
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Storage;

namespace Kaudi.Server.Rooms;

/// <summary>A room after a change that was saved, with the status it had before.</summary>
public sealed record RoomUpdate(Room Room, IReadOnlyList<RoomMember> Members, RoomStatus PreviousStatus)
{
    public bool StatusChanged => PreviousStatus != Room.Status;

    public RoomSnapshot Snapshot()
    {
        var maxOpponents = Room.Capacity - 1;
        var inviter = Members.FirstOrDefault(m => m.IsInviter)?.ParticipantId ?? "";
        return new RoomSnapshot(
            Room.Id,
            Room.Variant,
            Room.IsQuickGame,
            Room.Status,
            RoomRules.MIN_OPPONENTS,
            maxOpponents,
            inviter,
            Members.OrderBy(m => m.CreatedAt).ThenBy(m => m.ParticipantId)
                .Select(m => new RoomParticipant(m.ParticipantId, m.DisplayName, m.Status))
                .ToArray());
    }

    public string[] JoinedIds() =>
        Members.Where(m => m.Status == ParticipantStatus.Joined).Select(m => m.ParticipantId).ToArray();

    /// <summary>
    /// Integer division rounds down, so 2 joined of 3 seats gives 66; Math.Max keeps a capacity of
    /// 0 from dividing by zero.
    /// </summary>
    public int Percent() => Room.Status == RoomStatus.Connected ? 100 : Room.JoinedCount * 100 / Math.Max(1, Room.Capacity);
}
