using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Engine.Sequencing;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// What the Bluetooth and Wi-Fi Direct lobbies share: the menu, the search panel with its found list,
/// the host panel with its list of connected players and the variant line, the join panel, and the
/// calls the links and the match make, each carried out one frame later. Entries of the player lists
/// are keyed by participant id, so two devices of the same name never take each other's entry;
/// every device name is escaped before it goes into rich text. The host's start button takes a tap
/// once every connected device's greeting came through (its app version is on the list): a device
/// drops what the host sends before the greeting, a start included.
/// </summary>
public abstract class LinkLobbyUI : INavigationScreen
{
    public const string CONNECTED_PLAYERS = "कनेक्टेड खिलाड़ी";
    public const string FOUND_DEVICES = "प्राप्त उपकरण";
    public const string SEARCHING_TEXT = "खोजा जा रहा है...";
    public const string YOU_TEXT = "आप";
    public const string DEVICE_GONE_TEXT = "डिवाइस उपलब्ध नहीं है";
    public const string CONNECT_FAILED_TEXT = "डिवाइस कनेक्ट नहीं हो सकता है";
    public const string SPINNER_SPRITE = "spinner";
    public const string VERSION_SPRITE = "info";
    public const string LAN_TEXT = "लोकल नेटवर्क पर खेलें";

    private const float CARD_WIDTH = 960;
    private const float DIALOG_HEIGHT = 620;

    private readonly HashSet<string> mGreeted = [];
    private readonly UiToggle mLanToggle;

    protected LinkLobbyUI(KaudiApp app, string panelName, string header)
    {
        mApp = app;
        panel = UiFactory.Screen(panelName);
        UiFactory.Header(panel, "Header", header);

        menu = panel.Add(new UiElement("Menu") { SizeDelta = new Vector2(800, 400) });
        var host = menu.Add(UiFactory.Button("HostButton", "खेल बनाएँ", true, UiStyle.HEADING_SIZE));
        host.At(0, 120, 800, 130);
        host.Click += StartHost;
        var client = menu.Add(UiFactory.Button("ClientButton", "खेल से जुड़ें", false, UiStyle.HEADING_SIZE));
        client.At(0, -24, 800, 130);
        client.Click += OnClientButton;
        mLanToggle = menu.Add(UiFactory.Toggle("LanToggle", LAN_TEXT, 800));
        mLanToggle.At(0, -150, 800, 90);
        mLanToggle.ValueChanged += OnLanToggle;

        scanPanel = Sheet("ScanPanel");
        scanTitle = Content(scanPanel).Add(UiFactory.Text("Title", "", UiStyle.HEADING_SIZE - 8, true));
        scanTitle.Anchor(0.5f, 1).At(0, -60, 880, 80);
        scanLists = Content(scanPanel).Add(new UiElement("Lists") { Layout = new UiVerticalLayout { Spacing = 24 } });
        scanSpinner = Content(scanPanel).Add(new UiImage("ScanSpinner", SPINNER_SPRITE) { Color = UiStyle.Primary });
        scanSpinner.Anchor(1, 1).At(-50, -60, 64, 64);
        var scanButtons = Buttons(scanPanel, "रद्द करें", "फिर खोजें");
        scanButtons.Get<UiButton>("NegativeButton").Click += CancelScan;
        scanButton = scanButtons.Get<UiButton>("PositiveButton");
        scanButton.Click += Scan;

        hostPanel = Sheet("HostPanel");
        var hostButtons = Buttons(hostPanel, "रद्द करें", "खेल शुरू करें");
        hostButtons.Get<UiButton>("NegativeButton").Click += CancelHost;
        hostStartButton = hostButtons.Get<UiButton>("PositiveButton");
        hostStartButton.Click += HostStartGame;

        clientPanel = Sheet("ClientPanel");
        clientDevices = new DeviceList(Content(clientPanel), "ConnectedDevices", CONNECTED_PLAYERS);
        clientDevices.element.Anchor(0.5f, 1).At(0, -150, 880, 0);
        clientVariantText = Content(clientPanel).Add(UiFactory.Text("GameVariantText", "", UiStyle.BODY_SIZE));
        clientVariantText.Anchor(0.5f, 1).At(0, -60, 880, 70);
        var leave = Content(clientPanel).Add(new UiElement("Buttons"));
        leave.Anchor(0.5f, 0).At(0, 50, 880, 120);
        var leaveButton = leave.Add(UiFactory.Button("NegativeButton", "छोड़ें"));
        leaveButton.At(0, 0, 420, 120);
        leaveButton.Click += CancelClient;

        UiFactory.BackButton(panel, Back);
        UIController.Instance.LayoutChanged += LayOut;
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
    }

    public UiElement panel { get; }

    public bool isVisible => panel.ActiveInHierarchy;

    public bool isScanPanelActive => scanPanel.ActiveInHierarchy;

    public bool isHostPanelActive => hostPanel.ActiveInHierarchy;

    public bool isClientPanelActive => clientPanel.ActiveInHierarchy;

    protected KaudiApp mApp { get; }

    protected UiElement menu { get; }

    protected UiElement scanPanel { get; }

    protected UiText scanTitle { get; }

    protected UiElement scanLists { get; }

    protected UiImage scanSpinner { get; }

    protected UiButton scanButton { get; }

    protected UiElement hostPanel { get; }

    protected UiButton hostStartButton { get; }

    protected UiElement clientPanel { get; }

    protected DeviceList clientDevices { get; }

    protected UiText clientVariantText { get; }

    /// <summary>The host panel's list of connected players; each lobby places it in its own host panel.</summary>
    protected abstract DeviceList hostDevices { get; }

    /// <summary>The host panel's variant line.</summary>
    protected abstract UiText hostVariantText { get; }

    protected abstract UiButton gameVariantChange { get; }

    /// <summary>The busy image of the search entry tapped last.</summary>
    protected UiImage? mLastDeviceButtonClicked { get; set; }

    public abstract void Show();

    public abstract void StartHost();

    public abstract void Scan();

    public abstract void CancelScan();

    public abstract void CancelHost();

    public abstract void CancelClient();

    public abstract void HostStartGame();

    public void OnBack() => Back();

    /// <summary>The back rule on this lobby: an open search, host or join panel is cancelled, else the lobby is left.</summary>
    public void Back()
    {
        if (isScanPanelActive)
        {
            CancelScan();
        }
        else if (isHostPanelActive)
        {
            CancelHost();
        }
        else if (isClientPanelActive)
        {
            CancelClient();
        }
        else
        {
            ClearLink();
            mApp.MainMenuUI.Show();
        }
    }

    public void SetDiscoveryTitle(string text) => Defer(() => scanTitle.Text = text);

    public void EnableScanButton() => Defer(() => SetScanButton(true));

    public void DisableScanButton() => Defer(() => SetScanButton(false));

    public void AddFoundDevice(string name, int index) => Defer(() => AddSearchEntry(foundDevices, name, index, FoundDevicesCount(), OnFoundDeviceClick));

    public void OnDeviceConnectFailed() => Defer(() =>
    {
        if (mLastDeviceButtonClicked is null)
        {
            return;
        }

        mLastDeviceButtonClicked.SetActive(false);
        AfterConnectFailed();
        Toast.Instance.Show(CONNECT_FAILED_TEXT, Toast.DURATION_SHORT);
    });

    /// <summary>Resets the host panel and shows it; the variant change button follows a frame later.</summary>
    public void ShowHostPanel()
    {
        ResetHostPanel();
        Defer(() => gameVariantChange.SetActive(true));
        hostPanel.SetActive(true);
    }

    public void HostAddConnectedDevice(string participantId, string name) => Defer(() =>
    {
        hostStartButton.SetActive(true);
        mGreeted.Remove(participantId);
        var entry = hostDevices.Add(new UiElement(participantId));
        var label = entry.Add(UiFactory.Text("Name", RichTextEscape.Escape(name), UiStyle.BODY_SIZE));
        label.Alignment = TextAlignment.Left;
        UiFactory.Inset(label, 20, 220, 0, 0);
        var version = entry.Add(UiFactory.Text("AppVersion", "", UiStyle.SMALL_SIZE));
        version.Alignment = TextAlignment.Right;
        version.Anchor(1, 0.5f).At(-100, 0, 180, 70);
        var image = entry.Add(new UiImage("Image", VERSION_SPRITE) { Color = UiStyle.Primary });
        image.Anchor(1, 0.5f).At(-30, 0, 56, 56);
        hostDevices.SetCount(Multiplayer.Multiplayer.Instance.ConnectedParticipantsCount);
        UpdateHostStartButton();
    });

    public void HostRemoveConnectedDevice(string participantId) => Defer(() =>
    {
        if (hostDevices.Find(participantId) is { } entry)
        {
            hostDevices.Remove(entry);
        }

        mGreeted.Remove(participantId);
        UpdateHostStartButton();

        var count = Multiplayer.Multiplayer.Instance.ConnectedParticipantsCount;
        if (count == 0)
        {
            hostStartButton.SetActive(false);
        }

        hostDevices.SetCount(count);
    });

    public void HostRenameParticipant(string participantId, string name) => Defer(() =>
    {
        if (hostDevices.Find(participantId) is { } entry)
        {
            entry.Get<UiText>("Name").Text = RichTextEscape.Escape(name);
        }
    });

    /// <summary>No version: nothing shown; this app's version: the check; another: "v" and the version.</summary>
    public void HostSetParticipantAppVersion(string participantId, string? version) => Defer(() =>
    {
        if (hostDevices.Find(participantId) is not { } entry)
        {
            return;
        }

        mGreeted.Add(participantId);
        UpdateHostStartButton();
        var text = entry.Get<UiText>("AppVersion");
        var image = entry.Get<UiImage>("Image");
        if (string.IsNullOrEmpty(version))
        {
            text.SetActive(false);
            image.SetActive(false);
        }
        else if (version == mApp.Services.Device.Version)
        {
            text.SetActive(false);
            image.Sprite = UiFactory.CHECKMARK_SPRITE;
            image.SetActive(true);
        }
        else
        {
            text.Text = "v" + RichTextEscape.Escape(version);
            text.SetActive(true);
        }
    });

    public void HostChangeGameVariant(string name) => Defer(() => hostVariantText.Text = VariantLine(name));

    public void SetGameVariantChangeActive(bool value) => Defer(() => gameVariantChange.SetActive(value));

    public void HideScanPanel(bool flag) => Defer(() => scanPanel.SetActive(false));

    /// <summary>Resets the join panel and shows it, in the next frame.</summary>
    public void ShowClientPanel() => Defer(() =>
    {
        ResetClientPanel();
        clientPanel.SetActive(true);
    });

    public void ClientAddConnectedDevice(string participantId, string name) => Defer(() =>
    {
        var entry = clientDevices.Add(UiFactory.Text(participantId, RichTextEscape.Escape(name), UiStyle.BODY_SIZE));
        entry.Alignment = TextAlignment.Left;
        clientDevices.SetCount(Multiplayer.Multiplayer.Instance.ConnectedParticipantsCount + 1);
    });

    public void ClientRemoveConnectedDevice(string participantId) => Defer(() =>
    {
        if (clientDevices.Find(participantId) is { } entry)
        {
            clientDevices.Remove(entry);
        }

        clientDevices.SetCount(Multiplayer.Multiplayer.Instance.ConnectedParticipantsCount + 1);
    });

    public void ClientRenameParticipant(string participantId, string name) => Defer(() =>
    {
        if (clientDevices.Find(participantId) is UiText entry)
        {
            entry.Text = RichTextEscape.Escape(name);
        }
    });

    /// <summary>A participant without a seat took a new name: its entry in the host or the join list follows.</summary>
    public void RenameParticipant(string participantId, string name)
    {
        if (Multiplayer.Multiplayer.Instance.communicationRole == CommunicationRole.Server)
        {
            HostRenameParticipant(participantId, name);
        }
        else
        {
            ClientRenameParticipant(participantId, name);
        }
    }

    public void ClientChangeGameVariant(string name) => Defer(() => clientVariantText.Text = VariantLine(name));

    public virtual void HideClientPanel(bool flag) => Defer(() => clientPanel.SetActive(false));

    public static string VariantLine(string variantName) => "खेल की किस्म: <b>" + variantName + "</b>";

    /// <summary>The found list of the search panel.</summary>
    protected abstract DeviceList foundDevices { get; }

    protected abstract int FoundDevicesCount();

    protected abstract void OnFoundDeviceClick(UiButton entry);

    protected abstract void OnClientButton();

    /// <summary>Releases the link when the lobby is left.</summary>
    protected abstract void ClearLink();

    /// <summary>What a lobby does besides hiding the busy image when a connection failed.</summary>
    protected virtual void AfterConnectFailed()
    {
    }

    /// <summary>Runs the change one frame later, as every call of the links and the match does.</summary>
    protected void Defer(Action change) => mApp.Sequencer.Run(NextFrame(change), this);

    protected void SetScanButton(bool enabled)
    {
        scanButton.Interactable = enabled;
        scanSpinner.SetActive(!enabled);
    }

    /// <summary>Resets the host panel without showing it: empty list, no start button, the current variant.</summary>
    protected virtual void ResetHostPanel()
    {
        hostDevices.Reset();
        mGreeted.Clear();
        hostStartButton.SetActive(false);
        hostVariantText.Text = VariantLine(GameVariantUI.Instance.GetVariantName(mApp.GameController.gameVariant));
    }

    private void UpdateHostStartButton() => hostStartButton.Interactable = hostDevices.entries.All(entry => mGreeted.Contains(entry.Name));

    protected void ResetClientPanel()
    {
        clientDevices.Reset();
        clientVariantText.Text = VariantLine("क्लासिक");
    }

    /// <summary>Sets what the screens share when a lobby opens: the game type, state and the technology.</summary>
    protected void EnterMultiplayer(Technology technology)
    {
        var match = Multiplayer.Multiplayer.Instance;
        if (match.MyParticipant is not null)
        {
            Services.Error.Report(GetType().Name, "Show", "previous-game-not-cleared", false);
            if (match.state != MatchState.StandBy)
            {
                match.LeaveMatch();
            }
            else
            {
                match.Clear();
            }
        }

        mApp.GameController.gameType = GameController.GameType.Multiplayer;
        mApp.GameController.gameState = GameController.GameState.Menu;
        match.technology = technology;
    }

    /// <summary>Opens the lobby on <paramref name="technology"/> with every sheet closed and the host and join panels reset.</summary>
    protected void OpenLobby(Technology technology)
    {
        EnterMultiplayer(technology);
        foreach (var sheet in Sheets())
        {
            sheet.SetActive(false);
        }

        ResetHostPanel();
        ResetClientPanel();
        UiFactory.SetToggle(mLanToggle, Services.SettingsKeys.LinkUseLan.Read(mApp.Prefs));
    }

    /// <summary>Stores the choice and makes the link again, so its next host or search listens where the choice says.</summary>
    private void OnLanToggle(bool on)
    {
        Services.SettingsKeys.LinkUseLan.Write(mApp.Prefs, on);
        ClearLink();
        Show();
    }

    /// <summary>Closes the search panel if it is open; false when it was not.</summary>
    protected bool CloseScanPanel()
    {
        if (!isScanPanelActive)
        {
            return false;
        }

        scanPanel.SetActive(false);
        return true;
    }

    /// <summary>Leaves the match set up in the host or join panel: the others are told, the link lets go, the match is cleared.</summary>
    protected void LeaveMatchSetup(UiElement sheet, Action releaseLink)
    {
        sheet.SetActive(false);
        SendBye();
        releaseLink();
        Multiplayer.Multiplayer.Instance.Clear();
    }

    /// <summary>Joins the device of a tapped search entry, or drops the entry when the device is gone.</summary>
    protected void Join(DeviceList list, UiButton entry, string? address, Action<string> connect)
    {
        if (address is null)
        {
            RemoveGoneEntry(list, entry);
            LayOut();
            return;
        }

        connect(address);
        MarkTapped(entry);
    }

    protected void SendBye()
    {
        if (Multiplayer.Multiplayer.Instance.ConnectedParticipantsCount > 0)
        {
            mApp.MultiplayerCommunication.SendMessageToAll(MultiplayerMessage.TYPE_BYE_MESSAGE);
        }
    }

    protected void AddSearchEntry(DeviceList list, string name, int index, int count, Action<UiButton> click)
    {
        var entry = UiFactory.Button(index.ToString(System.Globalization.CultureInfo.InvariantCulture), RichTextEscape.Escape(name));
        entry.Get<UiText>("Text").Alignment = TextAlignment.Left;
        UiFactory.Inset(entry.Get<UiText>("Text"), 24, 100, 0, 0);
        var busy = entry.Add(new UiImage("Spinner", SPINNER_SPRITE) { Color = UiStyle.Text });
        busy.Anchor(1, 0.5f).At(-30, 0, 56, 56);
        busy.SetActive(false);
        entry.Click += () => click(entry);
        list.Add(entry);
        list.SetCount(count);
        LayOut();
    }

    /// <summary>The index a search entry is named with; -1 for a name that is none.</summary>
    protected static int EntryIndex(UiElement entry) =>
        int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index) ? index : -1;

    /// <summary>Shows the entry's busy image and remembers it as the one tapped last.</summary>
    protected void MarkTapped(UiButton entry)
    {
        mLastDeviceButtonClicked = entry.Get<UiImage>("Spinner");
        mLastDeviceButtonClicked.SetActive(true);
    }

    protected void RemoveGoneEntry(DeviceList list, UiButton entry)
    {
        Toast.Instance.Show(DEVICE_GONE_TEXT, Toast.DURATION_SHORT, true);
        list.Remove(entry);
    }

    /// <summary>A dimmed sheet over the lobby whose first child, "Content", holds a card.</summary>
    protected UiElement Sheet(string name)
    {
        var sheet = panel.Add(new UiElement(name) { Background = UiStyle.Dim, RaycastTarget = true });
        sheet.Stretch();
        var card = sheet.Add(UiFactory.Card("Content"));
        card.Background = UiStyle.Card with { a = 1 };
        sheet.SetActive(false);
        return sheet;
    }

    protected static UiElement Content(UiElement sheet) => sheet.Children[0];

    /// <summary>"Buttons" at the bottom of a sheet's card: "NegativeButton" and, when given, "PositiveButton".</summary>
    protected static UiElement Buttons(UiElement sheet, string negative, string? positive)
    {
        var buttons = Content(sheet).Add(new UiElement("Buttons"));
        buttons.Anchor(0.5f, 0).At(0, 50, 880, 120);
        buttons.Add(UiFactory.Button("NegativeButton", negative)).Anchor(0, 0.5f).At(0, 0, 420, 120);
        if (positive is not null)
        {
            buttons.Add(UiFactory.Button("PositiveButton", positive, true)).Anchor(1, 0.5f).At(0, 0, 420, 120);
        }

        return buttons;
    }

    /// <summary>Places the cards for the window's shape; each lobby adds its own parts.</summary>
    protected virtual void LayOut()
    {
        var landscape = UIController.Instance.isLandscape;
        var banner = UIController.Instance.bannerOffset;
        foreach (var sheet in Sheets())
        {
            var height = IsDialog(sheet) ? DIALOG_HEIGHT : landscape ? 900 : 1400;
            Content(sheet).At(0, banner.Y / 2, CARD_WIDTH, height);
        }

        menu.AnchoredPosition = banner / 2;
        scanLists.Anchor(0.5f, 1).At(0, -170, 880, scanLists.Layout!.PreferredLength(scanLists));
    }

    protected virtual IEnumerable<UiElement> Sheets() => [scanPanel, hostPanel, clientPanel];

    /// <summary>A sheet that only asks or tells something, drawn as a smaller card.</summary>
    protected virtual bool IsDialog(UiElement sheet) => false;

    private static IEnumerator<Wait> NextFrame(Action change)
    {
        yield return Wait.Frame;
        change();
    }
}
