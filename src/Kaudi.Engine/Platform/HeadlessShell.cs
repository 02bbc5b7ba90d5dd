/*
 * Turns desktop requests into readable state: the clipboard keeps only the latest text, addresses
 * pile up in call order, and a full-screen toggle leaves no trace.
 */
namespace Kaudi.Engine.Platform;

/// <summary>Records what a headless app asked of the desktop.</summary>
public sealed class HeadlessShell : IDesktopShell
{
    public string? Clipboard { get; private set; }

    public List<string> OpenedAddresses { get; } = [];

    public bool QuitRequested { get; private set; }

    public void CopyToClipboard(string text) => Clipboard = text;

    public void OpenAddress(string address) => OpenedAddresses.Add(address);

    public void Quit() => QuitRequested = true;

    public void ToggleFullScreen()
    {
    }
}
