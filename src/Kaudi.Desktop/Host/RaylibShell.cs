/*
 * Carries out the game's desktop requests through Raylib; Quit only sets a flag, which the frame
 * loop reads before its next frame.
 */
using Kaudi.Engine.Platform;
using Raylib_cs;

namespace Kaudi.Desktop.Host;

internal sealed class RaylibShell : IDesktopShell
{
    public bool QuitRequested { get; private set; }

    public void CopyToClipboard(string text) => Raylib.SetClipboardText(text);

    public void OpenAddress(string address)
    {
        // Other schemes, relative addresses and null are ignored without an error.
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Raylib.OpenURL(uri.AbsoluteUri);
        }
    }

    public void Quit() => QuitRequested = true;

    public void ToggleFullScreen() => Raylib.ToggleFullscreen();
}
