/*
 * Handles the calls of room clients: joining, inviting, answering, starting, leaving and passing
 * messages on. Changes go to RoomStore first, and the RoomUpdate it returns is then announced
 * through RoomEvents. Joined and LeaveRoom keep two things in step for the connection, its
 * ConnectionRooms entry and its SignalR groups. Message calls use only these and read no database.
 */
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Accounts;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.SignalR;

namespace Kaudi.Server.Rooms;

/// <summary>
/// The room hub. Only signed-in users connect; every call that names a room is refused unless this
/// connection joined that room, and the sender id of a message is always the caller's own.
/// </summary>
[Authorize]
public sealed class RoomHub(RoomStore store, UserManager<KaudiUser> users) : Hub<IRoomClient>, IRoomHub
{
    public const int MAX_RECIPIENTS = RoomRules.MAX_OPPONENTS_SIX_SEATS;

    /// <summary>
    /// A hub object lives for one call, so memberships are kept in the connection's Items, which
    /// last until it closes.
    /// </summary>
    private ConnectionRooms Rooms => ConnectionRooms.Of(Context.Items);

    private string UserId => Context.User!.UserId() ?? throw new RoomException("not-signed-in");

    private string UserName => Context.User!.UserName();

    public override async Task OnConnectedAsync()
    {
        // InviteFriends sends to this group, so an invitation reaches users who are in no room
        // yet.
        await Groups.AddToGroupAsync(Context.ConnectionId, RoomGroups.User(UserId));
        await base.OnConnectedAsync();
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // The ids are copied because LeaveRoom removes them from the collection being walked.
        // These direct calls do not pass through HubCallLimiter, so they use no tokens.
        foreach (var roomId in Rooms.RoomIds.ToList())
        {
            await LeaveRoom(roomId);
        }

        await base.OnDisconnectedAsync(exception);
    }

    public async Task<RoomJoin> QuickGame(int variant)
    {
        if (variant is < RoomRules.MIN_QUICK_GAME_VARIANT or > RoomRules.MAX_QUICK_GAME_VARIANT)
        {
            throw new RoomException("variant-out-of-range");
        }

        var update = await store.JoinQuickGame(UserId, UserName, variant);
        // Last, not Single: a user who left this room and came back has an older row in it too,
        // and the store appends the new member at the end.
        var me = update.Members.Last(m => m.UserId == UserId);
        return await Joined(update, me.ParticipantId);
    }

    public async Task<RoomJoin> InviteFriends(string[] userNames)
    {
        // A null list counts as no names, and "Ann" and "ann" count as one invitee.
        var names = (userNames ?? []).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
        if (names.Count is < RoomRules.MIN_OPPONENTS or > RoomRules.MAX_OPPONENTS_SIX_SEATS)
        {
            throw new RoomException("invitees-out-of-range");
        }

        var invitees = new List<(string Id, string Name)>();
        // All names are looked up before a room is created, so one unknown name leaves nothing
        // stored. Inviting oneself is refused the same way.
        foreach (var name in names)
        {
            var user = await users.FindByNameAsync(name);
            if (user == null || user.Id == UserId)
            {
                throw new RoomException("unknown-invitee");
            }

            invitees.Add((user.Id, user.UserName ?? name));
        }

        var update = await store.CreateInvitationRoom(UserId, UserName, invitees);
        var me = update.Members.Single(m => m.IsInviter);
        // The inviter enters the room's groups before the invitations go out, so no answer to them
        // is announced too early for the inviter to hear.
        var join = await Joined(update, me.ParticipantId);
        foreach (var invited in update.Members.Where(m => m.InvitationId != null))
        {
            await Clients.Group(RoomGroups.User(invited.UserId)).InvitationReceived(RoomStore.ToInvitation(invited));
        }

        return join;
    }

    public Task<Invitation[]> GetInvitations() => store.Invitations(UserId);

    public async Task<RoomJoin> AcceptInvitation(string invitationId)
    {
        // Null means the id is unknown, belongs to another user or was already answered, or the
        // room is no longer being set up.
        var answered = await store.Answer(UserId, invitationId ?? "", accept: true)
            ?? throw new RoomException("no-such-invitation");
        return await Joined(answered.Update, answered.Member.ParticipantId);
    }

    public async Task DeclineInvitation(string invitationId)
    {
        var answered = await store.Answer(UserId, invitationId ?? "", accept: false)
            ?? throw new RoomException("no-such-invitation");
        // The caller never enters the room's group, but the others must hear of it: the last open
        // answer can start or fail the room.
        await RoomEvents.Publish(Clients, answered.Update);
    }

    public async Task StartNow(string roomId)
    {
        // Called only for its refusal of non-members; any joined member may start the room, not
        // just the inviter.
        MyParticipantId(roomId);
        var update = await store.StartNow(roomId) ?? throw new RoomException("room-cannot-start");
        await RoomEvents.Publish(Clients, update);
    }

    public async Task LeaveRoom(string roomId)
    {
        var me = MyParticipantId(roomId);
        // Membership and groups are dropped before the database is asked, so this connection is
        // out of the room even if the store finds nothing to change or throws.
        Rooms.Remove(roomId);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, RoomGroups.Room(roomId));
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, RoomGroups.Participant(roomId, me));
        var update = await store.Leave(roomId, me);
        // The room is gone or this participant had already left, so there is nothing to announce.
        if (update == null)
        {
            return;
        }

        var group = Clients.Group(RoomGroups.Room(roomId));
        // Leaving keeps the member row and changes its status, so it is still found here.
        var left = update.Members.Single(m => m.ParticipantId == me);
        await group.PeersDisconnected(roomId, [me]);
        await group.ParticipantLeft(roomId, new RoomParticipant(me, left.DisplayName, left.Status));
        await RoomEvents.Publish(Clients, update);
    }

    public Task SendToAll(string roomId, bool reliable, byte[] data)
    {
        var me = MyParticipantId(roomId);
        return Clients.OthersInGroup(RoomGroups.Room(roomId)).MessageReceived(roomId, reliable, me, data ?? []);
    }

    public async Task SendTo(string roomId, bool reliable, string[] participantIds, byte[] data)
    {
        var me = MyParticipantId(roomId);
        // An empty list is allowed and sends nothing.
        if (participantIds == null || participantIds.Length > MAX_RECIPIENTS)
        {
            throw new RoomException("recipients-out-of-range");
        }

        foreach (var participantId in participantIds)
        {
            // The group name contains the room id, so a participant id from another room matches
            // no group and its message reaches nobody.
            await Clients.Group(RoomGroups.Participant(roomId, participantId)).MessageReceived(roomId, reliable, me, data ?? []);
        }
    }

    private string MyParticipantId(string roomId) =>
        Rooms.ParticipantId(roomId ?? "") ?? throw new RoomException("not-a-member");

    /// <summary>
    /// Tells the caller its room and participant id, puts this connection in the room's groups, then
    /// announces the change. A member whose join did not start the room may miss the group's start
    /// event while it was being added, so it is told once more directly; clients take a repeated start
    /// as one.
    /// </summary>
    private async Task<RoomJoin> Joined(RoomUpdate update, string participantId)
    {
        var join = new RoomJoin(update.Room.Id, participantId);
        Rooms.Add(join.RoomId, participantId);
        // Sent before the groups are entered, so the client knows its room and participant id
        // before the first group event arrives.
        await Clients.Caller.RoomJoined(join);
        await Groups.AddToGroupAsync(Context.ConnectionId, RoomGroups.Room(join.RoomId));
        await Groups.AddToGroupAsync(Context.ConnectionId, RoomGroups.Participant(join.RoomId, participantId));
        await RoomEvents.Publish(Clients, update);
        if (!update.StatusChanged && await store.Current(join.RoomId) is { Room.Status: RoomStatus.Connected } current)
        {
            await Clients.Caller.RoomConnected(true, current.Snapshot());
        }

        return join;
    }
}
