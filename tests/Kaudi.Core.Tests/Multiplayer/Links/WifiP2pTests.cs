/*
 * Tests the Wi-Fi Direct lobby by acting as the radio: OpenLobby clicks into it and reports the
 * plugin as initialised, then Call raises further plugin events and runs a few frames. The tests
 * follow the Wi-Fi state, hosting and joining a group, searching, problems and restarts, and
 * pausing. Results are read from the visible panels, the link's own fields and the commands
 * recorded in mPlugin, which is the same object however often the link asks for a plugin.
 */
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Tests.Ui;
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Multiplayer.Links;

public class WifiP2pTests
{
    private const string LOBBY = "WifiP2pPanel";
    private const string MY_ID = "44444444-4444-4444-8444-444444444444";
    private const string HOST_ID = "55555555-5555-4555-8555-555555555555";

    private readonly ScreenDriver mDriver = new();
    private readonly FakeWifiP2pPlugin mPlugin = new();

    public WifiP2pTests()
    {
        mDriver.App.WifiP2pPlugins = () => mPlugin;
    }

    [Fact]
    public void WifiThatIsOffIsSwitchedOnWhileTheInfoPanelSaysSo()
    {
        OpenLobby(WifiP2p.WIFI_STATE_DISABLED);

        Assert.Contains("enableWifi", mPlugin.Calls);
        Assert.True(mDriver.Visible(LOBBY + "/InfoPanel"));
        Assert.Equal(WifiP2p.WIFI_ENABLING_TEXT, mDriver.App.WifiP2pUI.infoText);

        // The new state comes first and the previous one second, so the two calls walk from
        // disabled through enabling to enabled. The info panel must be gone after the last step.
        Call(c => c.OnWifiStateChanged(WifiP2p.WIFI_STATE_ENABLING, WifiP2p.WIFI_STATE_DISABLED));
        Call(c => c.OnWifiStateChanged(WifiP2p.WIFI_STATE_ENABLED, WifiP2p.WIFI_STATE_ENABLING));
        Assert.False(mDriver.Visible(LOBBY + "/InfoPanel"));
        Assert.True(mDriver.App.WifiP2p.isEnabled);
    }

    [Fact]
    public void TheInfoPanelsCancelLeavesTheLobby()
    {
        OpenLobby(WifiP2p.WIFI_STATE_DISABLED);

        mDriver.Click(LOBBY + "/InfoPanel/Content/Buttons/NegativeButton");

        Assert.True(mDriver.Visible("MainMenuPanel"));
        // Leaving through Cancel also has to release the plugin, not just change the screen.
        Assert.Contains("clear", mPlugin.Calls);
    }

    [Fact]
    public void HostingFormsTheGroupFirstAndASecondGroupReportChangesNothing()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/HostButton");
        Frames();
        Assert.Equal(WifiP2pUI.CREATING_TITLE, mDriver.Get<UiText>(LOBBY + "/HostPanel/Content/Title").Text);
        Assert.False(mDriver.Visible(LOBBY + "/HostPanel/Content/ConnectedDevices"));
        // Hosting begins with a group only; the server is started once the group is reported as
        // formed.
        Assert.Contains("createGroup", mPlugin.Calls);

        Call(c => c.OnGroupFormed(true, MY_ID));
        // The same report a second time, as the group may be announced more than once. Single
        // below fails if that starts a second host.
        Call(c => c.OnGroupFormed(true, MY_ID));

        Assert.Single(mPlugin.Calls, "startHost " + WifiP2p.HOST_PORT);
        Assert.Equal(WifiP2pUI.WAITING_TITLE, mDriver.Get<UiText>(LOBBY + "/HostPanel/Content/Title").Text);
        Assert.True(mDriver.Visible(LOBBY + "/HostPanel/Content/ConnectedDevices"));
        Assert.False(mDriver.Visible(LOBBY + "/HostPanel/Content/Spinner"));
        Assert.Equal(MY_ID, mDriver.App.WifiP2p.myAddress);
    }

    [Fact]
    public void AGroupFormedAsMemberStartsTheClientAndTheOwnNameIsKeptOnceAGroupStands()
    {
        OpenLobby();
        Call(c => c.OnThisDeviceChanged(0, "पहला", MY_ID, false));
        Assert.Equal("पहला", mDriver.App.WifiP2p.myName);

        // False means this device joined as a member, and the address is the group owner's, to
        // which the client then connects.
        Call(c => c.OnGroupFormed(false, HOST_ID));
        // With the group standing, a report with another name and address must change neither,
        // because both are compared with the first report below.
        Call(c => c.OnThisDeviceChanged(0, "दूसरा", "66666666-6666-4666-8666-666666666666", false));

        Assert.Contains($"startClient {HOST_ID} {WifiP2p.HOST_PORT}", mPlugin.Calls);
        Assert.Equal("पहला", mDriver.App.WifiP2p.myName);
        Assert.Equal(MY_ID, mDriver.App.WifiP2p.myAddress);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheThirdProblemInARowOpensTheProblemPanel(int problems, bool panel)
    {
        OpenLobby();
        // Mixes failures and an unexpected error on purpose: both kinds go into one count. Taking
        // 2 gives a count of 2 and no panel, taking 3 opens it.
        var reports = new Action<Core.Multiplayer.Links.IWifiP2pPluginCallback>[]
        {
            c => c.OnFailure("discoverPeers", WifiP2p.FAILURE_REASON_BUSY),
            c => c.OnError("WifiP2pPlugin", "read", "unexpected"),
            c => c.OnFailure("connect", WifiP2p.FAILURE_REASON_ERROR),
        };

        foreach (var report in reports.Take(problems))
        {
            Call(report);
        }

        Assert.Equal(panel, mDriver.Visible(LOBBY + "/ProblemPanel"));
        Assert.Equal(problems, mDriver.App.WifiP2p.wifiProblemsCount);
    }

    [Theory]
    [InlineData(WifiP2p.FAILURE_REASON_BUSY, "वाई-फ़ाई डाइरेक्ट व्यस्त है")]
    [InlineData(WifiP2p.FAILURE_REASON_P2P_UNSUPPORTED, "वाई-फ़ाई डाइरेक्ट समर्थित नहीं है")]
    [InlineData(WifiP2p.FAILURE_REASON_ERROR, "वाई-फ़ाई डाइरेक्ट आंतरिक त्रुटि")]
    public void ARadioFailureSaysWhy(int reason, string toast)
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/HostButton");

        Call(c => c.OnFailure("createGroup", reason));

        // The toast depends on the reason, and in all three cases the failed hosting closes its
        // panel.
        Assert.Equal(toast, mDriver.App.Toast.text);
        Assert.False(mDriver.Visible(LOBBY + "/HostPanel"));
    }

    [Theory]
    [InlineData("ECONNREFUSED (Connection refused)")]
    [InlineData("socket closed")]
    [InlineData("ETIMEDOUT")]
    public void ConnectionErrorsAreNeitherReportedNorCounted(string message)
    {
        // These messages describe ordinary connection loss, so they must add no error report and
        // leave the problem count at 0, unlike the "unexpected" error that is counted above.
        OpenLobby();
        var before = mDriver.App.Errors.Count;

        Call(c => c.OnError("WifiP2pPlugin", "read", message));

        Assert.Equal(before, mDriver.App.Errors.Count);
        Assert.Equal(0, mDriver.App.WifiP2p.wifiProblemsCount);
    }

    [Fact]
    public void RestartingFromTheProblemPanelResetsTheCountAndWifiSwitchedOffMeanwhileKeepsTheLobby()
    {
        OpenLobby();
        for (var i = 0; i < 3; i++)
        {
            // Three problems in a row are needed to open the problem panel, whose button is
            // clicked next.
            Call(c => c.OnFailure("discoverPeers", WifiP2p.FAILURE_REASON_BUSY));
        }

        mDriver.Click(LOBBY + "/ProblemPanel/Content/Buttons/PositiveButton");
        Frames();
        Assert.Contains("restartWifi", mPlugin.Calls);
        Assert.Equal(WifiP2pUI.WIFI_DISABLING_TEXT, mDriver.App.WifiP2pUI.infoText);
        Assert.False(mDriver.Visible(LOBBY + "/ProblemPanel"));
        // Without the reset, the first problem after a restart would be the fourth and not the
        // first of a new row.
        Assert.Equal(0, mDriver.App.WifiP2p.wifiProblemsCount);

        Call(c => c.OnWifiStateChanged(WifiP2p.WIFI_STATE_DISABLING, WifiP2p.WIFI_STATE_ENABLED));
        // Switching off is part of the restart here, so the lobby must stay. Without a restart the
        // same report leads back to the main menu, as the next test shows.
        Call(c => c.OnWifiStateChanged(WifiP2p.WIFI_STATE_DISABLED, WifiP2p.WIFI_STATE_DISABLING));
        Assert.True(mDriver.Visible(LOBBY));
        Call(c => c.OnWifiStateChanged(WifiP2p.WIFI_STATE_ENABLING, WifiP2p.WIFI_STATE_DISABLED));
        Assert.Equal(WifiP2p.WIFI_ENABLING_TEXT, mDriver.App.WifiP2pUI.infoText);
        Call(c => c.OnWifiStateChanged(WifiP2p.WIFI_STATE_ENABLED, WifiP2p.WIFI_STATE_ENABLING));
        Assert.False(mDriver.Visible(LOBBY + "/InfoPanel"));
    }

    [Fact]
    public void WifiSwitchedOffOnTheLobbyReturnsToTheMainMenu()
    {
        OpenLobby();

        // No restart was asked for, so this counts as the user switching Wi-Fi off: the lobby
        // closes with a toast and the link is no longer initialised.
        Call(c => c.OnWifiStateChanged(WifiP2p.WIFI_STATE_DISABLED, WifiP2p.WIFI_STATE_DISABLING));

        Assert.True(mDriver.Visible("MainMenuPanel"));
        Assert.Equal("वाई - फाई अक्षम", mDriver.App.Toast.text);
        Assert.False(mDriver.App.WifiP2p.isInitialized);
    }

    [Fact]
    public void ASearchListsEachPeerOnceAndCancellingItDropsTheTappedConnection()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/ClientButton");
        Frames();
        Assert.Equal(WifiP2pUI.SEARCH_TITLE, mDriver.Get<UiText>(LOBBY + "/ScanPanel/Content/Title").Text);
        // The button is disabled while the search is under way.
        Assert.False(mDriver.Get<UiButton>(LOBBY + "/ScanPanel/Content/Buttons/PositiveButton").Interactable);

        Call(c =>
        {
            c.OnDiscoveryChanged(WifiP2p.WIFI_P2P_DISCOVERY_STARTED);
            c.OnDeviceFound(HOST_ID, "host");
            // A repeated report of the same address must not add a second row, so the count stays
            // at 1 and row 0 is the only one.
            c.OnDeviceFound(HOST_ID, "host");
        });
        Assert.Equal(1, mDriver.App.WifiP2p.foundDevicesCount);
        mDriver.Click(LOBBY + "/ScanPanel/Content/Lists/FoundDevices/0");
        Assert.Contains("connect " + HOST_ID, mPlugin.Calls);

        // The tapped connection is still pending, so cancelling has to drop it as well as stop the
        // search.
        mDriver.Click(LOBBY + "/ScanPanel/Content/Buttons/NegativeButton");

        Assert.Contains("cancelConnect", mPlugin.Calls);
        Assert.Contains("stopDiscovery", mPlugin.Calls);
        Assert.False(mDriver.Visible(LOBBY + "/ScanPanel"));
    }

    [Fact]
    public void PauseAndQuitReachTheLayerOnlyWhenInitialized()
    {
        // The link exists but its lobby has not been opened, so the pause must not reach the
        // plugin.
        mDriver.Run(() => mDriver.App.WifiP2p.OnPauseStatusChanged(true));
        Assert.Empty(mPlugin.Calls);
        OpenLobby();

        mDriver.Run(() =>
        {
            mDriver.App.WifiP2p.OnPauseStatusChanged(true);
            mDriver.App.WifiP2p.OnPauseStatusChanged(false);
            mDriver.App.WifiP2p.OnApplicationQuit();
        });

        // Takes only the last three entries, as opening the lobby may have recorded others before
        // them.
        Assert.Equal(["onPause", "onResume", "clear"], mPlugin.Calls.TakeLast(3));
    }

    /// <summary>
    /// The click must come first: it makes the link pass its callback to the plugin, and Call would
    /// otherwise invoke a null one. Wi-Fi counts as enabled unless a test says otherwise.
    /// </summary>
    private void OpenLobby(int wifiState = WifiP2p.WIFI_STATE_ENABLED)
    {
        mDriver.Click("MainMenuPanel/Menu/Multiplayer/WifiButton");
        Call(c => c.OnInitialized(wifiState, true));
    }

    /// <summary>
    /// Runs frames after the event, so that panels and fields can be checked as soon as it returns.
    /// Several events in one action are handled before the first of those frames.
    /// </summary>
    private void Call(Action<Core.Multiplayer.Links.IWifiP2pPluginCallback> callback)
    {
        callback(mPlugin.Callback);
        Frames();
    }

    private void Frames()
    {
        for (var i = 0; i < 3; i++)
        {
            mDriver.App.Tick(1f / 60);
        }
    }
}
