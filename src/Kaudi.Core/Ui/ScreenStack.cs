namespace Kaudi.Core.Ui;

/// <summary>
/// The screens shown now, bottom to top: one full-screen screen at the bottom, then the dialogs opened
/// over it in the order they were opened. Back and the keys go to the topmost.
/// </summary>
public sealed class ScreenStack
{
    private readonly List<INavigationScreen> mScreens = [];

    /// <summary>The full-screen screen at the bottom; null before the first is shown.</summary>
    public INavigationScreen? Base => mScreens.Count == 0 ? null : mScreens[0];

    public INavigationScreen? Top => mScreens.Count == 0 ? null : mScreens[^1];

    public IReadOnlyList<INavigationScreen> Screens => mScreens;

    /// <summary>Hides the full-screen screen and shows <paramref name="screen"/> in its place; open dialogs stay on top.</summary>
    public void Replace(INavigationScreen screen)
    {
        if (Base is { } shown)
        {
            shown.panel.SetActive(false);
            mScreens[0] = screen;
        }
        else
        {
            mScreens.Add(screen);
        }

        screen.panel.SetActive(true);
    }

    /// <summary>Shows a dialog on top; one already open moves to the top.</summary>
    public void Push(INavigationScreen dialog)
    {
        mScreens.Remove(dialog);
        mScreens.Add(dialog);
        dialog.panel.SetActive(true);
    }

    /// <summary>Hides a dialog wherever it is in the stack; one not open is only hidden.</summary>
    public void Pop(INavigationScreen dialog)
    {
        if (!ReferenceEquals(dialog, Base))
        {
            mScreens.Remove(dialog);
        }

        dialog.panel.SetActive(false);
    }

    public void Back() => Top?.OnBack();
}
