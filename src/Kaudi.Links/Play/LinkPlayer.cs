using System.Globalization;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Links.Play;

/// <summary>
/// One device playing a match over a local link without a person: it goes through the lobby as a
/// player would (host, or search and join the first host found), takes a seat by the order of the
/// participant ids (so no two devices pick the same), lets the computer play that seat, and watches
/// the game to its end, and past it until its own last messages are confirmed (a host also until its
/// clients left, or a while has passed). Step it from one
/// thread; <see cref="Outcome"/> tells when it is done (it goes on answering when stepped further).
/// </summary>
public sealed class LinkPlayer : IPacedDevice
{
    private const float SETTLE_SECONDS = 1f;
    private const float LINGER_SECONDS = 30f;

    private readonly KaudiApp mApp;
    private readonly Technology mLink;
    private readonly int mDevices;
    private readonly int mVariant;
    private readonly int mSeed;
    private double mAllJoinedSince = -1;
    private double mEndedSince = -1;
    private bool mStarted;
    private bool mSeated;
    private bool mMatchSeen;
    private int mThrows;
    private string? mLine;

    /// <summary>A host when <paramref name="devices"/> is above 0 (itself included); a joining device otherwise.</summary>
    public LinkPlayer(KaudiApp app, Technology link, int devices, int variant, int seed)
    {
        mApp = app;
        mLink = link;
        mDevices = devices;
        mVariant = variant;
        mSeed = seed;
        app.GameController.Thrown += () => mThrows++;
    }

    public enum Result
    {
        Running,
        Ended,
        Broken,
    }

    public KaudiApp App => mApp;

    public bool IsHost => mDevices > 0;

    public Result Outcome { get; private set; }

    /// <summary>A host that takes joins: its match waits in the lobby and others can find it (a Bluetooth host is visible).</summary>
    public bool Hosting => IsHost && mApp.Multiplayer.state == MatchState.MatchSetup && (mLink != Technology.Bluetooth || mApp.Bluetooth.isDiscoverable);

    public bool Done => Outcome != Result.Running;

    /// <summary>The match is under way: the game runs on this device.</summary>
    public bool Playing => mApp.GameController.gameState == GameController.GameState.Running;

    public int Throws => mThrows;

    /// <summary>
    /// "game 1 variant V seed S hash H ranking ids" of the game as it ended: the same line on every
    /// device, whoever leaves the match after the end.
    /// </summary>
    public string Line => mLine ?? CurrentLine();

    private string CurrentLine()
    {
        var game = mApp.GameController;
        var finished = game.Players.Where(p => p.isPlaying && p.hasFinished).OrderBy(p => p.finishedAs);
        var unfinished = game.Players.Where(p => p.isPlaying && !p.hasFinished);
        var ranking = string.Join(' ', finished.Concat(unfinished).Select(p => p.id));
        return string.Create(CultureInfo.InvariantCulture,
            $"game 1 variant {game.gameVariant} seed {mSeed} hash {mApp.StateHash:x16} ranking {ranking}");
    }

    /// <summary>Where this device stands, for the report of a match that did not end: the match, the game, the lobby and the link.</summary>
    public string Describe()
    {
        using var scope = mApp.Enter();
        var match = mApp.Multiplayer;
        var panel = mLink == Technology.Bluetooth ? "BluetoothPanel" : "WifiP2pPanel";
        var shown = new[] { "Menu", "HostPanel", "ScanPanel", "ClientPanel", "InfoPanel", "ProblemPanel", "DiscoverablePanel" }
            .Where(name => mApp.Canvas.Find(panel + "/" + name) is { ActiveInHierarchy: true });
        var found = mLink == Technology.Bluetooth ? mApp.Bluetooth.foundDevicesCount : mApp.WifiP2p.foundDevicesCount;
        var radio = mLink == Technology.Bluetooth
            ? $"adapter {mApp.Bluetooth.state} scan mode {mApp.Bluetooth.scanMode} discovering {mApp.Bluetooth.isDiscovering}"
            : $"wifi enabled {mApp.WifiP2p.isEnabled} discovering {mApp.WifiP2p.isDiscovering} problems {mApp.WifiP2p.wifiProblemsCount}";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Outcome} match {match.state} {match.communicationRole} participants {match.ConnectedParticipantsCount} seated {mSeated} started {mStarted} "
            + $"game {mApp.GameController.gameState} throws {mThrows} idle {mApp.MultiplayerCommunication.IsIdle} lobby {string.Join(',', shown)} found {found} {radio} "
            + $"toast '{(mApp.Toast.isShowing ? mApp.Toast.text : "")}' time {mApp.Clock.time:F1}");
    }

    /// <summary>Opens the lobby and hosts or starts searching.</summary>
    public void Start()
    {
        using var scope = mApp.Enter();
        mApp.Prefs.Save(GameController.SETTINGS_FAST_ANIMATIONS, true);
        mApp.Prefs.Save(GameController.SETTINGS_FAST_AI_ANIMATIONS, true);
        mApp.Prefs.Save(mLink == Technology.Bluetooth ? Bluetooth.LAST_GAME_VARIANT : WifiP2p.LAST_GAME_VARIANT, mVariant);
        if (mLink == Technology.Bluetooth)
        {
            mApp.BluetoothUI.Show();
            if (IsHost)
            {
                mApp.BluetoothUI.RequestDiscoverable();
            }
            else
            {
                mApp.BluetoothUI.ShowDiscoveryPanel();
            }
        }
        else
        {
            mApp.WifiP2pUI.Show();
            Click(IsHost ? "WifiP2pPanel/Menu/HostButton" : "WifiP2pPanel/Menu/ClientButton");
        }
    }

    /// <summary>Runs one frame and takes the next step of the match when its time has come.</summary>
    public void Step(float deltaTime)
    {
        mApp.Tick(deltaTime);
        if (Outcome != Result.Running)
        {
            return;
        }

        using var scope = mApp.Enter();
        var match = mApp.Multiplayer;
        if (IsHost)
        {
            HostStep(match);
        }
        else
        {
            JoinStep(match);
        }

        if (match.state == MatchState.Connected)
        {
            mMatchSeen = true;
            mSeated = mSeated || SeatByIdOrder.TryTake(mApp, match);
        }

        if (mLine is null && mMatchSeen && mApp.GameController.gameState == GameController.GameState.Ended)
        {
            mLine = CurrentLine();
            mEndedSince = mApp.Clock.time;
        }

        if (mLine is not null)
        {
            // A device is done once its last messages are confirmed; a host also waits for its clients
            // to leave (for a while at most), so none loses the host before it has played the end.
            var gone = match.state == MatchState.StandBy;
            var since = mApp.Clock.time - mEndedSince;
            var settled = since >= SETTLE_SECONDS && (gone || mApp.MultiplayerCommunication.IsIdle);
            var othersLeft = !IsHost || gone || match.ConnectedParticipantsCount == 0 || since >= LINGER_SECONDS;
            if (settled && othersLeft)
            {
                Outcome = Result.Ended;
            }
        }
        else if (mMatchSeen && match.state == MatchState.StandBy)
        {
            Outcome = Result.Broken;
        }
    }

    private void HostStep(Multiplayer match)
    {
        if (mStarted || match.state != MatchState.MatchSetup)
        {
            return;
        }

        KeepVisible();
        var start = (mLink == Technology.Bluetooth ? "BluetoothPanel" : "WifiP2pPanel") + "/HostPanel/Content/Buttons/PositiveButton";
        var joined = match.ConnectedParticipantsCount == mDevices - 1 && match.Participants.All(p => p.name != p.id)
            && mApp.Canvas.Find(start) is Engine.Ui.UiButton { Interactable: true, ActiveInHierarchy: true };
        if (!joined || !mApp.MultiplayerCommunication.IsIdle)
        {
            mAllJoinedSince = -1;
            return;
        }

        if (mAllJoinedSince < 0)
        {
            mAllJoinedSince = mApp.Clock.time;
        }
        else if (mApp.Clock.time - mAllJoinedSince >= SETTLE_SECONDS)
        {
            mStarted = true;
            Click(start);
        }
    }

    /// <summary>A Bluetooth host whose visibility ran out while others still have to find it asks for it again, as its player would.</summary>
    private void KeepVisible()
    {
        const string DISCOVERABLE = "BluetoothPanel/HostPanel/Content/ScrollView/Viewport/Content/DiscoverableInfo/Discoverable";
        if (mLink == Technology.Bluetooth && !mApp.Bluetooth.isDiscoverable
            && mApp.Canvas.Find(DISCOVERABLE) is Engine.Ui.UiButton { ActiveInHierarchy: true })
        {
            Click(DISCOVERABLE);
        }
    }

    /// <summary>Taps the first device found, or searches again when a search found none.</summary>
    private void JoinStep(Multiplayer match)
    {
        if (match.state != MatchState.StandBy || mMatchSeen)
        {
            return;
        }

        var panel = mLink == Technology.Bluetooth ? "BluetoothPanel" : "WifiP2pPanel";
        var first = mApp.Canvas.Find(panel + "/ScanPanel/Content/Lists/FoundDevices/0");
        var spinner = first?.Find("Spinner");
        if (first is not null && spinner is { ActiveSelf: false })
        {
            Click(first.PathFromRoot);
        }
        else if (first is null && mApp.Canvas.Find(panel + "/ScanPanel/Content/Buttons/PositiveButton") is Engine.Ui.UiButton { Interactable: true, ActiveInHierarchy: true })
        {
            Click(panel + "/ScanPanel/Content/Buttons/PositiveButton");
        }
    }

    private void Click(string path)
    {
        if (mApp.Canvas.TryClick(path) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
    }
}
