/*
 * Builds small Ludo positions and tries each link in both directions: a change of state must reach
 * the node, and a change made on the node must not travel back.
 */
using static Kaudi.Core.Tests.Moves;

namespace Kaudi.Core.Tests.Game;

/// <summary>Marks and names are game state: the scene shows them, and changing the scene does not change them.</summary>
public class SceneFollowsStateTests
{
    [Fact]
    public void TheMarkNodeShowsTheMarkButSwitchingItOffLeavesThePieceMarked()
    {
        var app = PositionBuilder.Ludo().Player(1).PieceAt(1, 5).Player(2).Build();
        using var scope = new AppScope(app);
        var piece = Piece(app, 1, 1);
        // Relies on the mark being the first child of the piece's node, so reordering the children
        // would break this test.
        var mark = piece.node.GetChild(0);
        piece.marked = true;
        Assert.True(mark.ActiveSelf);
        mark.SetActive(false);
        Assert.True(piece.marked);
        piece.marked = false;
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void TheNameLabelShowsTheNameButEditingItLeavesTheName()
    {
        var app = PositionBuilder.Ludo().Player(1).Player(2).Build();
        using var scope = new AppScope(app);
        var player = app.GameController.GetPlayer(2);
        app.GameController.SetPlayerName(2, "दूसरा");
        Assert.Equal("दूसरा", player.nameText.Visual!.Text);
        // Writes to the label directly, bypassing SetPlayerName, so the two texts now differ on
        // purpose.
        player.nameText.Visual.Text = "other";
        Assert.Equal("दूसरा", player.playerName);
    }
}
