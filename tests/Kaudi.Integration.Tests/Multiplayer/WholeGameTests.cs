using Kaudi.Cli.Simulation;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Integration.Tests.Multiplayer;

public class WholeGameTests
{
    private static readonly LinkConditions LOSSY = new()
    {
        Loss = 0.2,
        Duplication = 0.1,
        Reorder = 0.1,
        MinDelay = 0.05,
        MaxDelay = 0.15,
    };

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, 2, false)]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR, 4, true)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 6, true)]
    public void EveryDeviceEndsTheGameWithTheHostsHashAfterEveryMove(int variant, int devices, bool lossy)
    {
        var match = new DeviceMatch(variant, 1, devices, lossy ? LOSSY : LinkConditions.Perfect);
        Assert.True(match.SetUp(), match.Problem);
        Assert.True(match.Play(), match.Problem);
        Assert.True(match.Host.Multiplayer.MoveHashes.Count > 10, "moves " + match.Host.Multiplayer.MoveHashes.Count + " state " + match.Host.GameController.gameState
            + " errors " + string.Join(" | ", match.Apps.SelectMany(a => a.Errors).Select(e => e.Method + ":" + e.Message)));
        Assert.Null(match.FirstHashDifference());
        Assert.Empty(match.Apps.SelectMany(app => app.Errors).Select(e => e.Script + "." + e.Method + ": " + e.Message));
    }
}
