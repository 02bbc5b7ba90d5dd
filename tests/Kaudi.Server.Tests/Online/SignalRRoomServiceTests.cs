/*
 * Drives the SignalR room service directly, without an app, against the fixture's server. Each
 * device pairs a service with a recording listener, and all devices of a test post their callbacks
 * to one FrameQueue. Nothing is delivered until a test pumps the queue with Until, so each request
 * is followed by a wait for its effect. SignedIn returns a device that is ready to use, while
 * Device returns one that has not signed in.
 */
using Kaudi.Contracts.Accounts;
using Kaudi.Links.Online;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Online;

public sealed class SignalRRoomServiceTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Shared by all devices of a test, so one pump serves both sides of a conversation.
    /// </summary>
    private readonly FrameQueue mFrames = new();

    [Fact]
    public async Task TwoDevicesSignInQuickMatchAndExchangeMessagesWithEveryCallbackOnTheFrameLoop()
    {
        await using var first = await SignedIn();
        await using var second = await SignedIn();

        first.Service.CreateQuickGame(1, 3, 3, first.Listener);
        second.Service.CreateQuickGame(1, 3, 3, second.Listener);
        await mFrames.Until(() => first.Listener.Connected == true && second.Listener.Connected == true, "both rooms connected");

        Assert.Equal(2, first.Service.GetConnectedParticipants().Count);
        Assert.Equal(second.Service.UserName, first.Service.GetParticipant(second.Service.GetSelf()!.ParticipantId)!.DisplayName);
        first.Service.SendMessageToAll(true, [1]);
        first.Service.SendMessageToAll(true, [2]);
        first.Service.SendMessage(false, second.Service.GetSelf()!.ParticipantId, [3]);
        await mFrames.Until(() => second.Listener.Messages.Count == 3, "three messages");

        // The first byte of each message serves as its number, so this checks order as well as
        // arrival, including the last one, sent with the other flag.
        Assert.Equal([1, 2, 3], second.Listener.Messages.Select(m => m.Data[0]).ToArray());
        Assert.All(second.Listener.Messages, m => Assert.Equal(first.Service.GetSelf()!.ParticipantId, m.Sender));
        Assert.Empty(mFrames.ForeignThreads);
    }

    [Fact]
    public async Task ASilentSignInUsesTheStoredRefreshTokenAndFailsWithoutOne()
    {
        var store = new MemoryTokenStore();
        var name = TestAccounts.NewName();
        // The first device is disposed before the next one starts, so only the token store carries
        // the sign-in over.
        await using (var first = await SignedIn(store, name))
        {
            Assert.NotNull(store.Token);
        }

        var stored = store.Token;
        await using var again = Device(store, name);
        // Null means no answer yet, so the wait ends on failure as well as success.
        bool? silent = null;
        again.Service.Authenticate(true, again.Listener, ok => silent = ok);
        await mFrames.Until(() => silent != null, "silent sign-in");

        Assert.True(silent);
        Assert.Equal(name, again.Service.UserName);
        // A silent sign-in must replace the stored token with a new one.
        Assert.NotEqual(stored, store.Token);

        await using var fresh = Device(new MemoryTokenStore(), TestAccounts.NewName());
        bool? none = null;
        fresh.Service.Authenticate(true, fresh.Listener, ok => none = ok);
        await mFrames.Until(() => none != null, "silent sign-in without a token");
        Assert.False(none);
        Assert.False(fresh.Service.IsAuthenticated);
    }

    [Fact]
    public async Task AnInvitedFriendAcceptsAndSeesTheInviterLeave()
    {
        await using var friend = await SignedIn();
        await using var inviter = await SignedIn(invitees: [friend.Service.UserName]);

        inviter.Service.CreateWithInvitationScreen(1, 5, 0, inviter.Listener);
        await mFrames.Until(() => friend.Listener.Invitations.Count == 1, "the invitation");
        Assert.Equal(inviter.Service.UserName, friend.Listener.Invitations[0].InviterName);
        friend.Service.AcceptInvitation(friend.Listener.Invitations[0].InvitationId, friend.Listener);
        await mFrames.Until(() => inviter.Listener.Connected == true && friend.Listener.Connected == true, "the room of friends");

        // Read before leaving, because GetSelf returns null once the room is left.
        var inviterId = inviter.Service.GetSelf()!.ParticipantId;
        inviter.Service.LeaveRoom();
        await mFrames.Until(() => friend.Listener.Events.Contains("participant left " + inviterId), "the inviter leaving");

        // Checked without pumping again, so this event must have been recorded by the time the
        // wait above ended.
        Assert.Contains("peers disconnected " + inviterId, friend.Listener.Events);
        Assert.Contains("left room", inviter.Listener.Events);
        Assert.Null(inviter.Service.GetSelf());
    }

    [Fact]
    public async Task AQuickGameWithoutSignInFailsAtOnce()
    {
        await using var device = Device(new MemoryTokenStore(), TestAccounts.NewName());
        device.Service.CreateQuickGame(1, 3, 3, device.Listener);
        // Waits for any outcome, not for success, since the failure too arrives through the queue.
        await mFrames.Until(() => device.Listener.Connected != null, "the failed room");
        Assert.False(device.Listener.Connected);
    }

    /// <summary>
    /// Signs in with prompts allowed and pumps until the answer comes, failing the test if it is
    /// negative. Pass a store or name to reuse it later; otherwise each call gets new ones.
    /// </summary>
    private async Task<TestDevice> SignedIn(MemoryTokenStore? store = null, string? name = null, string[]? invitees = null)
    {
        var device = Device(store ?? new MemoryTokenStore(), name ?? TestAccounts.NewName(), invitees);
        bool? signedIn = null;
        device.Service.Authenticate(false, device.Listener, ok => signedIn = ok);
        await mFrames.Until(() => signedIn != null, "sign-in");
        Assert.True(signedIn);
        return device;
    }

    /// <summary>
    /// Passes the queue's Post to the service as its way to deliver callbacks, and gives the
    /// listener the same queue to check threads against.
    /// </summary>
    private TestDevice Device(MemoryTokenStore store, string name, string[]? invitees = null)
    {
        var prompts = new FixedPrompts(new Credentials(name, TestAccounts.PASSWORD), invitees);
        var service = new SignalRRoomService(fixture.Server.Address, store, prompts, mFrames.Post);
        return new TestDevice(service, new RecordingListener(mFrames));
    }

    private sealed record TestDevice(SignalRRoomService Service, RecordingListener Listener) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Service.DisposeAsync();
    }
}
