using Kaudi.Core;
using Kaudi.Engine.Storage;
using Raylib_cs;

namespace Kaudi.Desktop.Host;

/// <summary>
/// Keeps the window's size in the stored settings, so the next run opens it as it was left. A stored
/// size outside what a window can be, or larger than the monitor, is not used.
/// </summary>
internal static class WindowSizeMemory
{
    public const int SMALLEST = 64;
    public const int LARGEST = 16384;

    private static readonly IntKey WIDTH = new("desktop_window_width", 0, SMALLEST, LARGEST);
    private static readonly IntKey HEIGHT = new("desktop_window_height", 0, SMALLEST, LARGEST);

    /// <summary>The stored keys of the window, checked with the game's own when the app starts.</summary>
    public static IReadOnlyList<StoredKey> Keys { get; } = [WIDTH, HEIGHT];

    public static void Restore(KaudiApp app)
    {
        var width = WIDTH.Read(app.Prefs);
        var height = HEIGHT.Read(app.Prefs);
        var monitor = Raylib.GetCurrentMonitor();
        if (width >= SMALLEST && height >= SMALLEST && Fits(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)))
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    public static void Remember(KaudiApp app)
    {
        if (Raylib.IsWindowFullscreen())
        {
            return;
        }

        WIDTH.Write(app.Prefs, Raylib.GetScreenWidth());
        HEIGHT.Write(app.Prefs, Raylib.GetScreenHeight());
    }

    /// <summary>Whether a window of the size fits the monitor; a monitor that tells no size takes any.</summary>
    public static bool Fits(int width, int height, int monitorWidth, int monitorHeight) =>
        monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight);
}
