/*
 * Exercises the report, feedback, analytics and house-ad endpoints over real HTTP, against a
 * server process that the class fixture shares between the tests. Because the server outlives a
 * single test, the tests that read a listing put a fresh GUID into their input and look for that
 * marker. Data goes in through an HTTP post, and what was stored is read back through the server's
 * List call, so storing and listing are checked together.
 */
using System.Net;
using System.Net.Http.Json;
using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Reports;

public sealed class ReportEndpointTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private ServerProcess Server => fixture.Server;

    [Fact]
    public async Task AnErrorReportWithEveryFieldIsStoredAndListedForTheDeveloper()
    {
        var marker = Guid.NewGuid().ToString("N");
        using var http = Server.Http();
        var response = await http.PostAsync(ServicePaths.ERROR_REPORT, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["a"] = "Kaudi",
            ["av"] = "1.2.3",
            ["s"] = "GameController",
            ["m"] = "GetNextPlayer",
            ["ms"] = "no-next-player " + marker,
            ["st"] = "at GameController.GetNextPlayer()",
            ["gi"] = "gameType: Singleplayer\n",
            ["mpi"] = "state: StandBy",
            ["dm"] = "desk-model",
            ["dt"] = "Desktop",
            ["os"] = "Linux 6",
        }));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var listing = await Server.List("reports");
        // The listing joins the form fields as "a av s.m: ms", so this line shows that each of the
        // five landed in its own place; the marker ties it to this post.
        Assert.Contains($"Kaudi 1.2.3 GameController.GetNextPlayer: no-next-player {marker}", listing);
        Assert.Contains("device: desk-model / Desktop / Linux 6", listing);
        Assert.Contains("stack: at GameController.GetNextPlayer()", listing);
    }

    [Fact]
    public async Task AFieldLongerThanItsLimitIsStoredCutToTheLimit()
    {
        var marker = Guid.NewGuid().ToString("N");
        using var http = Server.Http();
        var response = await http.PostAsync(ServicePaths.ERROR_REPORT, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["a"] = "Kaudi",
            ["m"] = marker,
            ["s"] = new string('s', 5000),
        }));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Single throws unless exactly one line holds the marker, so the report must be stored
        // once and its heading must stay on one line.
        var line = (await Server.List("reports")).Split('\n').Single(l => l.Contains(marker));
        // The field s is printed just before the dot and m, so 200 letters followed by the marker
        // show that the cut leaves the next field whole. An uncut field of 5000 letters would pass
        // this check too; only the search for 201 letters rules that out.
        Assert.Contains(new string('s', 200) + "." + marker, line);
        Assert.DoesNotContain(new string('s', 201), line);
    }

    [Fact]
    public async Task ABodyLargerThanTheLimitIsRefusedWhole()
    {
        using var http = Server.Http();
        // One field of 300 * 1024 = 307,200 letters makes a body of 307,203 bytes with "st=". The
        // body limit comes before the cutting of fields: the request gets a 413 instead of a
        // shortened report.
        var response = await http.PostAsync(ServicePaths.ERROR_REPORT, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["st"] = new string('x', 300 * 1024),
        }));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task FeedbackIsStoredWithTheAddressAsTypedAndAnEmptyMessageIsRefused()
    {
        var marker = Guid.NewGuid().ToString("N");
        using var http = Server.Http();
        // The Devanagari text also checks that characters outside ASCII survive form encoding,
        // storage and listing.
        var stored = await http.PostAsync(ServicePaths.FEEDBACK, Form(("a", "Kaudi"), ("av", "1.0"), ("e", "asha@example.org"), ("m", "बहुत अच्छा " + marker)));
        var empty = await http.PostAsync(ServicePaths.FEEDBACK, Form(("a", "Kaudi"), ("e", ""), ("m", " ")));

        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);
        Assert.Contains($"Kaudi 1.0 <asha@example.org>: बहुत अच्छा {marker}", await Server.List("feedback"));
    }

    [Fact]
    public async Task AnalyticsBatchesOfASignedInUserAreCountedAndBadEventsRefused()
    {
        var account = await TestAccounts.Register(Server);
        using var http = TestAccounts.SignedIn(Server, account.AccessToken);
        var now = DateTimeOffset.UtcNow;
        var good = new AnalyticsBatch(
        [
            new AnalyticsEvent("screen", "", "Game", null, null, now),
            new AnalyticsEvent("event", "OnlineGame", "InvitationReceived", null, null, now),
            new AnalyticsEvent("event", "Singleplayer", "Achievements", "IncrementAchievement-failed", 1, now),
        ]);

        // The endpoint answers with the number of events it took, here all three.
        var accepted = await http.PostAsJsonAsync(ServicePaths.ANALYTICS, good);
        Assert.Equal(3, await accepted.Content.ReadFromJsonAsync<int>());
        foreach (var bad in new[]
        {
            new AnalyticsEvent("click", "Chat", "MessageSent", null, null, now),
            new AnalyticsEvent("event", "", "MessageSent", null, null, now),
            new AnalyticsEvent("event", "Chat", new string('x', 101), null, null, now),
        })
        {
            // Each bad event travels alone, so a refusal can only be due to that event.
            var refused = await http.PostAsJsonAsync(ServicePaths.ANALYTICS, new AnalyticsBatch([bad]));
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }

        // The repeated event was accepted above, so only the count of 201 can cause the refusal.
        var tooMany = new AnalyticsBatch(Enumerable.Repeat(good.Events[1], 201).ToArray());
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsJsonAsync(ServicePaths.ANALYTICS, tooMany)).StatusCode);
    }

    [Fact]
    public async Task HouseAdsServeABannerAndAnInterstitialWithoutSignIn()
    {
        using var http = Server.Http();
        var ads = (await http.GetFromJsonAsync<HouseAds>(ServicePaths.HOUSE_ADS))!;
        Assert.False(string.IsNullOrEmpty(ads.Banner.Title));
        Assert.False(string.IsNullOrEmpty(ads.Interstitial.Title));
        Assert.NotEqual(ads.Banner.Id, ads.Interstitial.Id);
        // Six upper-case hex digits are required: "#1A2B3C" matches, "#1a2b3c" does not.
        Assert.Matches("^#[0-9A-F]{6}$", ads.Banner.Background);
    }

    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
}
