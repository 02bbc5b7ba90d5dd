/*
 * Runs complete online games between headless apps that share the fixture's server, and checks
 * both the play and what the service records. Device builds an app, its room service and a
 * scripted OnlinePlayer, and adds them to the list that is disposed after the test. PacedLoop then
 * steps the given devices until a condition holds or they are done. Tests with a disconnect
 * dispose a room service between two runs and step only those that remain. AssertSameGame compares
 * the results, while Eventually polls the service for records that arrive later.
 */
using System.Net.Http.Json;
using Kaudi.Contracts;
using Kaudi.Contracts.Accounts;
using Kaudi.Contracts.Services;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Links.Online;
using Kaudi.Links.Play;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Online;

/// <summary>Whole online games between headless apps over the real room service, each device on its own hub connection.</summary>
public sealed class OnlineMatchTests(PlayServerFixture fixture) : IClassFixture<PlayServerFixture>, IAsyncLifetime
{
    private const float SPEED = 8;
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(600);

    /// <summary>
    /// Holds what DisposeAsync has to close, and its count also sets the next device's seed. Each
    /// test gets a new instance and so an empty list.
    /// </summary>
    private readonly List<OnlineDevice> mDevices = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var device in mDevices)
        {
            await device.Rooms.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(2, GameController.GAME_VARIANT_LUDO)]
    [InlineData(6, GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)]
    public async Task DevicesQuickMatchByVariantPlayToTheSameStateAndTheWinnerIsRecorded(int count, int variant)
    {
        var devices = Devices(count, OnlinePlayer.Way.QuickGame, variant);
        StartTogether(devices);

        Assert.True(PacedLoop.Run(Players(devices), SPEED, TIMEOUT), Status(devices));

        AssertSameGame(devices, variant);
        var winner = Winner(devices);
        using var http = await SignedIn(winner);
        // The pattern accepts just a single entry with score 3; a null or empty answer fails it,
        // so polling goes on.
        var scores = await Eventually(() => http.GetFromJsonAsync<LeaderboardEntry[]>(
            ServicePaths.LEADERBOARDS + "/" + AchievementIds.LEADERBOARD_ONLINE_GAME + "?collection=friends&maxResults=1"), s => s is [{ Score: 3 }]);
        Assert.Equal(winner.Name, scores![0].UserName);
        await Eventually(() => http.GetFromJsonAsync<AchievementState[]>(ServicePaths.ACHIEVEMENTS),
            a => a!.Any(s => s.Id == AchievementIds.FIRST_WIN && s.Unlocked) && a!.Any(s => s.Id == AchievementIds.HELLO_THERE && s.CurrentSteps == 1));
    }

    [Fact]
    public void AnInviterAndTwoInvitedFriendsPlayTheVariantTheInviterChose()
    {
        // The friends are created first because the inviter needs their account names. They get
        // variant 0, and the final check shows that they took over the inviter's variant.
        var friends = Devices(2, OnlinePlayer.Way.AcceptInvitation, 0);
        var inviter = Device(OnlinePlayer.Way.InviteFriends, GameController.GAME_VARIANT_PACHISI, friends.Select(f => f.Name).ToArray());
        var all = friends.Append(inviter).ToList();
        foreach (var friend in friends)
        {
            friend.Player.Start();
        }

        // The inviter's start condition holds only when both friends are signed in, so that the
        // invitations find them online.
        inviter.Player.Start(() => friends.All(f => f.Player.SignedIn));

        Assert.True(PacedLoop.Run(Players(all), SPEED, TIMEOUT), Status(all));

        AssertSameGame(all, GameController.GAME_VARIANT_PACHISI);
        Assert.Equal(CommunicationRole.Server, inviter.App.Multiplayer.communicationRole);
        Assert.All(friends, f => Assert.Equal(inviter.App.Multiplayer.MyParticipant!.id, f.App.Multiplayer.HostId));
        // Move indexes count from zero: with 40 hashes on the inviter, the last compared move must
        // be 39. This shows that the comparison reached the end of the game, without which zero
        // mismatches would prove little.
        Assert.All(friends, f => Assert.Equal(inviter.App.Multiplayer.MoveHashes.Count - 1, f.App.Multiplayer.StateHashes.LastComparedMove));
        Assert.All(friends, f => Assert.Equal(0, f.App.Multiplayer.StateHashes.Mismatches));
        Assert.All(friends, f => Assert.False(f.App.OnlineGameUI.isClientInfoPanelActive));
    }

    [Fact]
    public async Task AnInvitedPlayerWhoseStoredSignInFailedWaitsForTheInvitersChoiceAndGoesBackToTheMenuOnlyWhenTheInviterGoes()
    {
        // With a remembered sign-in but no token, the app tries to sign in silently and fails.
        var invited = Device(OnlinePlayer.Way.AcceptInvitation, 0, storedSignIn: true);
        // Steps the app without its OnlinePlayer, which is started only after the silent sign-in
        // has failed. The same ticker is used again once the inviter is gone.
        var ticked = new Ticker(invited.App);
        Assert.True(PacedLoop.Run([ticked], SPEED, TIMEOUT, () => !invited.App.OnlineGame.Authenticating));
        Assert.False(invited.App.OnlineGame.Authenticated);
        Assert.Equal(Kaudi.Core.Multiplayer.Links.OnlineGame.SIGN_IN_FAILED_TEXT, invited.App.Toast.text);
        invited.Player.Start();

        var inviterName = TestAccounts.NewName();
        // This app is built by hand because the test clicks through its menus itself. It stays out
        // of mDevices, since the block below owns its room service and ends it midway through the
        // test.
        var inviter = KaudiApp.Create(new EngineServices { Random = new SeededRandom(250), AllowTimeJumps = false });
        var inviterRooms = OnlineServices.Install(inviter, fixture.Server.Address, new MemoryRefreshTokenStore(),
            new AccountPrompts(new Credentials(inviterName, TestAccounts.PASSWORD), [invited.Name]));
        await using (inviterRooms)
        {
            var both = new List<IPacedDevice> { invited.Player, new Ticker(inviter) };
            Click(inviter, "OnlineGamePanel/MenuPanel/SignInButton", show: true);
            Assert.True(PacedLoop.Run(both, SPEED, TIMEOUT, () => inviter.OnlineGame.Authenticated && invited.Player.SignedIn), Status([invited]));
            Click(inviter, "OnlineGamePanel/MenuPanel/MiddlePanel/InviteFriendButton");
            Assert.True(PacedLoop.Run(both, SPEED, TIMEOUT, () => inviter.UIController.screens.Top == inviter.GameVariantUI), Status([invited]));

            // The inviter takes its time over the variant; the invited player waits on the note meanwhile.
            var chooseAt = inviter.Clock.time + 14;
            // The result is not asserted, as this run only lets 14 units of the inviter's clock
            // pass.
            PacedLoop.Run(both, SPEED, TIMEOUT, () => inviter.Clock.time >= chooseAt);
            Assert.True(invited.App.OnlineGameUI.isClientInfoPanelActive, Status([invited]));
            // The test calls the app's UI from outside its tick, so it enters the app's scope
            // first.
            using (inviter.Enter())
            {
                inviter.GameVariantUI.OnVariantSelected(GameController.GAME_VARIANT_LUDO);
            }

            // Checked twice: once to wait for the set-up screen with the chosen variant, and again
            // 10 clock units later to show that the invited player has stayed there.
            var onSetUp = () => invited.App.MultiplayerGameSetupUI.isVisible && invited.App.GameController.gameVariant == GameController.GAME_VARIANT_LUDO;
            Assert.True(PacedLoop.Run(both, SPEED, TIMEOUT, onSetUp), Status([invited]));
            var settleUntil = invited.App.Clock.time + 10;
            PacedLoop.Run(both, SPEED, TIMEOUT, () => invited.App.Clock.time >= settleUntil);
            Assert.True(onSetUp(), Status([invited]));
            Assert.Equal(MatchState.Connected, invited.App.Multiplayer.state);
            Assert.False(invited.App.OnlineGameUI.isClientInfoPanelActive);
        }

        // Leaving the block above has disposed the inviter's room service. Only now may the
        // invited player fall back to StandBy and the menu, and only its app is stepped from here
        // on.
        Assert.True(PacedLoop.Run([ticked], SPEED, TIMEOUT, () => invited.App.Multiplayer.state == MatchState.StandBy), Status([invited]));
        Assert.True(invited.App.OnlineGameUI.isMenuActive);
        Assert.Empty(invited.App.Errors);
    }

    [Fact]
    public async Task ADeviceThatDisconnectsMidGameIsReportedAsLeftAndTheOthersPlayOn()
    {
        var devices = Devices(3, OnlinePlayer.Way.QuickGame, GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED);
        StartTogether(devices);
        // Lets the first device see at least six moves, so that the disconnect falls within a
        // running game.
        Assert.True(PacedLoop.Run(Players(devices), SPEED, TIMEOUT, () => devices[0].App.Multiplayer.MoveHashes.Count >= 6), Status(devices));

        var gone = devices[2];
        // The id is read before the disconnect, because the others are asked about this
        // participant afterwards.
        var goneId = gone.App.Multiplayer.MyParticipant!.id;
        await gone.Rooms.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        var rest = devices.Take(2).ToList();

        // The gone device is no longer stepped, so the remaining two must finish by themselves.
        Assert.True(PacedLoop.Run(Players(rest), SPEED, TIMEOUT), Status(rest));

        Assert.All(rest, d => Assert.Equal(OnlinePlayer.Result.Ended, d.Player.Outcome));
        Assert.All(rest, d => Assert.False(d.App.Multiplayer.GetParticipant(goneId)!.isConnected));
        Assert.Equal(HashAndRanking(rest[0]), HashAndRanking(rest[1]));
        Assert.All(rest, d => Assert.Empty(d.App.Errors));
    }

    [Fact]
    public async Task SigningInGivesAnalyticsThePlayersTokenAndSigningOutTakesItAway()
    {
        var device = Device(OnlinePlayer.Way.QuickGame, GameController.GAME_VARIANT_LUDO);
        // The start condition never holds, so the run below ends on the sign-in alone.
        device.Player.Start(() => false);
        Assert.True(PacedLoop.Run(Players([device]), SPEED, TIMEOUT, () => device.Player.SignedIn));
        var analytics = (Kaudi.Core.Services.Analytics)device.App.Analytics;
        // The analytics object holds a function, not a fixed token. Calling it again after the
        // sign-out must therefore give null.
        Assert.Equal(await device.Rooms.AccessTokenAsync(), analytics.accessToken());
        Assert.Equal(1, device.App.Prefs.Load(Kaudi.Core.Multiplayer.Links.OnlineGame.AUTO_SIGN_IN, 0));

        using (device.App.Enter())
        {
            device.App.OnlineGameUI.SignOut();
        }

        Assert.Null(analytics.accessToken());
        Assert.Equal(0, device.App.Prefs.Load(Kaudi.Core.Multiplayer.Links.OnlineGame.AUTO_SIGN_IN, 0));
    }

    /// <summary>
    /// Requires that every device ended without errors, with equal final state, ranking, variant
    /// and move hashes. Comparing the whole hash list also catches devices that differed midway but
    /// finished alike.
    /// </summary>
    private static void AssertSameGame(IReadOnlyList<OnlineDevice> devices, int variant)
    {
        Assert.All(devices, d => Assert.Equal(OnlinePlayer.Result.Ended, d.Player.Outcome));
        // The result lines are the failure message, since they show which device differs.
        Assert.True(devices.Select(HashAndRanking).Distinct().Count() == 1,
            string.Join("\n", devices.Select(d => d.Player.Line)));
        var hashes = devices[0].App.Multiplayer.MoveHashes;
        Assert.All(devices, d => Assert.Equal(hashes, d.App.Multiplayer.MoveHashes));
        Assert.All(devices, d => Assert.Equal(variant, d.App.GameController.gameVariant));
        // The count leaves out the device itself, so each of six devices must see five others,
        // still connected at the end.
        Assert.All(devices, d => Assert.Equal(devices.Count - 1, d.App.Multiplayer.ConnectedParticipantsCount));
        Assert.All(devices, d => Assert.Empty(d.App.Errors));
    }

    /// <summary>
    /// Takes the result line from its hash to the end, leaving out the part before it, which may
    /// differ between devices.
    /// </summary>
    private static string HashAndRanking(OnlineDevice device) => device.Player.Line[device.Player.Line.IndexOf(" hash ", StringComparison.Ordinal)..];

    /// <summary>
    /// Finds the player who finished first according to the first device, then the device that
    /// plays as that player. Both Single calls throw unless there is exactly one match. Call it
    /// after AssertSameGame, as it trusts one device's view of the outcome.
    /// </summary>
    private static OnlineDevice Winner(IReadOnlyList<OnlineDevice> devices)
    {
        var first = devices[0].App.GameController.Players.Single(p => p.isPlaying && p.finishedAs == 1).id;
        return devices.Single(d => d.App.Multiplayer.mySelectedPlayerId == first);
    }

    /// <summary>
    /// Gives each player the same start condition, which holds once all devices are signed in. No
    /// device then begins matching while another is still registering.
    /// </summary>
    private static void StartTogether(IReadOnlyList<OnlineDevice> devices)
    {
        foreach (var device in devices)
        {
            device.Player.Start(() => devices.All(d => d.Player.SignedIn));
        }
    }

    /// <summary>
    /// Builds an HTTP client with the device's current access token, so the device must be signed
    /// in. The caller disposes the client.
    /// </summary>
    private async Task<HttpClient> SignedIn(OnlineDevice device) =>
        TestAccounts.SignedIn(fixture.Server, (await device.Rooms.AccessTokenAsync())!);

    /// <summary>The first answer that fits; scores and achievements reach the service a moment after the game's end.</summary>
    private static async Task<T> Eventually<T>(Func<Task<T>> read, Func<T, bool> fits)
    {
        // Reads at least once, then every 100 ms for up to 60 seconds. The last answer is tested
        // again after the loop, so one that fits just as time runs out still counts.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        var last = await read();
        while (!fits(last) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(100);
            last = await read();
        }

        Assert.True(fits(last), "the service never showed the expected record");
        return last;
    }

    private List<OnlineDevice> Devices(int count, OnlinePlayer.Way way, int variant) =>
        Enumerable.Range(0, count).Select(_ => Device(way, variant)).ToList();

    /// <summary>
    /// Creates an app with a new account and registers it for disposal. The player is not started;
    /// tests do that themselves because the order matters.
    /// </summary>
    private OnlineDevice Device(OnlinePlayer.Way way, int variant, string[]? invitees = null, bool storedSignIn = false)
    {
        // The first device of a test gets seed 200, the second 201 and so on, so devices differ in
        // their random numbers while a test repeats the same seeds.
        var seed = 200 + mDevices.Count;
        var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(seed), AllowTimeJumps = false });
        if (storedSignIn)
        {
            // A sign-in is remembered but no token is kept, so the silent sign-in at start fails.
            app.Prefs.Save(Kaudi.Core.Multiplayer.Links.OnlineGame.AUTO_SIGN_IN, 1);
        }

        var name = TestAccounts.NewName();
        var rooms = OnlineServices.Install(app, fixture.Server.Address, new MemoryRefreshTokenStore(), new AccountPrompts(new Credentials(name, TestAccounts.PASSWORD), invitees));
        var device = new OnlineDevice(new OnlinePlayer(app, way, variant, seed), rooms, name);
        mDevices.Add(device);
        return device;
    }

    /// <summary>
    /// Clicks a control by its path within the app's scope, first opening the online screen if
    /// asked. TryClick returns null on success; anything else fails the assertion and is shown in
    /// its message.
    /// </summary>
    private static void Click(KaudiApp app, string path, bool show = false)
    {
        using var scope = app.Enter();
        if (show)
        {
            app.OnlineGameUI.Show();
        }

        Assert.Null(app.Canvas.TryClick(path));
    }

    private static List<OnlinePlayer> Players(IEnumerable<OnlineDevice> devices) => devices.Select(d => d.Player).ToList();

    /// <summary>
    /// Describes each device on its own line for failure messages, so that a time-out shows where
    /// each one got stuck.
    /// </summary>
    private static string Status(IEnumerable<OnlineDevice> devices) =>
        string.Join("\n", devices.Select(d => $"{d.Name}: {d.Player.Outcome} {d.Player.Problem} state {d.App.Multiplayer.state} connected {d.App.Multiplayer.ConnectedParticipantsCount} "
            + $"game {d.App.GameController.gameState} moves {d.App.Multiplayer.MoveHashes.Count} errors {string.Join(",", d.App.Errors.Select(e => e.Method + ":" + e.Message))}"));

    /// <summary>
    /// Keeps the room service and account name beside the player, as tests need them for
    /// disconnecting, tokens and invitations.
    /// </summary>
    private sealed record OnlineDevice(OnlinePlayer Player, SignalRRoomService Rooms, string Name)
    {
        public KaudiApp App => Player.App;
    }

    /// <summary>An app stepped frame by frame with nothing playing it.</summary>
    private sealed class Ticker(KaudiApp app) : IPacedDevice
    {
        /// <summary>
        /// Never done, so a run with a ticker ends only by its stop condition or the time-out.
        /// </summary>
        public bool Done => false;

        public void Step(float deltaTime) => app.Tick(deltaTime);
    }
}
