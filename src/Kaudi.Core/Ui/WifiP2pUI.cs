/*
 * Builds the Wi-Fi Direct lobby and turns its buttons into calls on WifiP2p.Instance, the link
 * that does the radio work. The constructor creates the controls, and the overridden properties
 * and methods give the LinkLobbyUI base access to them. Hosting passes through two states of one
 * panel: StartHost shows it as creating, and SetHostDialogWaiting switches it to waiting for
 * players. Joining runs from OnClientButton through Scan to a tap on a found device, which
 * connects by address. Methods that switch panels on the link's behalf wrap the change in Defer,
 * while button actions such as CancelScan work at once.
 */
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The Wi-Fi Direct lobby: like the Bluetooth one without visibility and paired devices; hosting
/// forms a group first, an info panel tells about Wi-Fi being switched, and a problem panel offers a
/// Wi-Fi restart after repeated radio failures.
/// </summary>
public sealed class WifiP2pUI : LinkLobbyUI
{
    public const string SEARCH_TITLE = "वाई-फाई डिवाइस";
    public const string CREATING_TITLE = "समूह बन रहा है...";
    public const string WAITING_TITLE = "खिलाडि़यों की प्रतीक्षा हो रही हैै...";
    public const string WIFI_DISABLING_TEXT = "वाई-फ़ाई बंद हो रहा है...";

    private readonly DeviceList mFoundDevices;
    private readonly UiText mHostTitle;
    private readonly UiImage mHostSpinner;
    private readonly DeviceList mHostDevices;
    private readonly UiText mHostVariantText;
    private readonly UiButton mGameVariantChange;
    private readonly UiElement mInfoPanel;
    private readonly UiText mInfoText;
    private readonly UiElement mProblemPanel;

    public WifiP2pUI(KaudiApp app)
        : base(app, "WifiP2pPanel", "वाई-फ़ाई डाइरेक्ट")
    {
        mFoundDevices = new DeviceList(scanLists, "FoundDevices", FOUND_DEVICES);

        var host = Content(hostPanel);
        mHostTitle = host.Add(UiFactory.Text("Title", "", UiStyle.HEADING_SIZE - 8, true));
        mHostTitle.Anchor(0.5f, 1).At(0, -50, 880, 80);
        mHostSpinner = host.Add(new UiImage("Spinner", SPINNER_SPRITE) { Color = UiStyle.Primary });
        mHostSpinner.Anchor(0.5f, 1).At(0, -160, 96, 96);
        // The variant text and its button sit at nearly the same height as the spinner (-150
        // against -160). That works because SetHostDialog shows either the spinner or this row,
        // not both.
        mHostVariantText = host.Add(UiFactory.Text("GameVariantText", "", UiStyle.BODY_SIZE));
        mHostVariantText.Alignment = TextAlignment.Left;
        mHostVariantText.Anchor(0, 1).At(40, -150, 640, 100);
        mGameVariantChange = host.Add(UiFactory.Button("GameVariantChange", "बदलें", false, UiStyle.SMALL_SIZE + 4));
        mGameVariantChange.Anchor(1, 1).At(-40, -150, 210, 100);
        mGameVariantChange.Click += () => mApp.GameVariantUI.Show();
        mHostDevices = new DeviceList(host, "ConnectedDevices", CONNECTED_PLAYERS);
        mHostDevices.element.Anchor(0.5f, 1).At(0, -280, 880, 0);

        mInfoPanel = Sheet("InfoPanel");
        mInfoText = Content(mInfoPanel).Add(UiFactory.Text("Text", "", UiStyle.BODY_SIZE));
        mInfoText.Anchor(0.5f, 1).At(0, -80, 840, 200);
        var wait = Content(mInfoPanel).Add(new UiImage("Spinner", SPINNER_SPRITE) { Color = UiStyle.Primary });
        wait.Anchor(0.5f, 1).At(0, -290, 96, 96);
        Buttons(mInfoPanel, "रद्द करें", null).Get<UiButton>("NegativeButton").Click += CancelWifiEnabling;

        mProblemPanel = Sheet("ProblemPanel");
        var problem = Content(mProblemPanel).Add(UiFactory.Text("Text", "वाई-फ़ाई डाइरेक्ट में बार-बार दिक्कत आ रही है। वाई-फ़ाई को फिर से चालू करके देखें?", UiStyle.BODY_SIZE));
        problem.Anchor(0.5f, 1).At(0, -80, 840, 260);
        var buttons = Buttons(mProblemPanel, "बंद करें", "वाई-फ़ाई फिर चालू करें");
        buttons.Get<UiButton>("NegativeButton").Click += () => mProblemPanel.SetActive(false);
        buttons.Get<UiButton>("PositiveButton").Click += RestartWifi;
        // Runs last, when the controls and both extra sheets returned by Sheets() exist.
        LayOut();
    }

    /// <summary>
    /// Looked up through the current app on each access, so it follows KaudiApp.Current instead of
    /// holding on to one lobby.
    /// </summary>
    public static WifiP2pUI Instance => KaudiApp.Current.WifiP2pUI;

    public string infoText => mInfoText.Text;

    protected override DeviceList hostDevices => mHostDevices;

    protected override UiText hostVariantText => mHostVariantText;

    protected override UiButton gameVariantChange => mGameVariantChange;

    protected override DeviceList foundDevices => mFoundDevices;

    public override void Show()
    {
        // The lobby is set to Wi-Fi before the link is touched, and the link is initialised only
        // if that has not happened yet, so reopening the lobby keeps a running link.
        OpenLobby(Technology.Wifi);
        if (!WifiP2p.Instance.isInitialized)
        {
            WifiP2p.Instance.Initialize();
        }

        LayOut();
        mApp.UIController.ShowPanel(this);
    }

    /// <summary>The info panel's cancel while Wi-Fi is being switched on: the link is released and the main menu shown.</summary>
    public void CancelWifiEnabling()
    {
        WifiP2p.Instance.ClearAll();
        mApp.MainMenuUI.Show();
    }

    public override void StartHost()
    {
        ShowHostPanel();
        // The creating state is handed to Defer before CreateGroup is called, so a waiting state
        // reported by the link is handed over after it. In the other order the dialog could end up
        // stuck on the creating title.
        Defer(() => SetHostDialog(creating: true));
        WifiP2p.Instance.CreateGroup();
    }

    /// <summary>The link's call once the group is formed: the host dialog waits for players.</summary>
    public void SetHostDialogWaiting() => Defer(() => SetHostDialog(creating: false));

    /// <summary>The link's call when creating the group failed.</summary>
    public void HideHostPanel() => Defer(() => hostPanel.SetActive(false));

    public override void HostStartGame()
    {
        hostPanel.SetActive(false);
        // Discovery and new connections are stopped before StartMatch, so the match begins with
        // the players already connected.
        WifiP2p.Instance.CancelDiscovery();
        WifiP2p.Instance.StopAcceptingNewConnetionsOnHost();
        Multiplayer.Multiplayer.Instance.StartMatch();
    }

    /// <summary>
    /// Disconnect is passed as a delegate, not called here: LeaveMatchSetup decides when it runs,
    /// on the link instance that is current now.
    /// </summary>
    public override void CancelHost() => LeaveMatchSetup(hostPanel, WifiP2p.Instance.Disconnect);

    public override void Scan()
    {
        // The list is emptied before discovery starts, since clearing it later could drop devices
        // already reported.
        mFoundDevices.Reset();
        SetDiscoveryTitle(SEARCH_TITLE);
        EnableScanButton();
        WifiP2p.Instance.DiscoverDevices();
        DisableScanButton();
        LayOut();
    }

    public override void CancelScan()
    {
        // When CloseScanPanel returns false, discovery and any connection attempt are left alone.
        if (!CloseScanPanel())
        {
            return;
        }

        WifiP2p.Instance.CancelDiscovery();
        // A remembered button means a device was tapped and a connection may be under way. Its
        // entry is hidden and the attempt cancelled; the field is cleared so that a second cancel
        // does not repeat this.
        if (mLastDeviceButtonClicked is { } tapped)
        {
            tapped.SetActive(false);
            mLastDeviceButtonClicked = null;
            WifiP2p.Instance.CancelConnect();
        }
    }

    public override void CancelClient() => LeaveMatchSetup(clientPanel, WifiP2p.Instance.Disconnect);

    public override void HideClientPanel(bool flag) => Defer(() =>
    {
        clientPanel.SetActive(false);
        ResetClientPanel();
    });

    public void ShowInfoPanel(string text) => Defer(() =>
    {
        // Text and visibility change in the same deferred step, so the panel does not appear with
        // the previous message.
        mInfoText.Text = text;
        mInfoPanel.SetActive(true);
    });

    public void HideInfoPanel() => Defer(() => mInfoPanel.SetActive(false));

    public void ShowProblemPanel() => Defer(() => mProblemPanel.SetActive(true));

    public void HideProblemPanel() => Defer(() => mProblemPanel.SetActive(false));

    /// <summary>Cancels the open host, join or search panel, restarts Wi-Fi and says so.</summary>
    public void RestartWifi()
    {
        // At most one branch runs, with hosting checked first and searching last. The open panel
        // is closed through its own cancel method before the radio restarts, so its link work is
        // ended first.
        if (isHostPanelActive)
        {
            CancelHost();
        }
        else if (isClientPanelActive)
        {
            CancelClient();
        }
        else if (isScanPanelActive)
        {
            CancelScan();
        }

        WifiP2p.Instance.RestartWifi();
        ShowInfoPanel(WIFI_DISABLING_TEXT);
        HideProblemPanel();
    }

    protected override int FoundDevicesCount() => WifiP2p.Instance.foundDevicesCount;

    /// <summary>
    /// The entry's position in the list is the key to the device's address, so the list must keep
    /// the same order as the link's found devices.
    /// </summary>
    protected override void OnFoundDeviceClick(UiButton entry) =>
        Join(mFoundDevices, entry, WifiP2p.Instance.GetFoundDeviceAddress(EntryIndex(entry)), WifiP2p.Instance.Connect);

    protected override void OnClientButton()
    {
        // Opening the search panel also starts a fresh search, so the user need not press the scan
        // button.
        scanPanel.SetActive(true);
        Scan();
    }

    protected override void ClearLink() => WifiP2p.Instance.ClearAll();

    /// <summary>
    /// Forgetting the tapped entry keeps a later CancelScan from cancelling a connection that has
    /// already failed.
    /// </summary>
    protected override void AfterConnectFailed() => mLastDeviceButtonClicked = null;

    protected override IEnumerable<UiElement> Sheets() => [.. base.Sheets(), mInfoPanel, mProblemPanel];

    /// <summary>
    /// Only the two sheets added by this class count as dialogs; those from the base return false.
    /// </summary>
    protected override bool IsDialog(UiElement sheet) => sheet == mInfoPanel || sheet == mProblemPanel;

    /// <summary>
    /// Switches between two exclusive sets of controls: creating shows the spinner alone under the
    /// title, waiting shows the player list, the variant text and its change button.
    /// </summary>
    private void SetHostDialog(bool creating)
    {
        mHostTitle.Text = creating ? CREATING_TITLE : WAITING_TITLE;
        mHostSpinner.SetActive(creating);
        mHostDevices.element.SetActive(!creating);
        mHostVariantText.SetActive(!creating);
        mGameVariantChange.SetActive(!creating);
    }
}
