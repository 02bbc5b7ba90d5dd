using System.Globalization;
using Kaudi.Core.Game;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>
/// A match of several devices in one process, to see and drive the multiplayer screens without a
/// network: one app (the window's, device 1) joins a host that runs in the process (device 2) with
/// more in-process devices, all over an <see cref="InMemoryNetwork"/> stepped in real time. The
/// host starts the match once everyone has joined. The in-process devices are idle, or the computer
/// plays them: each takes a free seat, greets in the chat, gets ready and asks for a rematch after
/// a game. Either way <see cref="Act"/> makes one of them do something now.
/// </summary>
public sealed class LocalMatch
{
    public const Technology LINK = Technology.Wifi;
    public const int MAX_DEVICES = 6;

    /// <summary>The names of the in-process devices 2 to 6.</summary>
    public static readonly IReadOnlyList<string> NAMES = ["अमर", "बिंदु", "चेतन", "दीपा", "ईशा"];

    private const double THINK_SECONDS = 1.2;

    private static readonly string[] GREETINGS =
    [
        "नमस्ते!",
        "नमस्ते सबको, आज बहुत दिनों बाद खेल रहे हैं। देखते हैं आज किसकी गोटियाँ सबसे पहले घर पहुँचती हैं!",
        "चलो शुरू करें :)",
        "मैं तैयार हूँ।",
        "शुभकामनाएँ!",
    ];

    private readonly InMemoryNetwork mNetwork;
    private readonly List<InMemoryLink> mLinks = [];
    private readonly bool mComputers;
    private readonly int mVariant;
    private readonly double[] mNextThought;
    private readonly bool[] mGreeted;
    private double mTime;
    private bool mStarted;

    public LocalMatch(KaudiApp window, int devices, int variant, bool computers, int seed)
    {
        if (devices is < 2 or > MAX_DEVICES)
        {
            throw new ArgumentOutOfRangeException(nameof(devices), "a local match has 2 to 6 devices");
        }

        mComputers = computers;
        mVariant = variant;
        mNetwork = new InMemoryNetwork(seed, new LinkConditions { MinDelay = 0.02, MaxDelay = 0.06 });
        mLinks.Add(mNetwork.Join(window, Address(1), "खिलाड़ी"));
        for (var i = 2; i <= devices; i++)
        {
            var app = KaudiApp.CreateHeadless(unchecked((seed * 31) + i));
            using (app.Enter())
            {
                app.GameManager.OnApplicationQuit();
                app.Prefs.Save(GameController.SETTINGS_FAST_AI_ANIMATIONS, true);
                app.Prefs.Save(Multiplayer.MY_PARTICIPANT_NAME, NAMES[i - 2]);
            }

            mLinks.Add(mNetwork.Join(app, Address(i), NAMES[i - 2]));
        }

        mNextThought = new double[devices + 1];
        mGreeted = new bool[devices + 1];
    }

    /// <summary>A device's app: 1 the window's, 2 the host, then the other in-process devices.</summary>
    public KaudiApp App(int device) => mLinks[device - 1].App;

    public static string Address(int device) => "LOCAL-" + device.ToString(CultureInfo.InvariantCulture);

    /// <summary>The host hosts with the variant; every other device, the window too, joins it.</summary>
    public void Start()
    {
        var host = mLinks[1];
        host.StartHost(LINK);
        host.App.Post(() => host.App.Multiplayer.OnChangeGameVariant(mVariant));
        host.App.Tick(0);
        foreach (var link in mLinks.Where(link => link != host))
        {
            link.StartClient(host.Address, LINK);
        }
    }

    /// <summary>One frame of the in-process devices and the network, after the window's own frame.</summary>
    public void Advance(float seconds)
    {
        mTime += seconds;
        for (var device = 2; device <= mLinks.Count; device++)
        {
            var app = App(device);
            app.Tick(seconds);
            if (mComputers && mTime >= mNextThought[device])
            {
                using (app.Enter())
                {
                    Think(device, app);
                }
            }
        }

        StartWhenAllJoined();
        mNetwork.AdvanceTo(mTime);
    }

    /// <summary>
    /// Device 2 to 6 does something on its screens at once: "seat S" (its computer plays the seat),
    /// "color C", "name TEXT", "ready", "say TEXT", "rematch"; device 1, the window, only "computer"
    /// (the computer plays its seat). The reason when it cannot be done, else null.
    /// </summary>
    public string? Act(int device, string action, string argument)
    {
        if (device < 1 || device > mLinks.Count)
        {
            return "no device " + device.ToString(CultureInfo.InvariantCulture) + " in this match of " + mLinks.Count.ToString(CultureInfo.InvariantCulture);
        }

        var app = App(device);
        using var scope = app.Enter();
        var me = app.Multiplayer.MyParticipant;
        if (device == 1)
        {
            if (action != "computer" || me is not { selectedPlayerId: > 0 })
            {
                return "the window's device takes only 'computer', once it holds a seat";
            }

            app.GameController.SetPlayerAI(me.selectedPlayerId, true);
            return null;
        }

        if (me is null)
        {
            return "device " + device.ToString(CultureInfo.InvariantCulture) + " is not in a match";
        }

        var number = int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        switch (action)
        {
            case "seat":
                return TakeSeat(app, number);
            case "color":
                return Clicks(app, Slot(app, me.selectedPlayerId) + "/Color", "MultiplayerColorPickerPanel/Dialog/ColorGroup/Color" + argument,
                    "MultiplayerColorPickerPanel/Dialog/ConfirmButton");
            case "name":
                if (me.selectedPlayerId == 0)
                {
                    return "no seat to name";
                }

                ((Engine.Ui.UiInputField)app.Canvas.Find(Slot(app, me.selectedPlayerId) + "/NameInputField")!).Text = argument;
                app.MultiplayerGameSetupUI.PlayerNameOnEndEdit(me.selectedPlayerId);
                return null;
            case "ready":
                return app.Canvas.TryClick("MultiplayerGameSetupPanel/ReadyButton");
            case "say":
                ((Engine.Ui.UiInputField)app.Canvas.Find("ChatPanel/Panel/Text")!).Text = argument;
                app.Chat.SendMessage();
                return null;
            case "rematch":
                return app.Canvas.TryClick("GamePanel/ResultPanel/RematchButton");
            default:
                return "a device does seat, color, name, ready, say or rematch, not '" + action + "'";
        }
    }

    private static string Slot(KaudiApp app, int seat) =>
        "MultiplayerGameSetupPanel/" + (app.MultiplayerGameSetupUI.playersCount == MAX_DEVICES ? "Players6Panel" : "Players4Panel") + "/Player"
        + seat.ToString(CultureInfo.InvariantCulture);

    private static string? Clicks(KaudiApp app, params string[] paths) =>
        paths.Select(app.Canvas.TryClick).FirstOrDefault(problem => problem is not null);

    private static string? TakeSeat(KaudiApp app, int seat)
    {
        var problem = app.Canvas.TryClick(Slot(app, seat) + "/PlayToggle");
        if (problem is null)
        {
            app.GameController.SetPlayerAI(seat, true);
        }

        return problem;
    }

    /// <summary>The seats no participant holds, as a device sees them.</summary>
    private static IEnumerable<int> FreeSeats(KaudiApp app)
    {
        var match = app.Multiplayer;
        var held = match.Participants.Where(p => p.isConnected).Select(p => p.selectedPlayerId).Append(match.mySelectedPlayerId).ToHashSet();
        return Enumerable.Range(1, app.MultiplayerGameSetupUI.playersCount).Where(seat => !held.Contains(seat));
    }

    private void StartWhenAllJoined()
    {
        var host = App(2);
        if (mStarted || host.Multiplayer.state != MatchState.MatchSetup || host.Multiplayer.ConnectedParticipantsCount != mLinks.Count - 1
            || !mLinks.All(link => link.App.Multiplayer.MyIdChecked) || !host.MultiplayerCommunication.IsIdle)
        {
            return;
        }

        mStarted = true;
        host.Post(() => host.Multiplayer.StartMatch());
    }

    /// <summary>What the computer does on an in-process device now: a seat, a greeting, ready, a rematch.</summary>
    private void Think(int device, KaudiApp app)
    {
        mNextThought[device] = mTime + THINK_SECONDS + (0.3 * device);
        var match = app.Multiplayer;
        if (match.state != MatchState.Connected || match.MyParticipant is not { } me)
        {
            return;
        }

        if (app.ConflictDialog.isVisible)
        {
            app.ConflictDialog.Hide();
        }
        else if (app.MultiplayerGameSetupUI.isVisible && app.UIController.screens.Top == app.MultiplayerGameSetupUI)
        {
            if (me.selectedPlayerId == 0)
            {
                var free = FreeSeats(app).ToList();
                var seat = free.Contains(device) ? device : free.FirstOrDefault();
                if (seat > 0)
                {
                    TakeSeat(app, seat);
                }
            }
            else if (!mGreeted[device])
            {
                mGreeted[device] = true;
                Act(device, "say", GREETINGS[(device - 2) % GREETINGS.Length]);
            }
            else if (!me.readyToPlay)
            {
                app.Canvas.TryClick("MultiplayerGameSetupPanel/ReadyButton");
            }
        }
        else if (app.GameUI.resultVisible && app.GameUI.rematchEnabled)
        {
            app.Canvas.TryClick("GamePanel/ResultPanel/RematchButton");
        }
    }
}
