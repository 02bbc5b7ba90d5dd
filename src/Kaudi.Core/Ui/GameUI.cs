using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The overlay of a running game: turn line, throw line, log, pass-turn button, back button and the result.</summary>
public sealed class GameUI : INavigationScreen
{
    private readonly KaudiApp mApp;
    private readonly UiText mPlayerTurnText;
    private readonly UiButton mPassTurnButton;
    private readonly UiElement mResultPanel;
    private readonly UiText mGameResult;
    private readonly UiButton mRematchButton;
    private readonly UiText mWaitingText;
    private readonly UiElement mPieceHighlight;
    private readonly UiText mThrowText;

    public GameUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Overlay("GamePanel");
        mPlayerTurnText = panel.Add(UiFactory.Text("PlayerTurnText", "", 44, true));
        mThrowText = panel.Add(UiFactory.Text("ThrowText", "", 34, true));
        mThrowText.Color = UiStyle.Primary;
        mThrowText.Anchor(0.5f, 1);
        mThrowText.Pivot = new Vector2(0.5f, 0.5f);
        mPlayerTurnText.Anchor(0.5f, 1);
        mPlayerTurnText.Pivot = new Vector2(0.5f, 0.5f);
        mPassTurnButton = panel.Add(UiFactory.Button("PassTurnButton", "चाल छोड़ें"));
        mPassTurnButton.Anchor(1, 0).At(-40, 40, 280, 110);
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);
        mPieceHighlight = panel.Add(new UiElement("PieceHighlight") { Background = new Engine.Scene.Color(1, 1, 1, 0.35f), CornerRadius = 60 });
        mPieceHighlight.Anchor(0, 0);
        mPieceHighlight.Pivot = new Vector2(0.5f, 0.5f);
        mPieceHighlight.SizeDelta = new Vector2(120, 120);
        mPieceHighlight.SetActive(false);

        mResultPanel = panel.Add(UiFactory.Card("ResultPanel"));
        mResultPanel.SizeDelta = new Vector2(860, 520);
        mGameResult = mResultPanel.Add(UiFactory.Text("GameResult", "", UiStyle.TITLE_SIZE - 12, true));
        mGameResult.Color = UiStyle.Primary;
        mGameResult.Anchor(0.5f, 1).At(0, -40, 780, 200);
        mRematchButton = mResultPanel.Add(UiFactory.Button("RematchButton", "फिर से खेलें", true));
        mRematchButton.Anchor(0.5f, 0).At(0, 130, 420, 120);
        mWaitingText = mResultPanel.Add(UiFactory.Text("WaitingText", "दूसरे खिलाड़ियों की प्रतीक्षा है…", UiStyle.SMALL_SIZE));
        mWaitingText.Anchor(0.5f, 0).At(0, 30, 780, 80);

        log = new GameLogUI(app, panel);
        mPassTurnButton.Click += () => app.GameController.PassTurn();
        app.GameController.Thrown += ShowThrow;
        mRematchButton.Click += Rematch;
        LayOut();
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        mResultPanel.SetActive(false);
    }

    public static GameUI Instance => KaudiApp.Current.GameUI;

    public UiElement panel { get; }

    public string playerTurnText => mPlayerTurnText.Text;

    /// <summary>The turn lines and throws as text, shown on request.</summary>
    public GameLogUI log { get; }

    public void Show()
    {
        mApp.UIController.ShowPanel(this);
        mResultPanel.SetActive(false);
        mPassTurnButton.SetActive(false);
        mPlayerTurnText.SetActive(true);
        mThrowText.Text = "";
        mThrowText.SetActive(true);
        log.Clear();
    }

    public void SetPlayerTurnText(string infoText)
    {
        mPlayerTurnText.Text = infoText;
        log.Add(infoText);
    }

    /// <summary>The points of the last throw, under the turn line.</summary>
    public string throwText => mThrowText.Text;

    /// <summary>Who threw what, for every kind of dice; not written while nobody watches a headless run.</summary>
    private void ShowThrow()
    {
        if (mApp.SkipsFrames)
        {
            return;
        }

        var game = mApp.GameController;
        var dice = mApp.DiceController;
        var points = dice.diceType == Rules.DiceController.DiceType.Cowries || dice.numberOfDice < 2
            ? dice.points.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Join(" + ", dice.dicePoints.Take(dice.numberOfDice).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        mThrowText.Text = game.CurrentPlayer.playerName + " ने फेंका: " + points;
        log.Add(mThrowText.Text);
    }

    public void SetPassTurnButtonVisibility(bool visible) => mPassTurnButton.SetActive(visible);

    public bool GetPassTurnButtonVisibility() => mPassTurnButton.ActiveSelf;

    public void DisplayResult(string result)
    {
        mGameResult.Text = result;
        log.Add(result);
        mPlayerTurnText.SetActive(false);
        mThrowText.SetActive(false);
        mResultPanel.SetActive(true);
        mRematchButton.Interactable = true;
        mWaitingText.SetActive(false);
    }

    public void HideResult() => mResultPanel.SetActive(false);

    public bool resultVisible => mResultPanel.ActiveInHierarchy;

    public string resultText => mGameResult.Text;

    /// <summary>Rings the piece the keyboard points at, at a canvas point; none hides the ring.</summary>
    public void SetPieceHighlight(Vector2? canvasPoint)
    {
        mPieceHighlight.SetActive(canvasPoint.HasValue);
        if (canvasPoint is { } point)
        {
            mPieceHighlight.AnchoredPosition = point;
        }
    }

    public void Rematch() => mApp.GameController.Rematch();

    /// <summary>A running game asks before it is left; an ended one is left at once.</summary>
    public void OnBack()
    {
        switch (mApp.GameController.gameState)
        {
            case GameController.GameState.Running:
                mApp.QuitToMainMenuUI.Show();
                break;
            case GameController.GameState.Ended:
                mApp.QuitToMainMenuUI.QuitToMainMenu();
                break;
            default:
                mApp.QuitGameUI.Show();
                break;
        }
    }

    /// <summary>The turn line by orientation: wide and lower type in landscape, narrow and larger in portrait.</summary>
    private void LayOut()
    {
        var landscape = mApp.UIController.isLandscape;
        mPlayerTurnText.At(0, landscape ? -60 : -150, landscape ? 1400 : 585, 90);
        mPlayerTurnText.FontSize = landscape ? 44 : 52;
        mThrowText.At(0, landscape ? -132 : -235, landscape ? 1000 : 585, 50);
    }
}
