/*
 * Drives the room hub through real SignalR connections, where each player is a RoomProbe that
 * calls hub methods by name and collects the events sent to it. A test gets its players from
 * SignIn, or a running room of friends from StartedRoom, then acts and waits for the expected
 * events with Next or Started. The nested fixture stretches the quick-match wait, so that a quick
 * room here starts by filling up and not by the clock. Connections are closed even when an
 * assertion fails, because the server is shared by the whole class.
 */
using System.Text;
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kaudi.Server.Tests.Rooms;

public sealed class RoomHubTests(RoomHubTests.FullRoomsOnly fixture) : IClassFixture<RoomHubTests.FullRoomsOnly>
{
    private ServerProcess Server => fixture.Server;

    [Theory]
    [InlineData(1, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 6)]
    public async Task QuickGameStartsAsSoonAsTheVariantsSeatsAreFullAndTheNextPlayerOpensANewRoom(int variant, int seats)
    {
        // One player more than there are seats: the extra one asks only after the room has filled.
        var probes = await SignIn(seats + 1);
        try
        {
            var joins = new List<RoomJoin>();
            foreach (var probe in probes.Take(seats))
            {
                // Each join is awaited before the next, so the players arrive one by one and the
                // last of them fills the room.
                joins.Add(await probe.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), variant));
            }

            Assert.Single(joins.Select(j => j.RoomId).Distinct());
            foreach (var probe in probes.Take(seats))
            {
                var started = await probe.Started(joins[0].RoomId);
                Assert.Equal(seats, started.Room.Participants.Length);
                Assert.Equal(RoomRules.MaxOpponents(variant), started.Room.MaxOpponents);
                Assert.Equal(variant, started.Room.Variant);
            }

            // The extra player sits at index seats, e.g. probes[4] for a room of four, and must
            // not be added to the game that has already started.
            var late = await probes[seats].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), variant);
            Assert.NotEqual(joins[0].RoomId, late.RoomId);
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public async Task QuickGameRefusesAVariantOutsideOneToFive(int variant)
    {
        // The cases 0 and 6 lie directly outside the accepted range of 1 to 5, and -1 covers
        // negative numbers.
        await using var probe = await RoomProbe.SignIn(Server);
        var error = await Assert.ThrowsAsync<HubException>(() => probe.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.QuickGame), variant));
        // The SignalR client wraps the server's message in a longer sentence, hence Contains and
        // not Equal.
        Assert.Contains("variant-out-of-range", error.Message);
    }

    [Fact]
    public async Task InvitedFriendsGetTheInvitationLiveOrInTheInboxAndTheRoomStartsWhenAllHaveAnswered()
    {
        var probes = await SignIn(3);
        var (inviter, accepting, declining) = (probes[0], probes[1], probes[2]);
        try
        {
            // The inviter gets a RoomJoin straight away and is a member of the room before anyone
            // has answered.
            var room = await inviter.Connection.InvokeAsync<RoomJoin>(
                nameof(IRoomHub.InviteFriends), new[] { accepting.UserName, declining.UserName });

            var live = await accepting.Next<Invitation>();
            Assert.Equal(room.RoomId, live.RoomId);
            Assert.Equal(inviter.UserName, live.InviterName);
            // The second friend fetches the invitation instead of waiting for the event, so both
            // ways of delivery are covered. Single also shows that the new account has no other
            // invitation.
            var inbox = await declining.Connection.InvokeAsync<Invitation[]>(nameof(IRoomHub.GetInvitations));
            var invitation = Assert.Single(inbox);

            var joined = await accepting.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.AcceptInvitation), live.InvitationId);
            Assert.Equal(room.RoomId, joined.RoomId);
            // Two joined participants are the inviter and the accepting friend. The condition is
            // needed because an update in which only the inviter has joined would not prove the
            // acceptance.
            var waiting = await inviter.Next<RoomProbe.Waiting>(w => w.Room.Participants.Count(p => p.Status == ParticipantStatus.Joined) == 2);
            Assert.Contains(waiting.Room.Participants, p => p.DisplayName == declining.UserName && p.Status == ParticipantStatus.Invited);

            // This is the last open answer. The room starts although it is a refusal, since two
            // players have joined.
            await declining.Connection.InvokeAsync(nameof(IRoomHub.DeclineInvitation), invitation.InvitationId);
            foreach (var member in new[] { inviter, accepting })
            {
                var started = await member.Started(room.RoomId);
                // A room of invited friends carries variant 0, which quick matching refuses, so
                // the two kinds of room can be told apart.
                Assert.Equal(0, started.Room.Variant);
                Assert.Equal(room.ParticipantId, started.Room.InviterParticipantId);
                // Someone who declined stays in the list of participants with that status, so a
                // client must not count the list's length as the number of players.
                Assert.Equal(ParticipantStatus.Declined, started.Room.Participants.Single(p => p.DisplayName == declining.UserName).Status);
            }

            Assert.Empty(await declining.Connection.InvokeAsync<Invitation[]>(nameof(IRoomHub.GetInvitations)));
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    [Fact]
    public async Task ARoomOfInvitedFriendsFailsWhenEveryoneDeclines()
    {
        var probes = await SignIn(2);
        try
        {
            var room = await probes[0].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), new[] { probes[1].UserName });
            var invitation = await probes[1].Next<Invitation>();
            await probes[1].Connection.InvokeAsync(nameof(IRoomHub.DeclineInvitation), invitation.InvitationId);

            // With the only friend gone the inviter would be alone. The room then ends with the
            // same Connected event that can report a start, but with Success set to false, so
            // clients have to check the flag.
            var failed = await probes[0].Next<RoomProbe.Connected>(c => c.Room.RoomId == room.RoomId);
            Assert.False(failed.Success);
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    [Fact]
    public async Task InvitationsAreRefusedForUnknownNamesTheCallerAndSomeoneElsesInvitation()
    {
        var probes = await SignIn(3);
        var (inviter, invited, stranger) = (probes[0], probes[1], probes[2]);
        try
        {
            // Eight hex digits of a new GUID make a name that no account should have.
            await Assert.ThrowsAsync<HubException>(() =>
                inviter.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), new[] { "nobody-" + Guid.NewGuid().ToString("N")[..8] }));
            await Assert.ThrowsAsync<HubException>(() =>
                inviter.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), new[] { inviter.UserName }));
            await Assert.ThrowsAsync<HubException>(() =>
                inviter.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), Array.Empty<string>()));

            // A valid invitation is needed for the last check: the third player presents its real
            // id, and knowing the id must not be enough to join.
            await inviter.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), new[] { invited.UserName });
            var invitation = await invited.Next<Invitation>();
            var error = await Assert.ThrowsAsync<HubException>(() =>
                stranger.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.AcceptInvitation), invitation.InvitationId));
            // The server answers as if the invitation did not exist, and does not say that it
            // belongs to someone else.
            Assert.Contains("no-such-invitation", error.Message);
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    [Fact]
    public async Task MessagesReachTheOtherMembersWithTheSendersOwnIdReliableOrNot()
    {
        var (probes, join) = await StartedRoom(3);
        try
        {
            var (sender, first, second) = (probes[0], probes[1], probes[2]);
            var data = Encoding.UTF8.GetBytes("<m><t>1</t></m>");
            await sender.Connection.InvokeAsync(nameof(IRoomHub.SendToAll), join[0].RoomId, true, data);
            foreach (var receiver in new[] { first, second })
            {
                var message = await receiver.Next<RoomProbe.Message>();
                // SendToAll takes no sender, so the id in the message is the one the server gave
                // the caller on joining.
                Assert.Equal(join[0].ParticipantId, message.SenderId);
                Assert.True(message.Reliable);
                Assert.Equal(data, message.Data);
            }

            await sender.Connection.InvokeAsync(nameof(IRoomHub.SendTo), join[0].RoomId, false, new[] { join[2].ParticipantId }, new byte[] { 7 });
            // The broadcast was sent as reliable, so the flag alone picks out the direct message.
            var direct = await second.Next<RoomProbe.Message>(m => !m.Reliable);
            Assert.Equal(new byte[] { 7 }, direct.Data);
            // A message in the other direction: the inviter can be addressed like any member. Once
            // it has arrived, an echo of the inviter's own earlier messages has had time to show
            // up for the check below.
            await first.Connection.InvokeAsync(nameof(IRoomHub.SendTo), join[0].RoomId, true, new[] { join[0].ParticipantId }, new byte[] { 9 });
            await sender.Next<RoomProbe.Message>(m => m.Data.SequenceEqual(new byte[] { 9 }));

            Assert.DoesNotContain(sender.Events(), e => e is RoomProbe.Message { SenderId: var s } && s == join[0].ParticipantId);
            // Only the message to the third player was sent as unreliable, so finding one here
            // would mean that SendTo had ignored its list of receivers.
            Assert.DoesNotContain(first.Events(), e => e is RoomProbe.Message { Reliable: false });
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    [Fact]
    public async Task EveryCallThatNamesARoomIsRefusedToANonMember()
    {
        var (probes, join) = await StartedRoom(2);
        // The outsider has a valid account and connection, so the refusals can only come from the
        // missing membership.
        await using var outsider = await RoomProbe.SignIn(Server);
        try
        {
            var roomId = join[0].RoomId;
            // Kept as delegates so that nothing is sent until the loop invokes each call inside
            // its own assertion. A new hub method that takes a room id belongs in this list.
            var calls = new Func<Task>[]
            {
                () => outsider.Connection.InvokeAsync(nameof(IRoomHub.SendToAll), roomId, true, new byte[] { 1 }),
                () => outsider.Connection.InvokeAsync(nameof(IRoomHub.SendTo), roomId, true, new[] { join[0].ParticipantId }, new byte[] { 1 }),
                () => outsider.Connection.InvokeAsync(nameof(IRoomHub.StartNow), roomId),
                () => outsider.Connection.InvokeAsync(nameof(IRoomHub.LeaveRoom), roomId),
            };
            foreach (var call in calls)
            {
                var error = await Assert.ThrowsAsync<HubException>(call);
                Assert.Contains("not-a-member", error.Message);
            }

            // That nothing arrives cannot be awaited, so a message or a departure passed on by
            // mistake gets 300 ms to reach the member.
            await Task.Delay(300);
            Assert.DoesNotContain(probes[0].Events(), e => e is RoomProbe.Message or RoomProbe.Left);
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    [Fact]
    public async Task AMemberThatDisconnectsIsReportedAsDisconnectedAndLeftAndTheOthersGoOn()
    {
        var (probes, join) = await StartedRoom(3);
        try
        {
            // Closes the connection without calling LeaveRoom, so the server itself has to notice
            // the loss and tell the others.
            await probes[2].DisposeAsync();
            foreach (var stayer in probes.Take(2))
            {
                var disconnected = await stayer.Next<RoomProbe.PeersDisconnected>();
                Assert.Equal([join[2].ParticipantId], disconnected.Ids);
                var left = await stayer.Next<RoomProbe.Left>();
                Assert.Equal(join[2].ParticipantId, left.Participant.ParticipantId);
                Assert.Equal(ParticipantStatus.Left, left.Participant.Status);
            }

            // The room must stay usable for the two who remain, with the same room id.
            await probes[0].Connection.InvokeAsync(nameof(IRoomHub.SendToAll), join[0].RoomId, true, new byte[] { 3 });
            await probes[1].Next<RoomProbe.Message>(m => m.Data.SequenceEqual(new byte[] { 3 }));
        }
        finally
        {
            // The third probe was already disposed in the test itself, so only the first two are
            // left to close.
            await DisposeAll(probes.Take(2));
        }
    }

    [Fact]
    public async Task AMemberThatLeftReceivesNothingMoreAndCannotSend()
    {
        var (probes, join) = await StartedRoom(2);
        try
        {
            await probes[1].Connection.InvokeAsync(nameof(IRoomHub.LeaveRoom), join[1].RoomId);
            // Waits until the departure has been announced, so that the next message is surely
            // sent after it.
            await probes[0].Next<RoomProbe.Left>();
            await probes[0].Connection.InvokeAsync(nameof(IRoomHub.SendToAll), join[0].RoomId, true, new byte[] { 5 });
            await Assert.ThrowsAsync<HubException>(() =>
                probes[1].Connection.InvokeAsync(nameof(IRoomHub.SendToAll), join[1].RoomId, true, new byte[] { 6 }));

            await Task.Delay(300);
            Assert.DoesNotContain(probes[1].Events(), e => e is RoomProbe.Message);
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    [Fact]
    public async Task StartNowNeedsTwoJoinedPlayers()
    {
        var probes = await SignIn(2);
        try
        {
            var room = await probes[0].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), new[] { probes[1].UserName });
            // The friend has not answered, so only the inviter counts as joined: one player
            // instead of the two required.
            await Assert.ThrowsAsync<HubException>(() => probes[0].Connection.InvokeAsync(nameof(IRoomHub.StartNow), room.RoomId));
        }
        finally
        {
            await DisposeAll(probes);
        }
    }

    /// <summary>
    /// Brings a room of friends to its start: the first probe invites the others, they accept in
    /// turn, and the last acceptance starts the room without StartNow. The result pairs by index,
    /// so Joins[i] belongs to Probes[i] and index 0 is the inviter. At least two players are
    /// needed, because an invitation without names is refused.
    /// </summary>
    private async Task<(List<RoomProbe> Probes, List<RoomJoin> Joins)> StartedRoom(int players)
    {
        var probes = await SignIn(players);
        var room = await probes[0].Connection.InvokeAsync<RoomJoin>(
            nameof(IRoomHub.InviteFriends), probes.Skip(1).Select(p => p.UserName).ToArray());
        var joins = new List<RoomJoin> { room };
        foreach (var invited in probes.Skip(1))
        {
            var invitation = await invited.Next<Invitation>();
            joins.Add(await invited.Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.AcceptInvitation), invitation.InvitationId));
        }

        // Waits for the start at every member, so a test never acts while one of them is still
        // waiting for the game.
        foreach (var probe in probes)
        {
            await probe.Started(room.RoomId);
        }

        return (probes, joins);
    }

    /// <summary>
    /// Signs in all players at once to save time; they are interchangeable until a test gives them
    /// roles.
    /// </summary>
    private async Task<List<RoomProbe>> SignIn(int count) =>
        (await Task.WhenAll(Enumerable.Range(0, count).Select(_ => RoomProbe.SignIn(Server)))).ToList();

    private static async Task DisposeAll(IEnumerable<RoomProbe> probes)
    {
        foreach (var probe in probes)
        {
            await probe.DisposeAsync();
        }
    }

    /// <summary>Quick-match rooms start only when full, however slowly the players come.</summary>
    public sealed class FullRoomsOnly : ServerFixture
    {
        /// <summary>
        /// The double underscore is .NET's separator for nested configuration keys, so this sets
        /// QuickMatchWaitSeconds in the section Rooms. Ten minutes is far longer than these tests
        /// need to fill a room.
        /// </summary>
        protected override IReadOnlyDictionary<string, string> Settings =>
            new Dictionary<string, string> { ["Rooms__QuickMatchWaitSeconds"] = "600" };
    }
}
