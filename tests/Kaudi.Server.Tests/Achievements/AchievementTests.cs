/*
 * Checks the service's rules for achievements and the online leaderboard over real HTTP, against a
 * server process that the class fixture shares between the tests. That server keeps its data from
 * one test to the next, so a test registers fresh accounts, through SignedIn or TestAccounts, and
 * starts from zero steps and points. The usual path is to post an increment, an unlock or a score,
 * look at the status code, and then read the stored state back with Achievement or MyRow, since a
 * status alone does not show what was kept.
 */
using System.Net;
using System.Net.Http.Json;
using Kaudi.Contracts;
using Kaudi.Contracts.Services;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Achievements;

public sealed class AchievementTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const string INCREMENT_FAN = ServicePaths.ACHIEVEMENTS + "/" + AchievementIds.FAN + "/increment";
    private const string ONLINE_BOARD = ServicePaths.LEADERBOARDS + "/" + AchievementIds.LEADERBOARD_ONLINE_GAME;

    private ServerProcess Server => fixture.Server;

    /// <summary>
    /// The bodies are well-formed JSON, so that the 401 is down to the missing sign-in and not to
    /// an unreadable request.
    /// </summary>
    [Theory]
    [InlineData(ServicePaths.ACHIEVEMENTS + "/" + AchievementIds.FIRST_WIN + "/unlock", "{}")]
    [InlineData(INCREMENT_FAN, "{\"steps\":1}")]
    [InlineData(ONLINE_BOARD + "/increment", "{\"score\":1}")]
    [InlineData(ONLINE_BOARD + "/scores", "{\"score\":1}")]
    [InlineData(ServicePaths.ANALYTICS, "{\"events\":[]}")]
    public async Task ASignedOutCallerCannotUnlockIncrementPostScoresOrSendAnalytics(string path, string body)
    {
        using var http = Server.Http();
        var response = await http.PostAsync(path, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task ANewAccountHasThirteenAchievementsAtZero()
    {
        using var http = await SignedIn();
        var achievements = (await http.GetFromJsonAsync<AchievementState[]>(ServicePaths.ACHIEVEMENTS))!;
        // Thirteen counts both kinds. The last check expects exactly two non-incremental ones, in
        // this order, so adding or reordering achievements on the server means changing this test.
        Assert.Equal(13, achievements.Length);
        Assert.All(achievements, a => Assert.Equal(0, a.CurrentSteps));
        Assert.Equal(
            [AchievementIds.FIRST_WIN, AchievementIds.DONT_BE_ANGRY],
            achievements.Where(a => !a.Incremental).Select(a => a.Id).ToArray());
    }

    /// <summary>
    /// 0 and 4 are the nearest refused values on either side; -1 and 1000 lie further out.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(1000)]
    public async Task AnIncrementBeyondWhatOneGameGivesIsRefused(int steps)
    {
        using var http = await SignedIn();
        var response = await http.PostAsJsonAsync(INCREMENT_FAN, new StepsRequest(steps));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // A refused request must leave nothing behind, not even a part of its steps cut down to
        // the limit.
        Assert.Equal(0, (await Achievement(http, AchievementIds.FAN)).CurrentSteps);
    }

    [Fact]
    public async Task IncrementsInFlightTogetherAreAllCounted()
    {
        using var http = await SignedIn();
        // All 30 requests start before any is awaited and change the same account's counter. 30 ×
        // 2 = 60, so an update lost between reading and writing would end at 58 or less.
        var responses = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => http.PostAsJsonAsync(INCREMENT_FAN, new StepsRequest(2))));
        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(60, (await Achievement(http, AchievementIds.FAN)).CurrentSteps);
    }

    [Fact]
    public async Task AnIncrementalAchievementUnlocksAtItsLastStepAndStopsThere()
    {
        using var http = await SignedIn();
        // Offers 4 × 3 = 12 steps and leaves the replies unchecked. The total comes from the
        // server's answer, so the test holds only while HOBBY needs no more than 12 steps.
        for (var i = 0; i < 4; i++)
        {
            await http.PostAsJsonAsync(ServicePaths.ACHIEVEMENTS + "/" + AchievementIds.HOBBY + "/increment", new StepsRequest(3));
        }

        var hobby = await Achievement(http, AchievementIds.HOBBY);
        Assert.Equal(hobby.TotalSteps, hobby.CurrentSteps);
        Assert.True(hobby.Unlocked);
    }

    /// <summary>
    /// Both actions get the same body, so the outcome depends on the id and the action alone: a
    /// known achievement with the wrong action gives 400, an unknown id gives 404.
    /// </summary>
    [Theory]
    [InlineData(AchievementIds.FIRST_WIN, "/increment", HttpStatusCode.BadRequest)]
    [InlineData(AchievementIds.FAN, "/unlock", HttpStatusCode.BadRequest)]
    [InlineData("achievement_unknown", "/unlock", HttpStatusCode.NotFound)]
    [InlineData(AchievementIds.DONT_BE_ANGRY, "/unlock", HttpStatusCode.OK)]
    public async Task UnlockIsForUnlockableAchievementsAndIncrementForIncrementalOnes(string id, string action, HttpStatusCode expected)
    {
        using var http = await SignedIn();
        var response = await http.PostAsJsonAsync(ServicePaths.ACHIEVEMENTS + "/" + id + action, new StepsRequest(1));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task LeaderboardIncrementsInFlightTogetherAreAllCountedAndBoundedPerGame()
    {
        using var http = await SignedIn();
        var responses = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => http.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(3))));
        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // 4 is more than one request may add and -3 is below zero. Had either been applied, the 20
        // × 3 = 60 points checked last would read 64 or 57.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(4))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(-3))).StatusCode);
        Assert.Equal(60, (await MyRow(http)).Score);
    }

    /// <summary>
    /// A fresh account stores 0, so 3 is the highest score it may post and 4 the first one refused.
    /// long.MaxValue covers the end of the range, where adding to the score would overflow. The
    /// refused cases still read a stored 0, so the board must list a user who has no points yet.
    /// </summary>
    [Theory]
    [InlineData(3, HttpStatusCode.OK, 3)]
    [InlineData(4, HttpStatusCode.BadRequest, 0)]
    [InlineData(-1, HttpStatusCode.BadRequest, 0)]
    [InlineData(long.MaxValue, HttpStatusCode.BadRequest, 0)]
    public async Task APostedScoreMayLieOneGameAboveTheStoredOne(long score, HttpStatusCode expected, long stored)
    {
        using var http = await SignedIn();
        var response = await http.PostAsJsonAsync(ONLINE_BOARD + "/scores", new ScoreRequest(score));
        Assert.Equal(expected, response.StatusCode);
        Assert.Equal(stored, (await MyRow(http)).Score);
    }

    [Fact]
    public async Task APostedScoreBelowTheStoredOneLeavesItAsItIs()
    {
        using var http = await SignedIn();
        // Two increments store 3 + 3 = 6. The lower score of 2 is then answered with OK, not with
        // an error, and the 6 stays.
        await http.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(3));
        await http.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(3));
        var response = await http.PostAsJsonAsync(ONLINE_BOARD + "/scores", new ScoreRequest(2));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(6, (await MyRow(http)).Score);
    }

    /// <summary>
    /// The friends end with 3, 6, 9 and 12 points, the stranger with 30 and the user with 7. Among
    /// friends the board reads 12, 9, 7, 6, 3, which puts the user third; if the stranger counted,
    /// the user would be fourth.
    /// </summary>
    [Fact]
    public async Task TheFriendsCollectionRanksTheUserAmongFriendsOnlyAndCentresOnThem()
    {
        var me = await TestAccounts.Register(Server);
        var friends = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => TestAccounts.Register(Server)));
        var stranger = await TestAccounts.Register(Server);
        var points = new[] { 3, 6, 9, 12 };
        for (var i = 0; i < friends.Length; i++)
        {
            using var friend = TestAccounts.SignedIn(Server, friends[i].AccessToken);
            // A request may add at most 3, so the points are built up in steps: 12 takes four
            // posts.
            for (var given = 0; given < points[i]; given += 3)
            {
                await friend.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(3));
            }
        }

        using var strangerHttp = TestAccounts.SignedIn(Server, stranger.AccessToken);
        for (var i = 0; i < 10; i++)
        {
            await strangerHttp.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(3));
        }

        using var http = TestAccounts.SignedIn(Server, me.AccessToken);
        // Only the user adds friends; the friends confirm nothing here, and that is enough for the
        // ranking.
        foreach (var friend in friends)
        {
            await http.PutAsync($"{ServicePaths.FRIENDS}/{friend.UserName}", null);
        }

        // Adds 3, 3 and then 1: at given = 6, Math.Min(3, 7 - 6) cuts the last step, so the sum is
        // 7 and ties with no friend.
        for (var given = 0; given < 7; given += 3)
        {
            await http.PostAsJsonAsync(ONLINE_BOARD + "/increment", new ScoreRequest(Math.Min(3, 7 - given)));
        }

        // With room for one entry the user gets their own row and not the leader's; with room for
        // three, one neighbour on either side.
        var one = (await http.GetFromJsonAsync<LeaderboardEntry[]>(ONLINE_BOARD + "?collection=friends&maxResults=1"))!;
        var three = (await http.GetFromJsonAsync<LeaderboardEntry[]>(ONLINE_BOARD + "?collection=friends&maxResults=3"))!;

        var mine = Assert.Single(one);
        Assert.Equal((3, 7L, true), (mine.Rank, mine.Score, mine.IsMe));
        Assert.Equal([9L, 7L, 6L], three.Select(e => e.Score).ToArray());
        Assert.DoesNotContain(three, e => e.UserName == stranger.UserName);
    }

    private async Task<HttpClient> SignedIn() => TestAccounts.SignedIn(Server, (await TestAccounts.Register(Server)).AccessToken);

    /// <summary>
    /// Single throws if the id is missing or listed twice, so a wrong list fails the test here.
    /// </summary>
    private static async Task<AchievementState> Achievement(HttpClient http, string id) =>
        (await http.GetFromJsonAsync<AchievementState[]>(ServicePaths.ACHIEVEMENTS))!.Single(a => a.Id == id);

    /// <summary>
    /// Relies on the friends collection centring on the caller: with maxResults=1 the one entry is
    /// the caller's own, whatever its rank.
    /// </summary>
    private static async Task<LeaderboardEntry> MyRow(HttpClient http) =>
        Assert.Single((await http.GetFromJsonAsync<LeaderboardEntry[]>(ONLINE_BOARD + "?collection=friends&maxResults=1"))!);
}
