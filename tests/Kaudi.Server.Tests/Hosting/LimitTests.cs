/*
 * Checks that a server run with very low limits refuses hub calls, large hub messages, reports and
 * requests that go beyond them, and that other users are still served. The tests share the one
 * process that LowLimits sets up, so their counts are tied to its numbers. New accounts give the
 * signed-in tests an unspent allowance. Feedback is posted without an account, so its test relies
 * on no other test here posting any.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Kaudi.Contracts;
using Kaudi.Contracts.Rooms;
using Kaudi.Server.Tests.Support;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kaudi.Server.Tests.Hosting;

public sealed class LimitTests(LimitTests.LowLimits fixture) : IClassFixture<LimitTests.LowLimits>
{
    private ServerProcess Server => fixture.Server;

    [Fact]
    public async Task AHubConnectionThatCallsFasterThanItsLimitIsRefusedAndOthersAreNot()
    {
        await using var hasty = await RoomProbe.SignIn(Server);
        await using var calm = await RoomProbe.SignIn(Server);
        var clock = Stopwatch.StartNew();
        // The 20 calls start together on one connection. Only a rate-limited refusal counts as
        // true; any other error passes through Task.WhenAll and fails the test.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 20).Select(async _ =>
        {
            try
            {
                await hasty.Connection.InvokeAsync<Invitation[]>(nameof(IRoomHub.GetInvitations));
                return false;
            }
            catch (HubException e) when (e.Message.Contains("rate-limited"))
            {
                return true;
            }
        }));
        // Rounds the time up to whole seconds. After 0.4 s there was at most 1 refill, so 14 or 15
        // calls are refused; after 2.3 s at most 3, so 12 to 15. Math.Max still demands one
        // refusal on a very slow run.
        var refillsAtMost = (int)clock.Elapsed.TotalSeconds + 1;

        // The burst of five is served; beyond it only the refills of one a second in the time taken.
        Assert.InRange(outcomes.Count(refused => refused), Math.Max(1, 15 - refillsAtMost), 15);
        // Needs no assertion, since a refusal would throw.
        await calm.Connection.InvokeAsync<Invitation[]>(nameof(IRoomHub.GetInvitations));
    }

    [Fact]
    public async Task AHubMessageLargerThanTheLimitClosesTheConnectionWithoutDeliveringIt()
    {
        var probes = new[] { await RoomProbe.SignIn(Server), await RoomProbe.SignIn(Server) };
        try
        {
            var room = await probes[0].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.InviteFriends), new[] { probes[1].UserName });
            var invitation = await probes[1].Next<Invitation>();
            await probes[1].Connection.InvokeAsync<RoomJoin>(nameof(IRoomHub.AcceptInvitation), invitation.InvitationId);
            // The receiver must be in the started room before the large message is sent; otherwise
            // its absence would prove nothing.
            await probes[1].Started(room.RoomId);

            var closed = new TaskCompletionSource();
            // Subscribed before the send, so that the closing cannot be missed.
            probes[0].Connection.Closed += _ =>
            {
                closed.TrySetResult();
                return Task.CompletedTask;
            };
            // The payload of 8 × 1024 = 8192 bytes is twice the limit of 4096. Any exception type
            // will do, because the call fails through the closing of its connection.
            await Assert.ThrowsAnyAsync<Exception>(() =>
                probes[0].Connection.InvokeAsync(nameof(IRoomHub.SendToAll), room.RoomId, true, new byte[8 * 1024]));
            await closed.Task.WaitAsync(RoomProbe.TIME_OUT);
            // Gives a message that was passed on after all the time to arrive.
            await Task.Delay(200);
            Assert.DoesNotContain(probes[1].Events(), e => e is RoomProbe.Message);
        }
        finally
        {
            foreach (var probe in probes)
            {
                await probe.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task OneClientPostingMoreReportsThanItsLimitGetsTooManyRequests()
    {
        using var http = Server.Http();
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 5; i++)
        {
            var response = await http.PostAsync(ServicePaths.FEEDBACK, new FormUrlEncodedContent(new Dictionary<string, string> { ["m"] = "hello " + i }));
            codes.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], codes.Take(3));
        Assert.All(codes.Skip(3), c => Assert.Equal(HttpStatusCode.TooManyRequests, c));
    }

    [Fact]
    public async Task ASignedInUserMakingMoreRequestsThanTheLimitGetsTooManyRequests()
    {
        var account = await TestAccounts.Register(Server);
        using var http = TestAccounts.SignedIn(Server, account.AccessToken);
        var codes = new List<HttpStatusCode>();
        // Twelve requests meet a limit of ten a minute. Exactly ten must succeed, so registering
        // the account may not use up any of them.
        for (var i = 0; i < 12; i++)
        {
            codes.Add((await http.GetAsync(ServicePaths.ACHIEVEMENTS)).StatusCode);
        }

        Assert.Equal(10, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
        // A second account on the same machine is still served, which shows that the count is kept
        // per user.
        using var other = TestAccounts.SignedIn(Server, (await TestAccounts.Register(Server)).AccessToken);
        Assert.Equal(HttpStatusCode.OK, (await other.GetAsync(ServicePaths.ACHIEVEMENTS)).StatusCode);
        // GetFromJsonAsync throws on an error status, so this also checks that the request was let
        // through.
        Assert.NotNull(await other.GetFromJsonAsync<object>(ServicePaths.FRIENDS));
    }

    public sealed class LowLimits : ServerFixture
    {
        /// <summary>
        /// The tests' numbers follow from these values, for example 20 calls - a burst of 5 = 15
        /// refusals, so a changed limit means changed checks.
        /// </summary>
        protected override IReadOnlyDictionary<string, string> Settings => new Dictionary<string, string>
        {
            ["Limits__HubCallsPerSecond"] = "1",
            ["Limits__HubCallBurst"] = "5",
            ["Limits__HubMaxMessageBytes"] = "4096",
            ["Limits__ReportsPerMinute"] = "3",
            ["Limits__UserRequestsPerMinute"] = "10",
        };
    }
}
