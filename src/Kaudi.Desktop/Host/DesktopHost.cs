/*
 * Starts the slow work on other tasks, opens the window, builds the app on Raylib-backed services
 * and then hands over to the frame loop. Run owns setup and teardown: it waits for each background
 * task only where its result is needed, and starts a demo, replay or local match before the first
 * frame. Loop owns the drawing resources and passes each frame through focus, input, script, tick,
 * scene and UI. Run turns Loop's result into the exit status after saving the window size and
 * closing audio and window.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kaudi.Core;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Services;
using Kaudi.Desktop.Audio;
using Kaudi.Desktop.Automation;
using Kaudi.Desktop.Net;
using Kaudi.Desktop.Rendering;
using Kaudi.Desktop.Text;
using Kaudi.Desktop.Ui;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;
using Kaudi.Links;
using Kaudi.Links.Online;
using Raylib_cs;

namespace Kaudi.Desktop.Host;

/// <summary>The window and its frame loop: input into the game, one tick, the scene, then the UI.</summary>
internal sealed class DesktopHost(DesktopOptions options)
{
    private const int FRAME_RATE = 60;
    private const string REFRESH_TOKEN_FILE = "online-refresh-token";
    /// <summary>
    /// Caps the time one frame may report: after a stall of 2 seconds the game advances by 0.1
    /// seconds, not by 2.
    /// </summary>
    private const float LONGEST_FRAME = 0.1f;

    /// <summary>A replay seeking a step runs up to this many undrawn frames of game time per drawn frame.</summary>
    private const int SEEK_FRAMES = 400;

    /// <summary>
    /// Game time of one undrawn seek tick; 400 of them cover at most 100 seconds of game time per
    /// drawn frame.
    /// </summary>
    private const float SEEK_FRAME_SECONDS = 0.25f;

    private static readonly Raylib_cs.Color BACKGROUND = new(38, 30, 28, 255);

    /// <summary>Runs until the window closes, the game quits or the script ends the run; the exit status.</summary>
    public int Run()
    {
        var commands = options.ScriptLines is { } lines ? ScriptParser.Parse(lines) : null;
        var pictures = StartupPictures.PaintAsync();

        // A first app, built while the window opens, compiles the game's code: the real one is built sooner after.
        var warmUp = Task.Run(() => KaudiApp.CreateHeadless());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The audio device has nothing to do with the window: it opens, and the sounds are made, meanwhile.
        var opening = Task.Run(() => new RaylibAudio());
        // Raylib reads these flags when the window is created, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(options.Multisampling ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Kaudi");
        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the game, which gets it through RaylibInput.
        Raylib.SetExitKey(KeyboardKey.Null);
        // One empty frame puts the background colour on screen while the rest of the setup still
        // runs.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BACKGROUND);
        Raylib.EndDrawing();
        var emptyWindow = SinceProcessStart();
        // A target of 0 lifts the frame cap, so a bench measures the drawing and not the wait for
        // the next frame.
        Raylib.SetTargetFPS(options.BenchFrames > 0 ? 0 : FRAME_RATE);
        var screen = new WindowScreen();
        // Needs the open window, because the guess asks for the monitor the window is on.
        screen.GuessDpi();
        var shell = new RaylibShell();
        var audio = opening.GetAwaiter().GetResult();
        using var http = new NetHttpClient(NetHttpClient.DEFAULT_TIMEOUT);
        // The preferences path also decides the data folder: with --profile p the log and the
        // refresh token file land in p beside prefs.json.
        var prefsPath = options.ProfileDirectory is { } profile ? Path.Combine(profile, "prefs.json") : JsonFilePrefsBackend.DefaultPath();
        var dataDirectory = Path.GetDirectoryName(Path.GetFullPath(prefsPath))!;
        // The warm-up app itself is dropped; waiting keeps the two builds from overlapping, and an
        // exception from the warm-up surfaces here.
        warmUp.GetAwaiter().GetResult();
        var app = KaudiApp.Create(new EngineServices
        {
            Prefs = new JsonFilePrefsBackend(prefsPath),
            // The dice's seed and salt come from this source: a clock value could be guessed, and with it every throw.
            Random = new SeededRandom(BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8))),
            Audio = audio,
            Screen = screen,
            Shell = shell,
            Http = http,
            DataDirectory = dataDirectory,
            Device = new DeviceInfo("Kaudi", "1.0", "PC " + RuntimeInformation.OSArchitecture, "Desktop", RuntimeInformation.OSDescription),
            AllowTimeJumps = false,
        });
        LocalLinks.Install(app);
        // Stays null when the service address is not an absolute URI; the game then runs without
        // the online services.
        var online = Uri.TryCreate(app.GameManager.serviceAddress, UriKind.Absolute, out var service)
            ? OnlineServices.Install(app, service, new FileRefreshTokenStore(Path.Combine(dataDirectory, REFRESH_TOKEN_FILE)), new ScreenPrompts(app))
            : null;
        app.CheckStoredKeys(WindowSizeMemory.Keys);
        // Reports collected while the app was being built came before the handler below was
        // attached, so they are printed from the list first.
        foreach (var report in app.Errors.Where(IsAboutSettings))
        {
            PrintSettingsProblem(report);
        }

        app.ErrorReported += report =>
        {
            if (IsAboutSettings(report))
            {
                PrintSettingsProblem(report);
            }
        };
        if (!options.SizeGiven)
        {
            WindowSizeMemory.Restore(app);
        }

        var log = new LogFileWriter(new RotatingFile(Path.Combine(dataDirectory, LogFileWriter.FILE_NAME)), TimeProvider.System);
        app.Log.MessageLogged += log.Write;
        _ = new Kaudi.Core.Ui.GameAnnouncer(app);
        app.StartHouseAds();

        if (options.DemoVariant is { } variant)
        {
            DemoGame.Start(app, variant, options.ThreeDimensional);
        }

        if (options.ReplayLog is { } replay)
        {
            using (app.Enter())
            {
                app.ReplayUI.Play(replay);
            }
        }

        LocalMatch? match = null;
        if (options.LocalMatchDevices is { } devices)
        {
            // Without --local-variant, 2 to 4 devices play variant 3, and 5 or 6 devices play
            // variant 5.
            var localVariant = options.LocalVariant ?? (devices > 4 ? 5 : 3);
            match = new LocalMatch(app, devices, localVariant, !options.LocalIdle, (int)(Environment.TickCount64 & 0xFFFF));
            match.Start();
        }

        var status = Loop(app, screen, shell, commands, pictures.GetAwaiter().GetResult(), match, emptyWindow);
        if (!options.SizeGiven)
        {
            WindowSizeMemory.Remember(app);
        }

        app.OnApplicationQuit();

        audio.Dispose();
        Raylib.CloseWindow();
        // Shutdown of the online services gets at most 5 seconds, so a hanging connection cannot
        // keep the process alive here.
        online?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        return status;
    }

    /// <summary>Frames until the end of the run; everything drawn with is released before the window closes.</summary>
    private int Loop(KaudiApp app, WindowScreen screen, RaylibShell shell, List<ScriptCommand>? commands, StartupPictures pictures, LocalMatch? match, double emptyWindow)
    {
        // These are disposed in reverse order when Loop returns: the fonts go last, after the
        // text, scene and UI renderers that were given them.
        using var fonts = pictures.Fonts;
        using var text = new TextDrawer(fonts);
        using var scene = new SceneRenderer(pictures, text, BACKGROUND);
        using var ui = new UiRenderer(text, fonts);
        var script = commands is null ? null : new ScriptRunner(app, commands, match);
        var bench = options.BenchFrames > 0 ? new FrameBench(options.BenchFrames) : null;
        var firstFrame = true;
        // Starting as focused means a window that opens in the background gets its pause call on
        // the first frame.
        var focused = true;
        while (!Raylib.WindowShouldClose() && !shell.QuitRequested)
        {
            bench?.BeginFrame();
            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused && !focused)
            {
                app.OnApplicationResume();
            }
            else if (!nowFocused && focused)
            {
                app.OnApplicationPause();
            }

            focused = nowFocused;
            var frameTime = Math.Min(Raylib.GetFrameTime(), LONGEST_FRAME);
            var input = RaylibInput.Read();
            if (script is not null)
            {
                // The script may replace the real input. Its failure or quit request is checked
                // before the tick, so the run ends without another game step.
                input = script.BeforeTick(input, frameTime);
                if (script.Failure is not null || script.QuitRequested)
                {
                    break;
                }
            }

            // Replay speed scales the game's tick only; the script and the local match get the
            // unscaled frame time.
            app.Tick(frameTime * app.Replay.timeScale, input);
            // Ends as soon as the step is reached; a longer seek goes on in the next frame, so the
            // window keeps drawing and answering meanwhile.
            for (var seek = 0; seek < SEEK_FRAMES && app.Replay.IsSeeking; seek++)
            {
                app.Tick(SEEK_FRAME_SECONDS);
            }

            match?.Advance(frameTime);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(BACKGROUND);
            var time = app.Clock.realtimeSinceStartup;
            scene.Draw(app.SceneRoot, app.MainCamera, screen.Width, screen.Height, time);
            ui.Draw(app.Canvas, screen.Width, screen.Height, time);
            script?.AfterDraw();
            Raylib.EndDrawing();
            text.EndFrame();
            if (firstFrame)
            {
                firstFrame = false;
                if (bench is not null)
                {
                    var started = SinceProcessStart();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty window drawn {emptyWindow:0} ms after the process started"));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {started:0} ms after the process started"));
                    // With an empty window at 200 ms and the first frame at 300 ms this prints
                    // 1.50x.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: first frame against empty window: {started / emptyWindow:0.00}x"));
                }
            }

            // The empty-frame measurement comes after a full frame has been drawn. The continue
            // skips EndFrame, so the pass that held the measurement is not closed as a bench
            // frame.
            if (bench is { EmptyMeasured: false })
            {
                bench.MeasureEmpty(() =>
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(BACKGROUND);
                    Raylib.EndDrawing();
                });
                continue;
            }

            bench?.EndFrame();
            // AfterDraw has run since the check before the tick, so a failure it caused ends the
            // run here.
            if (script?.Failure is not null)
            {
                break;
            }

            if (bench is { Done: true })
            {
                Console.WriteLine(bench.Report(screen.Width, screen.Height));
                break;
            }
        }

        // Only a script failure gives status 1; closing the window, quitting and a finished bench
        // all give 0.
        if (script?.Failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// Counts from the start of the process, so the runtime's own startup before Run is included.
    /// </summary>
    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static bool IsAboutSettings(ErrorReport report) => report.Script == "Prefs";

    private static void PrintSettingsProblem(ErrorReport report) => Console.Error.WriteLine("kaudi: settings: " + report.Method + ": " + report.Message);
}
