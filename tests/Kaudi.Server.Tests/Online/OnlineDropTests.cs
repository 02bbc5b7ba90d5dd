/*
 * Plays a quick game between several headless apps and cuts one device's room service off at a
 * chosen point. Device builds each app with its own seed and account, and PacedLoop steps them all
 * on the test's thread. The first run stops at the drop point; the second steps only the remaining
 * devices until the game ends. The move hashes, rankings and error lists of those devices are then
 * compared.
 */
using Kaudi.Contracts.Accounts;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Game.Turns;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Links.Online;
using Kaudi.Links.Play;
using Kaudi.Server.Tests.Support;

namespace Kaudi.Server.Tests.Online;

/// <summary>
/// A device of a quick game (every device sends to every other through the hub) whose connection is
/// gone at some point of the game: the others must agree on every move after it and end the game.
/// </summary>
public sealed class OnlineDropTests(PlayServerFixture fixture) : IClassFixture<PlayServerFixture>, IAsyncLifetime
{
    private const float SPEED = 8;
    private static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(600);

    /// <summary>
    /// Filled by Device in creation order, which is what goneIndex refers to. xUnit makes a new
    /// instance for each case, so the list starts empty.
    /// </summary>
    private readonly List<(OnlinePlayer Player, SignalRRoomService Rooms)> mDevices = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var device in mDevices)
        {
            await device.Rooms.DisposeAsync();
        }
    }

    [Theory]
    [InlineData(3, 2, 4, false)]
    [InlineData(4, 1, 8, true)]
    [InlineData(4, 0, 18, true)]
    public async Task TheDevicesLeftAgreeOnEveryMoveAndEndTheGameWhateverPointTheDropComesAt(int count, int goneIndex, int afterMoves, bool betweenThrowAndMove)
    {
        for (var i = 0; i < count; i++)
        {
            // Gives each device of a case its own seed: count 3 with goneIndex 2 yields 332, 333
            // and 334.
            Device(300 + 10 * count + goneIndex + i);
        }

        var players = mDevices.Select(d => d.Player).ToList();
        foreach (var player in players)
        {
            player.Start(() => players.All(p => p.SignedIn));
        }

        var gone = mDevices[goneIndex];
        var goneApp = gone.Player.App;
        // Stops once the device to be dropped knows enough moves and, if asked, while its own
        // throw still awaits a move.
        Assert.True(PacedLoop.Run(players, SPEED, TIMEOUT, () => goneApp.Multiplayer.MoveHashes.Count >= afterMoves
            && (!betweenThrowAndMove || HasThrownAndNotMoved(goneApp))), Status(players));
        Assert.True(goneApp.GameController.gameState == GameController.GameState.Running, Status(players));
        var goneId = goneApp.Multiplayer.MyParticipant!.id;
        var goneMoves = goneApp.Multiplayer.MoveHashes.ToList();
        var rest = players.Where(p => p != gone.Player).ToList();
        // The gone device's last own move may never have left it; what the others had already heard is part of the game.
        var heard = Math.Min(goneMoves.Count, rest.Min(p => p.App.Multiplayer.MoveHashes.Count));
        // The wait is bounded so that a hanging disconnect fails the test instead of blocking it.
        await gone.Rooms.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(PacedLoop.Run(rest, SPEED, TIMEOUT), Status(players));

        Assert.All(rest, p => Assert.Equal(OnlinePlayer.Result.Ended, p.Outcome));
        Assert.All(rest, p => Assert.Equal(GameController.GameState.Ended, p.App.GameController.gameState));
        Assert.All(rest, p => Assert.False(p.App.Multiplayer.GetParticipant(goneId)!.isConnected));
        var moves = rest[0].App.Multiplayer.MoveHashes;
        Assert.All(rest, p => Assert.Equal(moves, p.App.Multiplayer.MoveHashes));
        // Only the shared prefix is compared: if the gone device had 8 hashes and another device
        // just 7, the eighth may legitimately differ.
        Assert.Equal(goneMoves.Take(heard), moves.Take(heard));
        // Cuts each result line down to its ranking, so one distinct value means that all agree on
        // it.
        Assert.Single(rest.Select(p => p.Line[p.Line.IndexOf(" ranking ", StringComparison.Ordinal)..]).Distinct());
        Assert.All(rest, p => Assert.Empty(p.App.Errors));
    }

    /// <summary>
    /// True while it is this device's own turn and the turn is waiting for a move.
    /// </summary>
    private static bool HasThrownAndNotMoved(KaudiApp app) =>
        app.GameController.CurrentPlayerId == app.Multiplayer.mySelectedPlayerId && app.GameController.Turn.Phase == TurnPhase.AwaitingMove;

    private void Device(int seed)
    {
        var app = KaudiApp.Create(new EngineServices { Random = new SeededRandom(seed), AllowTimeJumps = false });
        var rooms = OnlineServices.Install(app, fixture.Server.Address, new MemoryRefreshTokenStore(),
            new AccountPrompts(new Credentials(TestAccounts.NewName(), TestAccounts.PASSWORD)));
        mDevices.Add((new OnlinePlayer(app, OnlinePlayer.Way.QuickGame, GameController.GAME_VARIANT_LUDO, seed), rooms));
    }

    private static string Status(IEnumerable<OnlinePlayer> players) =>
        string.Join("\n", players.Select(p => $"{p.Outcome} {p.Problem} state {p.App.Multiplayer.state} connected {p.App.Multiplayer.ConnectedParticipantsCount} "
            + $"game {p.App.GameController.gameState} moves {p.App.Multiplayer.MoveHashes.Count} errors {string.Join(",", p.App.Errors.Select(e => e.Method + ":" + e.Message))}"));
}
