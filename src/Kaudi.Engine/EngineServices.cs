using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;

namespace Kaudi.Engine;

/// <summary>The platform services an app is built with; headless defaults for anything not given.</summary>
public sealed class EngineServices
{
    public IPrefsBackend Prefs { get; init; } = new MemoryPrefsBackend();

    public IRandomSource Random { get; init; } = new SeededRandom(0);

    public IHttpClient Http { get; init; } = new OfflineHttpClient();

    public IAudioOutput Audio { get; init; } = new SilentAudio();

    public IScreen Screen { get; init; } = new FixedScreen(1280, 720);

    public IDesktopShell Shell { get; init; } = new HeadlessShell();

    public DeviceInfo Device { get; init; } = DeviceInfo.Headless;

    /// <summary>A folder for the app's own files (the analytics log); null keeps nothing on disk.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The wall clock, for what must be dated across runs (stored times, analytics); never for game timing.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>Whether <see cref="EngineApp.Advance"/> may jump over frames in which nothing happens.</summary>
    public bool AllowTimeJumps { get; init; } = true;
}
