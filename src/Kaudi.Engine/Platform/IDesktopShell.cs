namespace Kaudi.Engine.Platform;

/// <summary>What the desktop offers outside the window: clipboard, browser, quitting.</summary>
public interface IDesktopShell
{
    void CopyToClipboard(string text);

    void OpenAddress(string address);

    void Quit();

    void ToggleFullScreen();
}
