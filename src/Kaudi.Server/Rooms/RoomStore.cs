/*
 * Creates, fills, starts, fails and closes rooms in the database, and returns each change as a
 * RoomUpdate for the caller to announce. Changes to an existing room go through Change, which
 * loads, applies, saves and retries; JoinQuickGame has its own loop because it may also open a
 * room. Settle holds the rules by which joins, answers and departures move a room out of setup.
 * RoomsToSweep and Sweep belong together: the first lists candidates by age, the second applies
 * the exact waits. JoinedCount must match the number of members with status Joined.
 */
using System.Security.Cryptography;
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Hosting;
using Kaudi.Server.Storage;
using Microsoft.EntityFrameworkCore;

namespace Kaudi.Server.Rooms;

/// <summary>
/// Room state in the database, shared by every server process. Each change reads the room, changes it
/// and saves it against the version it read; a process that lost the race reads again and retries.
/// Opening a quick-match room also saves against the variant's lane, so processes never open two at once.
/// </summary>
public sealed class RoomStore(KaudiDbContext db, TimeProvider time, RoomSettings settings, QuickMatchGate gate)
{
    private const int MAX_ATTEMPTS = 40;
    /// <summary>
    /// Only the oldest few open rooms are considered, so early rooms fill first.
    /// </summary>
    private const int QUICK_GAME_CANDIDATES = 8;

    public async Task<RoomUpdate> JoinQuickGame(string userId, string userName, int variant)
    {
        // Held through all attempts and released on return or throw. The variant indexes the
        // gate's array, so the caller must have checked its range.
        using var entered = await gate.Enter(variant);
        for (var attempt = 0; attempt < MAX_ATTEMPTS; attempt++)
        {
            // Forgets what a failed attempt tracked; otherwise its added rows would be saved again
            // and queries would return the old objects with their outdated versions.
            db.ChangeTracker.Clear();
            // Read before the open rooms: a room another process opens after this read changes the lane, so this save then fails.
            var lane = await db.QuickMatchLanes.SingleAsync(l => l.Variant == variant);
            // Rooms where this user is still joined are left out, so a second connection of the
            // same user gets another room, while one who left may return.
            var candidates = await db.Rooms
                .Where(r => r.Status == RoomStatus.Setup && r.IsQuickGame && r.Variant == variant && r.JoinedCount < r.Capacity
                    && !db.RoomMembers.Any(m => m.RoomId == r.Id && m.UserId == userId && m.Status == ParticipantStatus.Joined))
                .OrderBy(r => r.CreatedAt)
                .Take(QUICK_GAME_CANDIDATES)
                .ToListAsync();
            // The first attempt takes the oldest room. Later ones choose at random, so processes
            // that clashed over one room tend to spread out.
            var room = candidates.Count == 0 ? null : candidates[attempt == 0 ? 0 : Random.Shared.Next(candidates.Count)];
            if (room == null)
            {
                room = new Room
                {
                    Id = NewId(),
                    Variant = variant,
                    IsQuickGame = true,
                    Status = RoomStatus.Setup,
                    Capacity = 1 + RoomRules.MaxOpponents(variant),
                    CreatedAt = Now(),
                };
                db.Rooms.Add(room);
                // If two processes both find no room and read lane version 7, both try to write 8;
                // the second no longer finds 7, fails, and on its next attempt can join the room
                // of the first.
                lane.Version++;
            }

            // The new member is added to the list by hand because this query sees only saved rows.
            // It must stay last, as RoomHub.QuickGame looks for it there.
            var members = await db.RoomMembers.Where(m => m.RoomId == room.Id).ToListAsync();
            var member = NewMember(room.Id, userId, userName, ParticipantStatus.Joined);
            db.RoomMembers.Add(member);
            members.Add(member);
            // A new version on each join makes a rival save fail. Without it, two joins that both
            // read a count of 3 would both write 4 and one seat would be lost.
            room.Version = Guid.NewGuid();
            room.JoinedCount++;
            // Runs after the count is raised, so the join that takes the last seat also starts the
            // room: with capacity 4, going from 3 to 4 connects it.
            Settle(room, members);
            if (await TrySave())
            {
                // Setup is passed as the earlier status, so the update counts as a status change
                // only when this join started the room.
                return new RoomUpdate(room, members, RoomStatus.Setup);
            }
        }

        throw new RoomException("room-busy");
    }

    public async Task<RoomUpdate> CreateInvitationRoom(string userId, string userName, IReadOnlyList<(string Id, string Name)> invitees)
    {
        db.ChangeTracker.Clear();
        // No retry loop is needed, since nobody else can know the new id yet. Three invitees give
        // a capacity of 4, with the inviter already counted as joined.
        var room = new Room
        {
            Id = NewId(),
            Variant = 0,
            IsQuickGame = false,
            Status = RoomStatus.Setup,
            Capacity = 1 + invitees.Count,
            JoinedCount = 1,
            CreatedAt = Now(),
            Version = Guid.NewGuid(),
        };
        var inviter = NewMember(room.Id, userId, userName, ParticipantStatus.Joined);
        inviter.IsInviter = true;
        List<RoomMember> members = [inviter];
        foreach (var (id, name) in invitees)
        {
            var invited = NewMember(room.Id, id, name, ParticipantStatus.Invited);
            invited.InvitationId = NewId();
            invited.InviterName = userName;
            members.Add(invited);
        }

        // Room and members go into one save, so either all of them are stored or none.
        db.Rooms.Add(room);
        db.RoomMembers.AddRange(members);
        await db.SaveChangesAsync();
        return new RoomUpdate(room, members, RoomStatus.Setup);
    }

    /// <summary>The user's open invitations to rooms still being set up, newest first.</summary>
    public async Task<Invitation[]> Invitations(string userId)
    {
        // The join with rooms in setup is needed because StartNow leaves unanswered members as
        // Invited; their status alone would list invitations to games already running.
        var rows = await db.RoomMembers.AsNoTracking()
            .Where(m => m.UserId == userId && m.Status == ParticipantStatus.Invited)
            .Join(db.Rooms.Where(r => r.Status == RoomStatus.Setup), m => m.RoomId, r => r.Id, (m, _) => m)
            .ToListAsync();
        return rows.OrderByDescending(m => m.CreatedAt).Select(ToInvitation).ToArray();
    }

    public static Invitation ToInvitation(RoomMember invited) =>
        new(invited.InvitationId ?? "", invited.RoomId, invited.InviterName ?? "",
            DateTimeOffset.FromUnixTimeMilliseconds(invited.CreatedAt));

    /// <summary>Accepts or declines the user's invitation; null when there is no such open invitation.</summary>
    public async Task<(RoomUpdate Update, RoomMember Member)?> Answer(string userId, string invitationId, bool accept)
    {
        // This read only finds the room, and only for the user's own invitation. The status is
        // checked below on rows read afresh.
        var invitation = await db.RoomMembers.AsNoTracking()
            .SingleOrDefaultAsync(m => m.InvitationId == invitationId && m.UserId == userId);
        if (invitation == null)
        {
            return null;
        }

        RoomMember? member = null;
        var update = await Change(invitation.RoomId, (room, members) =>
        {
            // The function may run once per attempt, so the member is set anew each time and ends
            // up from the attempt that was saved.
            member = members.Single(m => m.InvitationId == invitationId);
            // Refuses a second answer, so accepting twice raises the count once.
            if (room.Status != RoomStatus.Setup || member.Status != ParticipantStatus.Invited)
            {
                return false;
            }

            member.Status = accept ? ParticipantStatus.Joined : ParticipantStatus.Declined;
            room.JoinedCount += accept ? 1 : 0;
            Settle(room, members);
            return true;
        });
        return update == null ? null : (update, member!);
    }

    /// <summary>Starts a room being set up with those who joined, when they are at least two.</summary>
    public Task<RoomUpdate?> StartNow(string roomId) =>
        Change(roomId, (room, _) =>
        {
            // Members still invited keep that status; once the room is connected, Answer refuses
            // them.
            if (room.Status != RoomStatus.Setup || room.JoinedCount < 1 + RoomRules.MIN_OPPONENTS)
            {
                return false;
            }

            room.Status = RoomStatus.Connected;
            return true;
        });

    public Task<RoomUpdate?> Leave(string roomId, string participantId) =>
        Change(roomId, (room, members) =>
        {
            var member = members.SingleOrDefault(m => m.ParticipantId == participantId);
            // A repeated leave stops here, so the count is not lowered twice for one member.
            if (member is not { Status: ParticipantStatus.Joined })
            {
                return false;
            }

            member.Status = ParticipantStatus.Left;
            room.JoinedCount--;
            // Settle ignores rooms past setup, so a running game is closed here when its last
            // player goes. From 3 players to 2 it simply stays connected.
            if (room.Status == RoomStatus.Connected && room.JoinedCount == 0)
            {
                room.Status = RoomStatus.Closed;
            }

            Settle(room, members);
            return true;
        });

    /// <summary>The room as it is now, or null when there is none.</summary>
    public async Task<RoomUpdate?> Current(string roomId)
    {
        var room = await db.Rooms.AsNoTracking().SingleOrDefaultAsync(r => r.Id == roomId);
        if (room == null)
        {
            return null;
        }

        var members = await db.RoomMembers.AsNoTracking().Where(m => m.RoomId == roomId).ToListAsync();
        // The current status also serves as the earlier one, so this update never counts as a
        // status change.
        return new RoomUpdate(room, members, room.Status);
    }

    /// <summary>Rooms being set up whose waits may have run out.</summary>
    public Task<List<string>> RoomsToSweep()
    {
        // Uses the shorter wait so no due room is missed. With the defaults of 15 and 120 seconds,
        // rooms from 15 seconds on are listed, and Sweep leaves an invitation room alone until
        // 120.
        var oldest = Now() - (long)(Math.Min(settings.QuickMatchWaitSeconds, settings.InvitationSeconds) * 1000);
        return db.Rooms.AsNoTracking()
            .Where(r => r.Status == RoomStatus.Setup && r.CreatedAt <= oldest)
            .Select(r => r.Id)
            .ToListAsync();
    }

    /// <summary>Applies the waits: a quick match starts or gives up, unanswered invitations count as declined.</summary>
    public Task<RoomUpdate?> Sweep(string roomId) =>
        Change(roomId, (room, members) =>
        {
            // The room may have started or closed since it was listed.
            if (room.Status != RoomStatus.Setup)
            {
                return false;
            }

            var age = (Now() - room.CreatedAt) / 1000.0;
            if (room.IsQuickGame)
            {
                // With the defaults, two players start at 15 seconds; one player alone waits on,
                // starts at the next sweep after a second joins, and fails at 300.
                if (age >= settings.QuickMatchWaitSeconds && room.JoinedCount >= 1 + RoomRules.MIN_OPPONENTS)
                {
                    room.Status = RoomStatus.Connected;
                }
                else if (age >= settings.QuickMatchGiveUpSeconds)
                {
                    room.Status = RoomStatus.Failed;
                }

                // False while the room still waits avoids a save, whose new version would force
                // joins under way to retry.
                return room.Status != RoomStatus.Setup;
            }

            // Invitations are made together with their room, so the room's age is theirs as well.
            var expired = members.Where(m => m.Status == ParticipantStatus.Invited && age >= settings.InvitationSeconds).ToList();
            expired.ForEach(m => m.Status = ParticipantStatus.Declined);
            Settle(room, members);
            return expired.Count > 0;
        });

    /// <summary>
    /// Decides a room being set up: a full quick match starts, an empty one closes; a room of invited
    /// friends starts when every invitation is answered and two have joined, and fails with fewer.
    /// </summary>
    private static void Settle(Room room, List<RoomMember> members)
    {
        // A room never returns to setup or is decided twice.
        if (room.Status != RoomStatus.Setup)
        {
            return;
        }

        if (room.IsQuickGame)
        {
            room.Status = room.JoinedCount >= room.Capacity ? RoomStatus.Connected
                : room.JoinedCount == 0 ? RoomStatus.Closed
                : RoomStatus.Setup;
            return;
        }

        // The room depends on its inviter: it fails when the inviter leaves, even if others have
        // joined.
        var inviterLeft = members.Any(m => m.IsInviter && m.Status != ParticipantStatus.Joined);
        var pending = members.Count(m => m.Status == ParticipantStatus.Invited);
        // With an inviter and two invitees, one yes and one no leave nobody pending and two
        // joined, so it starts; two refusals leave one joined, so it fails; one yes with the other
        // open decides nothing.
        if (inviterLeft || (pending == 0 && room.JoinedCount < 1 + RoomRules.MIN_OPPONENTS))
        {
            room.Status = RoomStatus.Failed;
        }
        else if (pending == 0)
        {
            room.Status = RoomStatus.Connected;
        }
    }

    /// <summary>
    /// Applies a change to freshly read rows and retries when another save came first. The function
    /// may run many times, so it must work on the objects it is given and have no lasting effect
    /// elsewhere. It returns false to refuse, and then nothing is saved. Null therefore means
    /// either no such room or a refused change.
    /// </summary>
    private async Task<RoomUpdate?> Change(string roomId, Func<Room, List<RoomMember>, bool> change)
    {
        for (var attempt = 0; attempt < MAX_ATTEMPTS; attempt++)
        {
            db.ChangeTracker.Clear();
            var room = await db.Rooms.SingleOrDefaultAsync(r => r.Id == roomId);
            if (room == null)
            {
                return null;
            }

            var members = await db.RoomMembers.Where(m => m.RoomId == roomId).ToListAsync();
            // Taken before the change runs, so the update can tell whether the status moved.
            var before = room.Status;
            if (!change(room, members))
            {
                return null;
            }

            // Set even when only a member row changed. Settle judged all members together, so two
            // answers at the same moment must clash, or each could still see the other as pending
            // and the room would never start.
            room.Version = Guid.NewGuid();
            if (await TrySave())
            {
                return new RoomUpdate(room, members, before);
            }
        }

        throw new RoomException("room-busy");
    }

    /// <summary>
    /// False means only that another save won, and nothing of this attempt was written. Other
    /// database errors go on to the caller, since a retry is meant for lost races.
    /// </summary>
    private async Task<bool> TrySave()
    {
        try
        {
            await db.SaveChangesAsync();
            return true;
        }
        catch (DbUpdateConcurrencyException)
        {
            return false;
        }
    }

    /// <summary>
    /// The participant id is "p_" and 12 hex digits, made anew for each join, so a user who comes
    /// back is a new participant.
    /// </summary>
    private RoomMember NewMember(string roomId, string userId, string userName, ParticipantStatus status) => new()
    {
        RoomId = roomId,
        ParticipantId = "p_" + NewId()[..12],
        UserId = userId,
        DisplayName = userName,
        Status = status,
        CreatedAt = Now(),
    };

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Sixteen bytes from the cryptographic generator give 32 lower-case hex digits, so one id
    /// tells nothing about another.
    /// </summary>
    private static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
}
