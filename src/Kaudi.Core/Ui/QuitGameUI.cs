/*
 * Asks for confirmation before quitting: Show pushes the dialog, the negative button and back both
 * pop it through Hide, and the positive button goes to QuitGame.
 */
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The dialog that asks before the application closes.</summary>
public sealed class QuitGameUI : INavigationScreen
{
    private readonly KaudiApp mApp;

    public QuitGameUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Dialog("QuitGamePanel", "क्या आप खेल बंद करना चाहते हैं?", "नहीं", "हाँ");
        panel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += Hide;
        panel.Get<UiButton>("Dialog/Buttons/PositiveButton").Click += QuitGame;
        app.Canvas.Root.Add(panel);
    }

    public static QuitGameUI Instance => KaudiApp.Current.QuitGameUI;

    public UiElement panel { get; }

    public void Show() => mApp.UIController.screens.Push(this);

    public void Hide() => mApp.UIController.screens.Pop(this);

    public void OnBack() => Hide();

    public void QuitGame()
    {
        // Logged before the quit call, since code after it may not get to run.
        mApp.Analytics.LogEvent("QuitGame", "Clicked");
        mApp.Services.Shell.Quit();
    }
}
