/*
 * Builds the Bluetooth lobby's panels and turns button clicks into calls on the Bluetooth link.
 * Show opens the lobby only when the adapter is available and on. From there, hosting goes through
 * StartHost to HostStartGame or CancelHost, and joining goes through ShowDiscoveryPanel and Scan
 * to a click on a listed device. The methods that add devices or show and hide the visibility
 * parts defer their work instead of touching the panels at once. After a change to the host
 * panel's content, Resize has to run to fit the scroll length.
 */
using System.Numerics;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The Bluetooth lobby: host (visibility, connected players with their app versions, the variant,
/// start) or join (paired and found devices, then the players at the host and its variant).
/// </summary>
public sealed class BluetoothUI : LinkLobbyUI
{
    public const string PAIRED_DEVICES = "युग्मित उपकरण";
    public const string SEARCH_TITLE = "ब्लूटूथ डिवाइस";
    public const string NOT_AVAILABLE_TEXT = "ब्लूटूथ उपलब्ध नहीं है";
    private const float HOST_SCROLL_LANDSCAPE = 575;
    private const float HOST_SCROLL_PORTRAIT = 750;

    private readonly DeviceList mPairedDevices;
    private readonly DeviceList mFoundDevices;
    private readonly UiScrollView mHostScrollView;
    private readonly UiElement mHostContent;
    private readonly UiElement mDiscoverableInfo;
    private readonly DeviceList mHostDevices;
    private readonly UiText mHostVariantText;
    private readonly UiButton mGameVariantChange;
    private readonly UiElement mDiscoverablePanel;

    public BluetoothUI(KaudiApp app)
        : base(app, "BluetoothPanel", "ब्लूटूथ")
    {
        mPairedDevices = new DeviceList(scanLists, "PairedDevices", PAIRED_DEVICES);
        mFoundDevices = new DeviceList(scanLists, "FoundDevices", FOUND_DEVICES);

        mHostScrollView = Content(hostPanel).Add(new UiScrollView("ScrollView"));
        mHostScrollView.Anchor(0.5f, 1).At(0, -40, 880, HOST_SCROLL_PORTRAIT);
        // The visibility note, the variant row and the list of connected devices are added to this
        // content in that order, which is their order in the vertical layout.
        mHostContent = UiFactory.ScrollContent(mHostScrollView, 0);
        mHostContent.Layout = new UiVerticalLayout { Spacing = 20 };
        mDiscoverableInfo = mHostContent.Add(new UiElement("DiscoverableInfo") { Background = UiStyle.Secondary, CornerRadius = UiStyle.CORNER });
        mDiscoverableInfo.SizeDelta = new Vector2(0, 230);
        var note = mDiscoverableInfo.Add(UiFactory.Text("Text", "दूसरे उपकरण इस उपकरण को तभी खोज पाएँगे जब यह दृश्यमान हो।", UiStyle.SMALL_SIZE));
        note.Anchor(0.5f, 1).At(0, -15, 840, 90);
        var discoverable = mDiscoverableInfo.Add(UiFactory.Button("Discoverable", "दृश्यमान बनाएँ", true, UiStyle.SMALL_SIZE + 4));
        discoverable.Anchor(0.5f, 0).At(0, 20, 500, 100);
        discoverable.Click += RequestDiscoverable;
        var variant = mHostContent.Add(new UiElement("GameVariant") { SizeDelta = new Vector2(0, 110) });
        mHostVariantText = variant.Add(UiFactory.Text("Text", "", UiStyle.BODY_SIZE));
        mHostVariantText.Alignment = TextAlignment.Left;
        UiFactory.Inset(mHostVariantText, 0, 230, 0, 0);
        mGameVariantChange = variant.Add(UiFactory.Button("GameVariantChange", "बदलें", false, UiStyle.SMALL_SIZE + 4));
        mGameVariantChange.Anchor(1, 0.5f).At(0, 0, 210, 100);
        mGameVariantChange.Click += () => mApp.GameVariantUI.Show();
        mHostDevices = new DeviceList(mHostContent, "ConnectedDevices", CONNECTED_PLAYERS);

        mDiscoverablePanel = Sheet("DiscoverablePanel");
        var ask = Content(mDiscoverablePanel).Add(UiFactory.Text("Text", "खेल बनाने के लिए इस उपकरण को दूसरे उपकरणों के लिए दृश्यमान बनाएँ।", UiStyle.BODY_SIZE));
        ask.Anchor(0.5f, 1).At(0, -80, 840, 260);
        var buttons = Buttons(mDiscoverablePanel, "रद्द करें", "दृश्यमान बनाएँ");
        buttons.Get<UiButton>("NegativeButton").Click += CancelHost;
        // Shares its handler with the button inside the host panel, which is why
        // RequestDiscoverable hides this dialog whether or not it is open.
        buttons.Get<UiButton>("PositiveButton").Click += RequestDiscoverable;
        // Comes last because LayOut ends in Resize, which uses the host scroll view and its
        // content. Resize also reads UIController.Instance, so that must exist before this lobby
        // is constructed.
        LayOut();
    }

    public static BluetoothUI Instance => KaudiApp.Current.BluetoothUI;

    public bool isDiscoverablePanelActive => mDiscoverablePanel.ActiveInHierarchy;

    protected override DeviceList hostDevices => mHostDevices;

    protected override UiText hostVariantText => mHostVariantText;

    protected override UiButton gameVariantChange => mGameVariantChange;

    protected override DeviceList foundDevices => mFoundDevices;

    /// <summary>
    /// Each check depends on the one before: the link is initialized before its availability is
    /// asked, and only an available adapter is asked to turn on. When it is off, the method ends
    /// after the request without showing the panel; the overload below runs all the checks again
    /// once the adapter is on.
    /// </summary>
    public override void Show()
    {
        OpenLobby(Technology.Bluetooth);
        var link = Bluetooth.Instance;
        if (!link.isInitialized)
        {
            link.Initialize();
        }

        if (!link.isAvailable)
        {
            Toast.Instance.Show(NOT_AVAILABLE_TEXT, Toast.DURATION_SHORT, true);
            return;
        }

        if (link.state != Bluetooth.STATE_ON)
        {
            link.RequestEnable();
            return;
        }

        LayOut();
        mApp.UIController.ShowPanel(this);
    }

    /// <summary>The deferred form the link calls once the adapter is on; the flag is ignored.</summary>
    public void Show(bool flag) => Defer(Show);

    /// <summary>
    /// Without a connectable device this only opens the question about visibility and starts
    /// nothing; StartHost has to run again to get past this point. Otherwise the host panel is
    /// prepared first and the link started last.
    /// </summary>
    public override void StartHost()
    {
        var link = Bluetooth.Instance;
        if (!link.isConnectable)
        {
            mDiscoverablePanel.SetActive(true);
            return;
        }

        ShowHostPanel();
        // The note is needed only while other devices cannot find this one. Hiding it changes the
        // content, hence the Resize after it.
        mDiscoverableInfo.SetActive(!link.isDiscoverable);
        Resize();
        link.StartHost();
    }

    public void RequestDiscoverable()
    {
        mDiscoverablePanel.SetActive(false);
        Bluetooth.Instance.RequestDiscoverable();
    }

    public override void HostStartGame()
    {
        hostPanel.SetActive(false);
        // New connections are stopped before the match starts, so that the set of players no
        // longer grows while it is being set up.
        Bluetooth.Instance.StopAcceptingNewConnetionsOnHost();
        Multiplayer.Multiplayer.Instance.StartMatch();
    }

    public override void CancelHost()
    {
        // Cancelling is also the dialog's negative button, so the dialog is closed here along with
        // the host panel.
        mDiscoverablePanel.SetActive(false);
        LeaveMatchSetup(hostPanel, Bluetooth.Instance.CancelHost);
    }

    public void ShowDiscoveryPanel()
    {
        var link = Bluetooth.Instance;
        if (link.DoNeedLocationPermission())
        {
            link.RequestLocationPermission();
        }

        ShowScanPanel();
        // Queried after ShowScanPanel, because that empties the paired list and would wipe entries
        // already added.
        link.QueryPairedDevices();
    }

    public override void Scan()
    {
        // Only the found devices are cleared; the paired ones stay listed when the player scans
        // again.
        mFoundDevices.Reset();
        Bluetooth.Instance.DiscoverDevices();
        DisableScanButton();
        LayOut();
    }

    public override void CancelScan()
    {
        // Discovery is cancelled only if CloseScanPanel reports true; otherwise the link is left
        // alone.
        if (CloseScanPanel())
        {
            Bluetooth.Instance.CancelDiscovery();
        }
    }

    public override void CancelClient() => LeaveMatchSetup(clientPanel, Bluetooth.Instance.CancelClient);

    /// <summary>
    /// The count of paired devices is read when the deferred action runs, not when the link reports
    /// the device.
    /// </summary>
    public void AddPairedDevice(string name, int index) =>
        Defer(() => AddSearchEntry(mPairedDevices, name, index, Bluetooth.Instance.pairedDevicesCount, OnPairedDeviceClick));

    /// <summary>
    /// The entry's index is looked up in the link's paired devices. Found devices have their own
    /// numbering, so the two click handlers must not be swapped, though both join through
    /// StartClient.
    /// </summary>
    public void OnPairedDeviceClick(UiButton entry) => Join(mPairedDevices, entry, Bluetooth.Instance.GetPairedDeviceAddress(EntryIndex(entry)), Bluetooth.Instance.StartClient);

    /// <summary>
    /// The flag is ignored: the dialog opens for false as well.
    /// </summary>
    public void ShowDiscoverablePanel(bool flag) => Defer(() => mDiscoverablePanel.SetActive(true));

    public void ShowHostDiscoverableInfo() => Defer(() =>
    {
        mDiscoverableInfo.SetActive(true);
        Resize();
    });

    public void HideHostDiscoverableInfo() => Defer(() =>
    {
        mDiscoverableInfo.SetActive(false);
        Resize();
    });

    protected override int FoundDevicesCount() => Bluetooth.Instance.foundDevicesCount;

    protected override void OnFoundDeviceClick(UiButton entry) => Join(mFoundDevices, entry, Bluetooth.Instance.GetFoundDeviceAddress(EntryIndex(entry)), Bluetooth.Instance.StartClient);

    protected override void OnClientButton() => ShowDiscoveryPanel();

    protected override void ClearLink() => Bluetooth.Instance.ClearAll();

    protected override void ResetHostPanel()
    {
        base.ResetHostPanel();
        Resize();
    }

    protected override IEnumerable<UiElement> Sheets() => [.. base.Sheets(), mDiscoverablePanel];

    /// <summary>
    /// Of the sheets, only the question about visibility counts as a dialog.
    /// </summary>
    protected override bool IsDialog(UiElement sheet) => sheet == mDiscoverablePanel;

    protected override void LayOut()
    {
        base.LayOut();
        Resize();
    }

    private void ShowScanPanel()
    {
        mPairedDevices.Reset();
        mFoundDevices.Reset();
        SetDiscoveryTitle(SEARCH_TITLE);
        scanPanel.SetActive(true);
        Scan();
    }

    /// <summary>The host panel's scroll view is at least 575 high in landscape and 750 in portrait; its content follows the list.</summary>
    private void Resize()
    {
        // Example: in portrait the view is 880 by 750, and a content of 1000 then scrolls by 250.
        // The content's length comes from its layout, so call this again whenever a row is shown,
        // hidden or added.
        var minimum = UIController.Instance.isLandscape ? HOST_SCROLL_LANDSCAPE : HOST_SCROLL_PORTRAIT;
        mHostScrollView.SizeDelta = new Vector2(880, minimum);
        mHostScrollView.Children[0].SizeDelta = new Vector2(0, mHostContent.Layout!.PreferredLength(mHostContent));
    }
}
