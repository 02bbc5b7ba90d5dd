/*
 * Checks what a link does with a send while it hosts and after it has been cleared, for Bluetooth
 * and Wi-Fi and for both kinds of send. Host brings the chosen link up over a recording plugin and
 * hands back the link, its call list and its clearing method, so one test body serves all four
 * cases. A send after clearing must reach no plugin, leave one error report and end on the main
 * menu.
 */
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Tests.Ui;

namespace Kaudi.Core.Tests.Multiplayer.Links;

public class LinkSenderTests
{
    private const string MY_ID = "44444444-4444-4444-8444-444444444444";
    private const string PEER_ID = "66666666-6666-4666-8666-666666666666";

    private readonly ScreenDriver mDriver = new();
    private readonly FakeBluetoothPlugin mBluetooth = new();
    private readonly FakeWifiP2pPlugin mWifi = new();

    public LinkSenderTests()
    {
        mDriver.App.BluetoothPlugins = () => mBluetooth;
        mDriver.App.WifiP2pPlugins = () => mWifi;
    }

    [Theory]
    [InlineData(Technology.Bluetooth, true)]
    [InlineData(Technology.Bluetooth, false)]
    [InlineData(Technology.Wifi, true)]
    [InlineData(Technology.Wifi, false)]
    public void SendsReachThePluginAndOneAfterItWasReleasedLeavesTheMatchForTheMainMenu(Technology technology, bool toAll)
    {
        // The links are called directly here and not through mDriver.Run, so the test itself
        // enters the app and stays in it to the end.
        using var scope = mDriver.App.Enter();
        var (link, calls, clearLink) = Host(technology);
        Send(link, toAll);
        Assert.Equal(toAll ? "sendToAll" : "send " + PEER_ID, calls[^1]);

        clearLink();
        // Counted after clearing, so that entries made by the clearing itself do not matter.
        var before = calls.Count;
        Send(link, toAll);
        Frames();

        Assert.Equal(before, calls.Count);
        // Single fails on zero or several reports and otherwise returns the one it found.
        var report = Assert.Single(mDriver.App.Errors);
        var script = technology == Technology.Bluetooth ? "Bluetooth" : "WifiP2p";
        Assert.Equal((script, toAll ? "SendMessageToAll" : "SendMessage"), (report.Script, report.Method));
        Assert.Equal(technology == Technology.Bluetooth ? "bluetooth-is-null" : "wifi-is-null", report.Message);
        Assert.Equal(MatchState.StandBy, mDriver.App.Multiplayer.state);
        Assert.True(mDriver.Visible("MainMenuPanel"));
    }

    private (IMultiplayerLink Link, List<string> Calls, Action ClearLink) Host(Technology technology)
    {
        if (technology == Technology.Bluetooth)
        {
            var bluetooth = mDriver.App.Bluetooth;
            bluetooth.Initialize();
            bluetooth.StartHost();
            return (bluetooth, mBluetooth.Calls, bluetooth.ClearAll);
        }

        var wifi = mDriver.App.WifiP2p;
        wifi.Initialize();
        // The device's own id comes from the plugin, so it is reported and given three frames
        // before hosting starts. Bluetooth has no such step here.
        mWifi.Callback.OnThisDeviceChanged(0, "this", MY_ID, false);
        Frames();
        wifi.StartHost();
        return (wifi, mWifi.Calls, wifi.ClearAll);
    }

    private static void Send(IMultiplayerLink link, bool toAll)
    {
        if (toAll)
        {
            link.SendMessageToAll("message");
        }
        else
        {
            link.SendMessage(PEER_ID, "message");
        }
    }

    private void Frames()
    {
        for (var i = 0; i < 3; i++)
        {
            mDriver.App.Tick(1f / 60);
        }
    }
}
