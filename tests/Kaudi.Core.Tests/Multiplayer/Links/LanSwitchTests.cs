/*
 * Opens the Wi-Fi or Bluetooth lobby from the main menu and checks that its local network toggle
 * follows the stored preference, and that a click stores the opposite value. The constructor
 * replaces both plugin factories with counting ones, and that count is how the test sees the link
 * being made again.
 */
using Kaudi.Core.Services;
using Kaudi.Core.Tests.Ui;
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Multiplayer.Links;

/// <summary>The local network switch on the menu of both local lobbies.</summary>
public class LanSwitchTests
{
    private readonly ScreenDriver mDriver = new();
    /// <summary>
    /// Shared by both factories, but a case opens one lobby only. xUnit builds a new instance for
    /// each case, so the count starts at zero.
    /// </summary>
    private int mPluginsMade;

    public LanSwitchTests()
    {
        mDriver.App.WifiP2pPlugins = () =>
        {
            mPluginsMade++;
            return new FakeWifiP2pPlugin();
        };
        mDriver.App.BluetoothPlugins = () =>
        {
            mPluginsMade++;
            return new FakeBluetoothPlugin();
        };
    }

    [Theory]
    [InlineData("WifiButton", "WifiP2pPanel", false)]
    [InlineData("WifiButton", "WifiP2pPanel", true)]
    [InlineData("BluetoothButton", "BluetoothPanel", false)]
    [InlineData("BluetoothButton", "BluetoothPanel", true)]
    public void TheSwitchShowsTheStoredChoiceAndTurningItStoresTheOtherAndMakesTheLinkAgain(string button, string lobby, bool stored)
    {
        // Stored before the lobby opens, so the toggle's first state can be compared with it.
        SettingsKeys.LinkUseLan.Write(mDriver.App.Prefs, stored);
        mDriver.Click("MainMenuPanel/Menu/Multiplayer/" + button);
        Frames();
        var toggle = mDriver.Get<UiToggle>(lobby + "/Menu/LanToggle");
        Assert.True(mDriver.Visible(lobby + "/Menu/LanToggle"));
        Assert.Equal(LinkLobbyUI.LAN_TEXT, toggle.Get<UiText>("Label").Text);
        Assert.Equal(stored, toggle.IsOn);
        Assert.Equal(1, mPluginsMade);

        mDriver.Click(lobby + "/Menu/LanToggle");
        Frames();

        Assert.Equal(!stored, SettingsKeys.LinkUseLan.Read(mDriver.App.Prefs));
        Assert.Equal(!stored, toggle.IsOn);
        // One plugin came from opening the lobby, the second from the click.
        Assert.Equal(2, mPluginsMade);
        Assert.True(mDriver.Visible(lobby + "/Menu/HostButton"));
        Assert.Empty(mDriver.App.Errors);
    }

    private void Frames()
    {
        for (var i = 0; i < 3; i++)
        {
            mDriver.App.Tick(1f / 60);
        }
    }
}
