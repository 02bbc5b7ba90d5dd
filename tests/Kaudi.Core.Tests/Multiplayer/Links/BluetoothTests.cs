/*
 * Plays the Bluetooth lobby as a user would, with a fake plugin in place of the device's Bluetooth
 * layer. A test sets the plugin's properties, opens the lobby, clicks through ScreenDriver and
 * raises plugin callbacks through Call. It then looks at the visible panels, the toast, the
 * reported errors and the plugin's recorded calls. Callbacks reach the app through its ticks, so
 * Call and OpenLobby run some frames before anything is checked. xUnit makes a new instance for
 * each test, so the driver and the plugin start fresh.
 */
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Tests.Ui;
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Multiplayer.Links;

public class BluetoothTests
{
    private const string LOBBY = "BluetoothPanel";
    /// <summary>
    /// The ids serve both as device addresses in the plugin callbacks and as participant ids in
    /// Greet.
    /// </summary>
    private const string HOST_ID = "22222222-2222-4222-8222-222222222222";
    private const string OTHER_ID = "33333333-3333-4333-8333-333333333333";

    private readonly ScreenDriver mDriver = new();
    private readonly FakeBluetoothPlugin mPlugin = new();

    public BluetoothTests()
    {
        // Installed before the lobby opens, because the app gets its plugin through this factory.
        // Returning the same object each time lets a test keep using mPlugin after Bluetooth is
        // initialized again.
        mDriver.App.BluetoothPlugins = () => mPlugin;
    }

    [Fact]
    public void TheLobbyOpensWhenTheAdapterIsOn()
    {
        OpenLobby();

        Assert.True(mDriver.Visible(LOBBY + "/Menu/HostButton"));
        Assert.True(mDriver.App.Bluetooth.isInitialized);
    }

    [Fact]
    public void WithoutBluetoothTheLobbyStaysClosedWithAToast()
    {
        mPlugin.Available = false;

        OpenLobby();

        Assert.False(mDriver.Visible(LOBBY));
        Assert.Equal(BluetoothUI.NOT_AVAILABLE_TEXT, mDriver.App.Toast.text);
    }

    /// <summary>
    /// The click asks the system to switch the adapter on and leaves the lobby closed.
    /// OnStateChanged takes the new state first and the old one second; turning on is not enough,
    /// and the lobby opens with STATE_ON.
    /// </summary>
    [Fact]
    public void AnAdapterThatIsOffIsSwitchedOnFirstAndTheLobbyFollows()
    {
        mPlugin.State = Bluetooth.STATE_OFF;

        OpenLobby();
        Assert.False(mDriver.Visible(LOBBY));
        Assert.Contains("requestEnable", mPlugin.Calls);

        Call(c => c.OnStateChanged(Bluetooth.STATE_TURNING_ON, Bluetooth.STATE_OFF));
        Assert.False(mDriver.Visible(LOBBY));
        Call(c => c.OnStateChanged(Bluetooth.STATE_ON, Bluetooth.STATE_TURNING_ON));
        Assert.True(mDriver.Visible(LOBBY));
    }

    [Fact]
    public void ADeviceFoundTwiceIsListedOnceAndTheSearchEndsWithItsTitle()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/ClientButton");
        // Other recorded calls are filtered out, so this checks just that both requests were made
        // and in this order.
        Assert.Equal(["discoverDevices", "queryPairedDevices"], mPlugin.Calls.Where(c => c is "queryPairedDevices" or "discoverDevices"));

        Call(c => c.OnDiscoveryStarted());
        Assert.Equal(LinkLobbyUI.SEARCHING_TEXT, ScanTitle());
        // The same address is reported twice before the search ends, so the list and the number in
        // its title must both stay at one.
        Call(c =>
        {
            c.OnDeviceFound(HOST_ID, "मेज़");
            c.OnDeviceFound(HOST_ID, "मेज़");
            c.OnDiscoveryFinished();
        });

        Assert.Equal(1, mDriver.App.Bluetooth.foundDevicesCount);
        Assert.Equal(DeviceList.Title(LinkLobbyUI.FOUND_DEVICES, 1), mDriver.Get<UiText>(Scan("FoundDevices/Title")).Text);
        Assert.Equal("मेज़", mDriver.Get<UiText>(Scan("FoundDevices/0/Text")).Text);
        Assert.Equal("खोज समाप्त", ScanTitle());
        Assert.True(mDriver.Get<UiButton>(LOBBY + "/ScanPanel/Content/Buttons/PositiveButton").Interactable);
    }

    /// <summary>
    /// The first finished callback comes before the user has opened the search, so the panel still
    /// shows its normal title afterwards. The same callback with the panel open and no device found
    /// changes the title to the "nothing found" text.
    /// </summary>
    [Fact]
    public void ASearchThatFindsNothingSaysSoAndOneStartedElsewhereChangesNoTitle()
    {
        OpenLobby();
        Call(c => c.OnDiscoveryFinished());
        mDriver.Click(LOBBY + "/Menu/ClientButton");
        Assert.Equal(BluetoothUI.SEARCH_TITLE, ScanTitle());

        Call(c => c.OnDiscoveryFinished());
        Assert.Equal("कोई उपकरण नहीं मिला", ScanTitle());
    }

    /// <summary>
    /// The label must hold no working tag, yet equal the typed name once the zero-width spaces are
    /// taken out.
    /// </summary>
    [Fact]
    public void DeviceNamesAreShownAsTypedNotAsMarkup()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/ClientButton");

        Call(c => c.OnQueryPairedDevice(HOST_ID, "<b>बड़ा</b>"));

        var label = mDriver.Get<UiText>(Scan("PairedDevices/0/Text")).Text;
        Assert.DoesNotContain("<b>", label);
        Assert.Equal("<b>बड़ा</b>", label.Replace("\u200B", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tap passes the entry's address to the plugin and shows a spinner on that entry. The
    /// failure names the same address, which takes the spinner away again and brings up a toast.
    /// </summary>
    [Fact]
    public void TappingAnEntryJoinsItsDeviceAndAFailedConnectionSaysSo()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/ClientButton");
        Call(c => c.OnDeviceFound(HOST_ID, "host"));

        mDriver.Click(Scan("FoundDevices/0"));
        Assert.Contains("startClient " + HOST_ID, mPlugin.Calls);
        Assert.True(mDriver.Visible(Scan("FoundDevices/0/Spinner")));

        Call(c => c.OnConnectFailed(HOST_ID));
        Assert.False(mDriver.Visible(Scan("FoundDevices/0/Spinner")));
        Assert.Equal(LinkLobbyUI.CONNECT_FAILED_TEXT, mDriver.App.Toast.text);
    }

    [Fact]
    public void AnEntryWhoseDeviceIsGoneIsRemovedWithAToast()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/ClientButton");
        mPlugin.Callback.OnDeviceFound(HOST_ID, "host");
        mDriver.App.Tick(1f / 60);
        // Starting a new discovery empties the list of found devices while the entry is still on
        // screen. The click below therefore hits an entry with no device behind it: no connection
        // is started, the entry goes and a toast explains it.
        mDriver.Run(() => mDriver.App.Bluetooth.DiscoverDevices());
        Frames();

        mDriver.Click(Scan("FoundDevices/0"));

        Assert.DoesNotContain(mPlugin.Calls, c => c.StartsWith("startClient", StringComparison.Ordinal));
        Assert.Null(mDriver.App.Canvas.Find(Scan("FoundDevices/0")));
        Assert.Equal(LinkLobbyUI.DEVICE_GONE_TEXT, mDriver.App.Toast.text);
    }

    /// <summary>
    /// A connectable device hosts at once, with a note that others can't find it yet. A
    /// discoverable one hosts without the note. With scan mode none the request panel comes first,
    /// and startHost is not called until the device is visible.
    /// </summary>
    [Theory]
    [InlineData(Bluetooth.SCAN_MODE_CONNECTABLE, true, false)]
    [InlineData(Bluetooth.SCAN_MODE_CONNECTABLE_DISCOVERABLE, false, false)]
    [InlineData(Bluetooth.SCAN_MODE_NONE, false, true)]
    public void HostingFollowsTheScanMode(int scanMode, bool discoverableNote, bool askFirst)
    {
        mPlugin.ScanMode = scanMode;
        OpenLobby();

        mDriver.Click(LOBBY + "/Menu/HostButton");

        Assert.Equal(!askFirst, mDriver.Visible(LOBBY + "/HostPanel"));
        Assert.Equal(discoverableNote, mDriver.Visible(LOBBY + "/HostPanel/Content/ScrollView/Viewport/Content/DiscoverableInfo"));
        Assert.Equal(askFirst, mDriver.Visible(LOBBY + "/DiscoverablePanel"));
        Assert.Equal(!askFirst, mPlugin.Calls.Contains("startHost"));
    }

    /// <summary>
    /// The start button shows as soon as devices are connected but takes no tap while a greeting is
    /// missing. A greeting without a version counts too, as for OTHER_ID. A third device blocks the
    /// start again until it greets or, as here, disconnects.
    /// </summary>
    [Fact]
    public void TheStartTakesATapOnlyOnceEveryConnectedDevicesGreetingCameThrough()
    {
        const string THIRD_ID = "77777777-7777-4777-8777-777777777777";
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/HostButton");
        var start = mDriver.App.Canvas.Find(LOBBY + "/HostPanel/Content/Buttons/PositiveButton") as UiButton;
        Call(c => c.OnDeviceConnected(HOST_ID, "one"));
        Call(c => c.OnDeviceConnected(OTHER_ID, "two"));
        Assert.True(mDriver.Visible(LOBBY + "/HostPanel/Content/Buttons/PositiveButton"));
        Assert.False(start!.Interactable);

        Greet(HOST_ID, mDriver.App.Services.Device.Version);
        Assert.False(start.Interactable);
        Greet(OTHER_ID, null);
        Assert.True(start.Interactable);

        Call(c => c.OnDeviceConnected(THIRD_ID, "three"));
        Assert.False(start.Interactable);
        Call(c => c.OnDeviceDisconnected(THIRD_ID));
        Assert.True(start.Interactable);
    }

    /// <summary>
    /// The host is already running, so a change of scan mode switches just the note: hidden when
    /// discoverable, back when merely connectable. A second startHost would fail the Single check.
    /// </summary>
    [Fact]
    public void BecomingVisibleHidesTheNoteOfARunningHost()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/HostButton");

        mDriver.Click(LOBBY + "/HostPanel/Content/ScrollView/Viewport/Content/DiscoverableInfo/Discoverable");
        Assert.Contains("requestDiscoverable 120", mPlugin.Calls);
        Call(c => c.OnScanModeChanged(Bluetooth.SCAN_MODE_CONNECTABLE_DISCOVERABLE, Bluetooth.SCAN_MODE_CONNECTABLE));

        Assert.False(mDriver.Visible(LOBBY + "/HostPanel/Content/ScrollView/Viewport/Content/DiscoverableInfo"));
        Assert.Single(mPlugin.Calls, "startHost");
        Call(c => c.OnScanModeChanged(Bluetooth.SCAN_MODE_CONNECTABLE, Bluetooth.SCAN_MODE_CONNECTABLE_DISCOVERABLE));
        Assert.True(mDriver.Visible(LOBBY + "/HostPanel/Content/ScrollView/Viewport/Content/DiscoverableInfo"));
    }

    /// <summary>
    /// The positive button closes the request panel, but hosting waits for the callback that
    /// reports the device as discoverable. It then starts once, with no note to show.
    /// </summary>
    [Fact]
    public void BecomingVisibleAfterTheRequestPanelStartsHosting()
    {
        mPlugin.ScanMode = Bluetooth.SCAN_MODE_NONE;
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/HostButton");

        mDriver.Click(LOBBY + "/DiscoverablePanel/Content/Buttons/PositiveButton");
        Assert.False(mDriver.Visible(LOBBY + "/DiscoverablePanel"));
        Call(c => c.OnScanModeChanged(Bluetooth.SCAN_MODE_CONNECTABLE_DISCOVERABLE, Bluetooth.SCAN_MODE_NONE));

        Assert.True(mDriver.Visible(LOBBY + "/HostPanel"));
        Assert.False(mDriver.Visible(LOBBY + "/HostPanel/Content/ScrollView/Viewport/Content/DiscoverableInfo"));
        Assert.Single(mPlugin.Calls, "startHost");
    }

    /// <summary>
    /// Declining calls cancelHost even though no host was started yet, and leads back to the
    /// lobby's menu.
    /// </summary>
    [Fact]
    public void TheRequestPanelsNegativeButtonCancelsHosting()
    {
        mPlugin.ScanMode = Bluetooth.SCAN_MODE_NONE;
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/HostButton");

        mDriver.Click(LOBBY + "/DiscoverablePanel/Content/Buttons/NegativeButton");

        Assert.False(mDriver.Visible(LOBBY + "/DiscoverablePanel"));
        Assert.Contains("cancelHost", mPlugin.Calls);
        Assert.True(mDriver.Visible(LOBBY + "/Menu"));
    }

    /// <summary>
    /// The lobby reacts to turning off already, without waiting for STATE_OFF: it clears the
    /// plugin, gives up the initialized state and returns to the main menu with a toast.
    /// </summary>
    [Fact]
    public void SwitchingBluetoothOffOnTheLobbyReturnsToTheMainMenu()
    {
        OpenLobby();

        Call(c => c.OnStateChanged(Bluetooth.STATE_TURNING_OFF, Bluetooth.STATE_ON));

        Assert.True(mDriver.Visible("MainMenuPanel"));
        Assert.Equal("ब्लूटूथ अक्षम", mDriver.App.Toast.text);
        Assert.Contains("clear", mPlugin.Calls);
        Assert.False(mDriver.App.Bluetooth.isInitialized);
    }

    [Fact]
    public void SwitchingBluetoothOffElsewhereWithoutAMatchOnlyRecordsTheState()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/BackButton");
        // Leaving the lobby released Bluetooth, and callbacks of a released plugin are dropped.
        // Initializing it again lets the state change arrive while the main menu is showing.
        mDriver.App.Bluetooth.Initialize();

        Call(c => c.OnStateChanged(Bluetooth.STATE_TURNING_OFF, Bluetooth.STATE_ON));

        Assert.Equal(Bluetooth.STATE_TURNING_OFF, mDriver.App.Bluetooth.state);
        Assert.True(mDriver.App.Bluetooth.isInitialized);
        Assert.NotEqual("ब्लूटूथ अक्षम", mDriver.App.Toast.text);
    }

    /// <summary>
    /// Three outcomes by message text: the first two rows are ordinary ends of a connection and
    /// pass silently, the next three get a toast of their own, and an unknown text gets the general
    /// toast and is reported as an error.
    /// </summary>
    [Theory]
    [InlineData("bt socket closed, read ret: -1", null, false)]
    [InlineData("Broken pipe", null, false)]
    [InlineData("Unable to start Service Discovery", "सेवा खोज प्रारंभ करने में अक्षम", false)]
    [InlineData("Service discovery failed", "सेवा खोज विफल रही", false)]
    [InlineData("Software caused connection abort", "सॉफ्टवेयर के चलते कनेक्शन समाप्त हो गया", false)]
    [InlineData("something odd", Kaudi.Core.Services.Error.TOAST_TEXT, true)]
    public void PluginErrorsAreSortedByTheirText(string message, string? toast, bool reported)
    {
        OpenLobby();
        var before = mDriver.App.Errors.Count;

        Call(c => c.OnError("BluetoothPlugin", "read", message));

        Assert.Equal(reported, mDriver.App.Errors.Count > before);
        // A toast that is not showing counts as null, the value the silent rows expect.
        Assert.Equal(toast, mDriver.App.Toast.isShowing ? mDriver.App.Toast.text : null);
    }

    /// <summary>
    /// The callback object is kept from the first plugin, then the lobby is left and a second
    /// plugin takes over. A device reported through the old object must not end up in the new
    /// plugin's list.
    /// </summary>
    [Fact]
    public void CallbacksOfAReleasedPluginAreDropped()
    {
        OpenLobby();
        var released = mPlugin.Callback;
        mDriver.Click(LOBBY + "/BackButton");
        mDriver.App.BluetoothPlugins = () => new FakeBluetoothPlugin();
        mDriver.App.Bluetooth.Initialize();

        released.OnDeviceFound(OTHER_ID, "late");
        Frames();

        Assert.Equal(0, mDriver.App.Bluetooth.foundDevicesCount);
    }

    /// <summary>
    /// With one device found, 0 is the one valid index. Both -1 and 1, which equals the count, give
    /// null and a report; the double dash in "index--1" is the label's dash followed by the minus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(-1, "count-lesser-than-index;\r\nfoundDevicesCount-1;index--1")]
    [InlineData(1, "count-lesser-than-index;\r\nfoundDevicesCount-1;index-1")]
    public void AnAddressOutsideTheListIsReportedAndNone(int index, string report)
    {
        OpenLobby();
        Call(c => c.OnDeviceFound(HOST_ID, "host"));

        Assert.Null(mDriver.Run(() => mDriver.App.Bluetooth.GetFoundDeviceAddress(index)));
        Assert.Equal(report, mDriver.App.Errors[^1].Message);
        Assert.Equal(HOST_ID, mDriver.Run(() => mDriver.App.Bluetooth.GetFoundDeviceAddress(0)));
    }

    /// <summary>
    /// Back works in two steps: the first click cancels the search and keeps the lobby, the second
    /// leaves for the main menu and clears the plugin.
    /// </summary>
    [Fact]
    public void BackWhileSearchingOnlyClosesTheSearchAndBackOnTheBareLobbyLeavesIt()
    {
        OpenLobby();
        mDriver.Click(LOBBY + "/Menu/ClientButton");

        mDriver.Click(LOBBY + "/BackButton");
        Assert.False(mDriver.Visible(LOBBY + "/ScanPanel"));
        Assert.True(mDriver.Visible(LOBBY));
        Assert.Contains("cancelDiscovery", mPlugin.Calls);

        mDriver.Click(LOBBY + "/BackButton");
        Assert.True(mDriver.Visible("MainMenuPanel"));
        Assert.Contains("clear", mPlugin.Calls);
    }

    private static string Scan(string path) => LOBBY + "/ScanPanel/Content/Lists/" + path;

    private string ScanTitle() => mDriver.Get<UiText>(LOBBY + "/ScanPanel/Content/Title").Text;

    private void OpenLobby()
    {
        mDriver.Click("MainMenuPanel/Menu/Multiplayer/BluetoothButton");
        Frames();
    }

    /// <summary>The device's greeting came through: its app version (none for another app) goes on the host's list.</summary>
    private void Greet(string participantId, string? version)
    {
        // Set directly on the lobby, without a message through the plugin. A null version still
        // marks the device as greeted.
        mDriver.App.BluetoothUI.HostSetParticipantAppVersion(participantId, version);
        Frames();
    }

    /// <summary>A callback from the layer's thread, then the frames that bring it and the lobby's change on screen.</summary>
    private void Call(Action<IBluetoothPluginCallback> callback)
    {
        callback(mPlugin.Callback);
        Frames();
    }

    private void Frames()
    {
        // One tick would not be enough for both the queued callback and the screen change that
        // follows from it. Three ticks are about 0.05 seconds, short enough for a toast to be
        // still showing when it is checked.
        for (var i = 0; i < 3; i++)
        {
            mDriver.App.Tick(1f / 60);
        }
    }
}
