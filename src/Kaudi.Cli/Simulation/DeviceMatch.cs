using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Platform;

namespace Kaudi.Cli.Simulation;

/// <summary>
/// Several devices in one process playing one multiplayer game over an in-memory network, time
/// stepped in lockstep: the first device hosts, the others join, every device takes a seat and
/// declares itself ready, and the game is played to its end. A device's seat is played by the
/// computer on that device unless an input source drives it as a human would.
/// </summary>
public sealed class DeviceMatch
{
    public const Technology LINK = Technology.Wifi;

    /// <summary>Virtual seconds after which a match that does not end is given up.</summary>
    public const double MAX_SECONDS = 48 * 3600;

    private const double MAX_STEP = 2.0;
    private const double FRAME = 1.0 / 60;

    private readonly List<Func<KaudiApp, InputState?>?> mInputs;
    private readonly Dictionary<int, int> mHostMovesAtCrash = [];

    public DeviceMatch(int variant, int seed, int devices, LinkConditions conditions, IReadOnlyList<Func<KaudiApp, InputState?>?>? inputs = null, IHttpClient? http = null)
    {
        Variant = variant;
        Network = new InMemoryNetwork(seed, conditions);
        mInputs = [.. Enumerable.Range(0, devices).Select(i => inputs is not null && i < inputs.Count ? inputs[i] : null)];
        for (var i = 0; i < devices; i++)
        {
            var app = KaudiApp.Create(new EngineServices
            {
                Random = new SeededRandom(unchecked((seed * 7919) + i)),
                Audio = new HeadlessAudio(),
                Http = http ?? new OfflineHttpClient(),
            });
            using (app.Enter())
            {
                app.GameManager.OnApplicationQuit();
                app.Prefs.Save(GameController.SETTINGS_FAST_ANIMATIONS, true);
                app.Prefs.Save(GameController.SETTINGS_FAST_AI_ANIMATIONS, true);
                app.Prefs.Save(Multiplayer.MY_PARTICIPANT_NAME, "P" + (i + 1));
            }

            Links.Add(Network.Join(app, Address(i), "P" + (i + 1)));
        }
    }

    public int Variant { get; }

    public InMemoryNetwork Network { get; }

    /// <summary>The devices' links, the host first.</summary>
    public List<InMemoryLink> Links { get; } = [];

    public IEnumerable<KaudiApp> Apps => Links.Select(link => link.App);

    public KaudiApp Host => Links[0].App;

    public double Time { get; private set; }

    /// <summary>Devices that crashed on purpose: they take no part any more.</summary>
    public HashSet<int> Crashed { get; } = [];

    public static string Address(int device) => "AA:BB:CC:DD:EE:" + device.ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Hosts, joins, starts the match, takes seats and declares every device ready; false when it did not get that far.</summary>
    public bool SetUp() => StartMatch() && TakeSeatsAndGetReady();

    /// <summary>The host hosts with the variant, the others join, and the host starts the match: every device shows the set-up.</summary>
    public bool StartMatch() => Join() && (RunAfter(0, app => app.Multiplayer.StartMatch(), () => Apps.All(app => app.Multiplayer.state == MatchState.Connected)) || Stopped("starting the match"));

    /// <summary>The host hosts with the variant and the others join; every device knows every other.</summary>
    public bool Join()
    {
        Links[0].StartHost(LINK);
        Step();
        Do(0, app => app.Multiplayer.OnChangeGameVariant(Variant));
        for (var i = 1; i < Links.Count; i++)
        {
            Links[i].StartClient(Address(0), LINK);
        }

        var others = Links.Count - 1;
        return RunUntil(() => Apps.All(app => app.Multiplayer.MyIdChecked && app.Multiplayer.ConnectedParticipantsCount == others)
                && AllIdle(), 600) || Stopped("joining");
    }

    /// <summary>Runs an action on a device, then steps until the condition holds and nothing is on the way.</summary>
    public bool RunAfter(int device, Action<KaudiApp> action, Func<bool> condition)
    {
        Do(device, action);
        return RunUntil(() => condition() && AllIdle(), 600);
    }

    /// <summary>Every device takes the seat of its number (the computer plays it unless an input drives it) and declares itself ready.</summary>
    public bool TakeSeatsAndGetReady()
    {
        for (var i = 0; i < Links.Count; i++)
        {
            var seat = i + 1;
            var computer = mInputs[i] is null;
            Do(i, app =>
            {
                app.Multiplayer.SetMyParticipantSelectedId(seat);
                app.GameController.SetPlayerAI(seat, computer);
            });
        }

        if (!RunUntil(() => Apps.All(app => app.Multiplayer.Participants.All(p => p.selectedPlayerId > 0)) && AllIdle(), 600))
        {
            return Stopped("taking seats");
        }

        for (var i = 0; i < Links.Count; i++)
        {
            Do(i, app => app.Multiplayer.SetMyParticipantReadyToPlay());
        }

        return RunUntil(() => Apps.All(app => app.GameController.gameState != GameController.GameState.Menu), 600) || Stopped("getting ready");
    }

    /// <summary>Where <see cref="SetUp"/> or <see cref="Play"/> stopped, with each device's match state; null while all went well.</summary>
    public string? Problem { get; private set; }

    public bool Stopped(string stage)
    {
        Problem = stage + ": " + string.Join("; ", Links.Select((link, i) =>
        {
            var match = link.App.Multiplayer;
            var errors = link.App.Errors.Select(e => e.Method + ":" + e.Message.Split('\r')[0]).Take(3);
            return "device " + (i + 1) + " " + match.state + " connected " + match.ConnectedParticipantsCount + " idChecked " + match.MyIdChecked
                + " idle " + link.App.MultiplayerCommunication.IsIdle + " game " + link.App.GameController.gameState + " errors [" + string.Join(", ", errors) + "]";
        }));
        return false;
    }

    /// <summary>Plays until every device that takes part has seen the game end; false when it ran out of time.</summary>
    public bool Play(Action<DeviceMatch>? everyStep = null) =>
        RunUntil(() =>
        {
            everyStep?.Invoke(this);
            return Playing().All(app => app.GameController.gameState != GameController.GameState.Running);
        }, MAX_SECONDS) || Stopped("playing");

    /// <summary>The devices still taking part.</summary>
    public IEnumerable<KaudiApp> Playing() => Links.Where((_, i) => !Crashed.Contains(i)).Select(link => link.App);

    /// <summary>Switches a device off mid-game: its connections close at once.</summary>
    public void Crash(int device)
    {
        Crashed.Add(device);
        mHostMovesAtCrash[device] = Host.Multiplayer.MoveHashes.Count;
        Network.Crash(Address(device));
    }

    /// <summary>Runs one lockstep step on every device and the network; the step ends at the next thing that happens.</summary>
    public void Step()
    {
        var inputs = new InputState?[Links.Count];
        var anyInput = false;
        for (var i = 0; i < Links.Count; i++)
        {
            if (!Crashed.Contains(i) && mInputs[i] is { } source)
            {
                using (Links[i].App.Enter())
                {
                    inputs[i] = source(Links[i].App);
                }

                anyInput |= inputs[i] is not null;
            }
        }

        var next = Network.NextDeliveryTime;
        foreach (var app in Playing())
        {
            next = Math.Min(next, app.NeedsEveryFrame || app.HasPostedWork ? Time + FRAME : app.NextWakeTime);
        }

        var step = anyInput ? FRAME : Math.Clamp(next - Time, 1e-3, MAX_STEP);
        var end = Time + step;
        for (var i = 0; i < Links.Count; i++)
        {
            if (Crashed.Contains(i))
            {
                continue;
            }

            var app = Links[i].App;
            if (inputs[i] is { } input)
            {
                app.Tick((float)step, input);
            }
            else
            {
                app.Advance((float)step);
            }
        }

        Time = end;
        Network.AdvanceTo(Time);
    }

    /// <summary>Steps until the condition holds or <paramref name="seconds"/> of virtual time have passed.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        var limit = Time + seconds;
        while (!condition())
        {
            if (Time >= limit)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>Runs an action on a device's frame loop, as a tap on its screen would.</summary>
    public void Do(int device, Action<KaudiApp> action)
    {
        var app = Links[device].App;
        app.Post(() => action(app));
        Step();
    }

    /// <summary>No device has an own message or a relay unconfirmed and nothing is on the way.</summary>
    public bool AllIdle() =>
        double.IsPositiveInfinity(Network.NextDeliveryTime) && Playing().All(app => app.MultiplayerCommunication.IsIdle && !app.HasPostedWork);

    /// <summary>
    /// Every device's hash after each move, compared with the host's; the first difference, or null.
    /// A crashed device is compared up to the moves the host had made when it crashed: its own moves
    /// that the host never heard of are no part of the game.
    /// </summary>
    public string? FirstHashDifference()
    {
        var host = Host.Multiplayer.MoveHashes;
        for (var i = 1; i < Links.Count; i++)
        {
            var hashes = Links[i].App.Multiplayer.MoveHashes;
            var count = mHostMovesAtCrash.TryGetValue(i, out var hostMoves) ? Math.Min(hashes.Count, hostMoves) : Math.Max(hashes.Count, host.Count);
            for (var move = 0; move < count; move++)
            {
                if (move >= hashes.Count || move >= host.Count || hashes[move] != host[move])
                {
                    return $"device {i + 1} after move {move + 1}: "
                        + (move < hashes.Count ? hashes[move].ToString("x16", System.Globalization.CultureInfo.InvariantCulture) : "none")
                        + " host " + (move < host.Count ? host[move].ToString("x16", System.Globalization.CultureInfo.InvariantCulture) : "none");
                }
            }
        }

        return null;
    }

    /// <summary>Each device still playing checks its hashes against the host's and reports a difference as an error.</summary>
    public void CheckHashesOnDevices()
    {
        var host = Host.Multiplayer.MoveHashes;
        for (var i = 1; i < Links.Count; i++)
        {
            if (Crashed.Contains(i))
            {
                continue;
            }

            var app = Links[i].App;
            using (app.Enter())
            {
                for (var move = 0; move < Math.Min(host.Count, app.Multiplayer.MoveHashes.Count); move++)
                {
                    app.Multiplayer.CheckStateHash(move, host[move]);
                }
            }
        }
    }
}
