using System.Globalization;

namespace Kaudi.Desktop.Host;

/// <summary>The command line of the desktop app.</summary>
internal sealed class DesktopOptions
{
    public const int MAX_BENCH_FRAMES = 1_000_000;

    /// <summary>The largest script file read.</summary>
    public const int MAX_SCRIPT_BYTES = 1 << 20;

    /// <summary>The largest log a replay reads.</summary>
    public const int MAX_REPLAY_BYTES = 64 << 20;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>The size came from --size, so the remembered window size is not used.</summary>
    public bool SizeGiven { get; private set; }

    public string? ProfileDirectory { get; private set; }

    public string? ScriptFile { get; private set; }

    public int BenchFrames { get; private set; }

    public int? DemoVariant { get; private set; }

    /// <summary>The log --replay plays back (its first game), read and checked by <see cref="CheckFiles"/>.</summary>
    public string? ReplayFile { get; private set; }

    public Kaudi.Core.Replays.GameLog? ReplayLog { get; private set; }

    /// <summary>The lines of the script file, read by <see cref="CheckFiles"/>.</summary>
    public IReadOnlyList<string>? ScriptLines { get; private set; }

    public bool? ThreeDimensional { get; private set; }

    /// <summary>Multisampled anti-aliasing (on unless --msaa off): a software renderer pays for it on every frame, an empty one too.</summary>
    public bool Multisampling { get; private set; } = true;

    /// <summary>The devices of an in-process match the window takes part in (--local-match K); null for none.</summary>
    public int? LocalMatchDevices { get; private set; }

    /// <summary>The variant the host of the local match chooses.</summary>
    public int? LocalVariant { get; private set; }

    /// <summary>The in-process devices of the local match do nothing unless the script tells them.</summary>
    public bool LocalIdle { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with the reason when one is wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!given.Add(name))
            {
                throw new ArgumentException(name + " is given twice");
            }

            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException(name + " needs a value");
            switch (name)
            {
                case "--size":
                    var size = Value().Split('x');
                    if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(size[1], CultureInfo.InvariantCulture, out var h)
                        || w is < WindowSizeMemory.SMALLEST or > WindowSizeMemory.LARGEST || h is < WindowSizeMemory.SMALLEST or > WindowSizeMemory.LARGEST)
                    {
                        throw new ArgumentException($"--size wants WIDTHxHEIGHT, each from {WindowSizeMemory.SMALLEST} to {WindowSizeMemory.LARGEST}, e.g. 1280x720");
                    }

                    options.Width = w;
                    options.Height = h;
                    options.SizeGiven = true;
                    break;
                case "--profile":
                    options.ProfileDirectory = Value();
                    break;
                case "--script":
                    options.ScriptFile = Value();
                    break;
                case "--bench-frames":
                    options.BenchFrames = int.TryParse(Value(), CultureInfo.InvariantCulture, out var frames) && frames is > 0 and <= MAX_BENCH_FRAMES
                        ? frames
                        : throw new ArgumentException($"--bench-frames wants a number from 1 to {MAX_BENCH_FRAMES}");
                    break;
                case "--demo":
                    options.DemoVariant = int.TryParse(Value(), CultureInfo.InvariantCulture, out var variant) && variant is >= 0 and <= 5
                        ? variant
                        : throw new ArgumentException("--demo wants a game variant from 0 to 5");
                    break;
                case "--view":
                    options.ThreeDimensional = Value() switch
                    {
                        "2d" => false,
                        "3d" => true,
                        _ => throw new ArgumentException("--view wants 2d or 3d"),
                    };
                    break;
                case "--msaa":
                    options.Multisampling = Value() switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new ArgumentException("--msaa wants on or off"),
                    };
                    break;
                case "--local-match":
                    options.LocalMatchDevices = int.TryParse(Value(), CultureInfo.InvariantCulture, out var devices) && devices is >= 2 and <= 6
                        ? devices
                        : throw new ArgumentException("--local-match wants a number of devices from 2 to 6");
                    break;
                case "--local-variant":
                    options.LocalVariant = int.TryParse(Value(), CultureInfo.InvariantCulture, out var localVariant) && localVariant is >= 0 and <= 5
                        ? localVariant
                        : throw new ArgumentException("--local-variant wants a game variant from 0 to 5");
                    break;
                case "--replay":
                    options.ReplayFile = Value();
                    break;
                case "--local-idle":
                    options.LocalIdle = true;
                    break;
                default:
                    throw new ArgumentException("unknown option " + name);
            }
        }

        if (options.LocalMatchDevices is null && (options.LocalVariant is not null || options.LocalIdle))
        {
            throw new ArgumentException("--local-variant and --local-idle go with --local-match");
        }

        if (options.LocalMatchDevices is not null && options.DemoVariant is not null)
        {
            throw new ArgumentException("--local-match and --demo do not go together");
        }

        if (options.ReplayFile is not null && (options.DemoVariant is not null || options.LocalMatchDevices is not null))
        {
            throw new ArgumentException("--replay goes with neither --demo nor --local-match");
        }

        return options;
    }

    /// <summary>
    /// Checks the files the options name before the window opens: the profile must be a folder (or
    /// not exist yet), the script a readable file of at most <see cref="MAX_SCRIPT_BYTES"/> bytes.
    /// </summary>
    public void CheckFiles()
    {
        if (ProfileDirectory is { } profile && (profile.Trim().Length == 0 || File.Exists(profile)))
        {
            throw new ArgumentException($"--profile wants a folder, not '{profile}'");
        }

        if (ReplayFile is { } replay)
        {
            ReplayLog = ReadReplay(replay);
        }

        if (ScriptFile is not { } script)
        {
            return;
        }

        if (script.Trim().Length == 0 || Directory.Exists(script) || !File.Exists(script))
        {
            throw new ArgumentException($"--script wants a script file, not '{script}'");
        }

        try
        {
            if (new FileInfo(script).Length > MAX_SCRIPT_BYTES)
            {
                throw new ArgumentException($"--script: '{script}' is larger than {MAX_SCRIPT_BYTES} bytes");
            }

            ScriptLines = File.ReadAllLines(script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--script: cannot read '{script}': {e.Message}");
        }
    }

    /// <summary>The first game of a log, refused with a clear reason when the file is not a game's log the game can set up.</summary>
    private static Kaudi.Core.Replays.GameLog ReadReplay(string path)
    {
        if (path.Trim().Length == 0 || Directory.Exists(path) || !File.Exists(path))
        {
            throw new ArgumentException($"--replay wants a game's log file, not '{path}'");
        }

        try
        {
            if (new FileInfo(path).Length > MAX_REPLAY_BYTES)
            {
                throw new ArgumentException($"--replay: '{path}' is larger than {MAX_REPLAY_BYTES} bytes");
            }

            var log = Kaudi.Core.Replays.GameLogReader.ReadFile(path)[0];
            return Kaudi.Core.Replays.ReplayPlayer.Problem(log) is { } problem
                ? throw new ArgumentException($"--replay: '{path}': the game of this log cannot be set up: {problem}")
                : log;
        }
        catch (Kaudi.Core.Replays.GameLogException e)
        {
            throw new ArgumentException($"--replay: '{path}': {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"--replay: cannot read '{path}': {e.Message}");
        }
    }
}
