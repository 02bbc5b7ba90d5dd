using Kaudi.Core.Game;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The dialog that asks before a game is left for the main menu, and the leaving itself.</summary>
public sealed class QuitToMainMenuUI : INavigationScreen
{
    public const string SINGLEPLAYER_TEXT = "क्या आप खेल छोड़कर मुख्य मेनू पर जाना चाहते हैं? खेल सहेज लिया जाएगा।";

    /// <summary>A match is not saved: leaving it ends it for this device.</summary>
    public const string MULTIPLAYER_TEXT = "क्या आप खेल छोड़कर मुख्य मेनू पर जाना चाहते हैं? आप इस मैच से बाहर हो जाएँगे।";

    private readonly KaudiApp mApp;

    public QuitToMainMenuUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Dialog("QuitToMainMenuPanel", SINGLEPLAYER_TEXT, "नहीं", "हाँ");
        panel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += Hide;
        panel.Get<UiButton>("Dialog/Buttons/PositiveButton").Click += LeaveByChoice;
        app.Canvas.Root.Add(panel);
    }

    public static QuitToMainMenuUI Instance => KaudiApp.Current.QuitToMainMenuUI;

    public UiElement panel { get; }

    /// <summary>Shows the dialog; the board ignores input meanwhile.</summary>
    public void Show()
    {
        panel.Get<UiText>("Dialog/Text").Text = mApp.GameController.gameType == GameController.GameType.Multiplayer ? MULTIPLAYER_TEXT : SINGLEPLAYER_TEXT;
        mApp.UIController.screens.Push(this);
        mApp.GameController.InputLock.Take(this);
    }

    public void Hide()
    {
        mApp.UIController.screens.Pop(this);
        mApp.GameController.InputLock.Release(this);
    }

    public void OnBack() => Hide();

    /// <summary>The player chose to leave: the game's pending toasts stay behind with it.</summary>
    private void LeaveByChoice()
    {
        mApp.Toast.Clear();
        QuitToMainMenu();
    }

    /// <summary>Saves the game of this computer (an ended one too) and shows the main menu.</summary>
    public void QuitToMainMenu()
    {
        var game = mApp.GameController;
        var type = game.gameType;
        var state = game.gameState;
        Hide();
        mApp.Statistics.Save();
        if (type == GameController.GameType.Multiplayer)
        {
            mApp.Multiplayer.QuitToMainMenu();
        }
        else
        {
            game.SaveGame();
            mApp.MainMenuUI.Show();
            game.Clear();
            mApp.Ads.ShowInterstitial();
        }

        if (state != GameController.GameState.Ended)
        {
            mApp.Analytics.LogEvent(type.ToString(), "QuitToMainMenu");
        }
    }
}
