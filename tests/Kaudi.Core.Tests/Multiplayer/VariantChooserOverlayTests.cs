/*
 * Checks what the back button and a choice do on the variant chooser when it is opened during a
 * match. The outcome of back depends on what lies under the chooser: over a local lobby it
 * uncovers the lobby, and in an online match it leaves the match.
 */
using Kaudi.Core.Multiplayer;

namespace Kaudi.Core.Tests.Multiplayer;

public class VariantChooserOverlayTests
{
    [Fact]
    public void BackOnTheChooserOverALocalLobbyClosesOnlyTheChooser()
    {
        var host = MatchFixture.Host();
        host.Do(app =>
        {
            // The lobby is put on the screen stack first so that the chooser opens above it.
            app.WifiP2pUI.panel.SetActive(true);
            app.UIController.ShowPanel(app.WifiP2pUI);
            app.GameVariantUI.Show();
            Assert.Same(app.GameVariantUI, app.UIController.screens.Top);
            app.UIController.OnBackButtonClicked();
            Assert.Same(app.WifiP2pUI, app.UIController.screens.Top);
            Assert.False(app.GameVariantUI.panel.ActiveSelf);
        });
        // Frames run before the match is checked, so that a delayed leave would show.
        host.Frames(3);
        Assert.Equal(MatchState.MatchSetup, host.Match.state);
        Assert.False(host.Link.Left);
    }

    [Fact]
    public void BackOnTheChooserOfAnOnlineMatchLeavesTheMatch()
    {
        var peer = MatchFixture.Peer();
        peer.Do(app =>
        {
            app.GameVariantUI.Show();
            app.UIController.OnBackButtonClicked();
        });
        peer.Frames(3);
        Assert.True(peer.Link.Left);
        Assert.Equal(MatchState.StandBy, peer.Match.state);
    }

    [Fact]
    public void TheHostsChoiceInTheChooserGoesToTheMatchAndTheOthers()
    {
        var host = MatchFixture.Host();
        host.Do(app =>
        {
            app.GameVariantUI.Show();
            Assert.Null(app.Canvas.TryClick("GameVariantsPanel/Main/Variants/Variant4"));
            Assert.False(app.GameVariantUI.panel.ActiveSelf);
            Assert.Equal(4, app.GameController.gameVariant);
        });
        // Both texts must be in the same message: the type and the chosen variant 4.
        Assert.Contains(host.Link.Sent, s => s.Text.Contains("<_t>37</_t>", StringComparison.Ordinal) && s.Text.Contains("<gsgv>4</gsgv>", StringComparison.Ordinal));
    }
}
