/*
 * Checks that pausing, resuming and quitting the app are passed on to the Wi-Fi layer, with a fake
 * plugin recording the calls it gets.
 */
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Tests.Multiplayer.Links;

namespace Kaudi.Core.Tests.Multiplayer;

public class ApplicationEventsTests
{
    [Fact]
    public void LeavingTheWindowAndComingBackReachTheWifiLayerOnlyWhileItsLinkIsUp()
    {
        var app = KaudiApp.CreateHeadless();
        var plugin = new FakeWifiP2pPlugin();
        app.WifiP2pPlugins = () => plugin;

        // Before Initialize the events must not reach the plugin, so its call list stays empty.
        app.OnApplicationPause();
        app.OnApplicationResume();
        Assert.Empty(plugin.Calls);

        using (app.Enter())
        {
            app.WifiP2p.Initialize();
        }

        app.OnApplicationPause();
        app.OnApplicationResume();
        Assert.Equal(["onPause", "onResume"], plugin.Calls);
    }

    [Fact]
    public void QuittingLetsTheWifiLayerGoAndStopsALeaveThatWasUnderWay()
    {
        var host = MatchFixture.Host();
        var plugin = new FakeWifiP2pPlugin();
        host.App.WifiP2pPlugins = () => plugin;
        host.Do(app =>
        {
            app.WifiP2p.Initialize();
            // The leave is only begun here and needs later frames to finish. The three frames
            // after quitting would carry it through if it were still running.
            app.Multiplayer.LeaveMatch();
        });

        host.App.OnApplicationQuit();
        host.Frames(3);

        Assert.Equal(["clear"], plugin.Calls);
        Assert.False(host.App.WifiP2p.isInitialized);
        Assert.False(host.Link.Left);
        Assert.Equal(MatchState.MatchSetup, host.Match.state);
    }
}
