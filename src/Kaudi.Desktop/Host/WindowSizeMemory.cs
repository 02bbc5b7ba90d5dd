using Kaudi.Core;
using Raylib_cs;

namespace Kaudi.Desktop.Host;

/// <summary>Keeps the window's size in the stored settings, so the next run opens it as it was left.</summary>
internal static class WindowSizeMemory
{
    private const string WIDTH = "desktop_window_width";
    private const string HEIGHT = "desktop_window_height";
    private const int SMALLEST = 64;

    public static void Restore(KaudiApp app)
    {
        var width = app.Prefs.Load(WIDTH, 0);
        var height = app.Prefs.Load(HEIGHT, 0);
        if (width >= SMALLEST && height >= SMALLEST)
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

        app.Prefs.Save(WIDTH, Raylib.GetScreenWidth());
        app.Prefs.Save(HEIGHT, Raylib.GetScreenHeight());
    }
}
