using Kaudi.Engine.Platform;
using Raylib_cs;

namespace Kaudi.Desktop.Host;

/// <summary>The window as the game's screen; the dpi is guessed from the monitor's reported size.</summary>
internal sealed class WindowScreen : IScreen
{
    private const float FALLBACK_DPI = 96;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public float Dpi { get; private set; } = FALLBACK_DPI;

    public void GuessDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        var pixels = Raylib.GetMonitorWidth(monitor);
        var dpi = millimetres > 0 ? pixels / (millimetres / 25.4f) : 0;
        Dpi = dpi is > 50 and < 1000 ? dpi : FALLBACK_DPI;
    }
}
